namespace Tarnwick.Engine.Templates;

/// <summary>
/// Copies a live object with its components and field values; references inside the copied tree point
/// at the copy, references outside it (and assets) are kept as they are.
/// </summary>
internal static class TemplateCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        if (!original.IsAlive) throw new InvalidOperationException("cannot clone a destroyed object");
        var externals = new List<object?>();
        var json = TemplateCapture.Capture(original, externals);
        return TemplateInstantiator.Instantiate(TemplateInstantiator.HostFor(parent), json, parent, externals);
    }
}
