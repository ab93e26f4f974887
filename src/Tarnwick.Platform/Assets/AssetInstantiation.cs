using Tarnwick.Engine.Assets;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// How a loaded object is copied. Text assets clone themselves; templates are instantiated by the
/// engine, which installs <see cref="TemplateInstantiator"/>.
/// </summary>
public static class AssetInstantiation
{
    /// <summary>Copies a template-like object under a parent; set by the engine's template module.</summary>
    public static Func<object, object?, object?>? TemplateInstantiator { get; set; }

    public static object? Instantiate(object asset, object? parent)
    {
        if (asset is TextAsset text) return text.Clone();
        var instantiate = TemplateInstantiator;
        if (instantiate != null) return instantiate(asset, parent);
        throw new PackageException($"objects of type {asset.GetType().Name} cannot be instantiated");
    }
}
