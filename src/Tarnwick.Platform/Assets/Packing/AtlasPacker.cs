namespace Tarnwick.Platform.Assets.Packing;

/// <summary>
/// Places rectangles on pages with a shelf packer: tallest first, then by name, so the same sprites always
/// land in the same places. A sprite larger than a page gets a page of its own size.
/// </summary>
static class AtlasPacker
{
    public const int PageSize = 2048;
    public const int Padding = 2;

    public sealed record Placement(string Name, int Page, int X, int Y);

    public static (List<Placement> Placements, List<(int Width, int Height)> Pages) Pack(IEnumerable<(string Name, int Width, int Height)> items)
    {
        var placements = new List<Placement>();
        var pages = new List<(int Width, int Height)>();
        int page = -1, x = 0, y = 0, shelf = 0, usedWidth = 0;
        foreach (var (name, w, h) in items.OrderByDescending(i => i.Height).ThenBy(i => i.Name, StringComparer.Ordinal))
        {
            if (w > PageSize || h > PageSize)
            {
                pages.Add((w, h));
                placements.Add(new Placement(name, pages.Count - 1, 0, 0));
                continue;
            }
            if (page >= 0 && x + w > PageSize) { x = 0; y += shelf + Padding; shelf = 0; }
            if (page < 0 || y + h > PageSize)
            {
                if (page >= 0) pages[page] = (usedWidth, y + shelf);
                pages.Add((0, 0));
                page = pages.Count - 1;
                x = y = shelf = usedWidth = 0;
            }
            placements.Add(new Placement(name, page, x, y));
            x += w + Padding;
            shelf = Math.Max(shelf, h);
            usedWidth = Math.Max(usedWidth, x - Padding);
            pages[page] = (usedWidth, y + shelf);
        }
        return (placements, pages);
    }
}
