namespace Tarnwick.Engine.Templates;

/// <summary>
/// Warnings about template data that are given once per host, not once per object: a template copied a
/// hundred times says what is wrong with it once. Kept by the host, so another host warns again.
/// </summary>
sealed class TemplateWarnings
{
    readonly HashSet<string> _given = new(StringComparer.Ordinal);

    /// <summary>True the first time this host meets <paramref name="key"/>.</summary>
    public bool First(string key)
    {
        lock (_given) return _given.Add(key);
    }
}
