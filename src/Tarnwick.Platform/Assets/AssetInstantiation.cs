using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Platform.Assets;

/// <summary>How a loaded object is copied: templates and scene objects under a parent, text assets and materials as clones.</summary>
public static class AssetInstantiation
{
    public static object Instantiate(object asset, object? parent)
    {
        var under = parent switch
        {
            Transform t => t,
            SceneObject o => o.Transform,
            Component c => c.Transform,
            _ => null,
        };
        return asset switch
        {
            Template template => template.Instantiate(under),
            SceneObject original => SceneObject.Instantiate(original, under),
            TextAsset text => text.Clone(),
            Material material => material.Clone(),
            _ => throw new PackageException($"objects of type {asset.GetType().Name} cannot be instantiated"),
        };
    }
}
