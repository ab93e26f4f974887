namespace Tarnwick.Platform.Assets.Packing;

/// <summary>
/// One packing rule: the content files matching <paramref name="Pattern"/> (a glob over paths relative to
/// the content folder: "*" within a folder name, "**" across folders) go into the bundle
/// <paramref name="Bundle"/> ("{dir}" stands for the file's folder), as <paramref name="Kind"/> (null: by
/// extension), with <paramref name="Tags"/>. The first matching rule wins; unmatched files are not packed.
/// </summary>
public sealed record PackRule(string Pattern, string Bundle, string? Kind = null, IReadOnlyList<string>? Tags = null);
