using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Templates;
using Tarnwick.Engine.Typography;

namespace Tarnwick.Engine.Assets;

/// <summary>
/// A TTF/OTF font file: metrics for measuring text (read from the file, no window needed) and a glyph
/// atlas that grows as texts ask for characters at a pixel size. The atlas is one texture, so all text in
/// one font batches. When the atlas grows or is rebuilt its texture coordinates change:
/// <see cref="AtlasChanged"/> tells the texts to rebuild.
/// </summary>
public sealed class Font : EngineObject, IAssetLocated
{
    const int FirstAtlasSize = 512;
    const int MaxAtlasSize = 4096;
    const int Padding = 1;

    readonly Dictionary<long, AtlasGlyph> _glyphs = new();
    readonly List<(int Y, int Height, int X)> _shelves = new();
    readonly GlyphRasterizer _rasterizer = new();
    readonly List<Vector2[]> _outline = new();
    readonly byte[] _data;
    FontFile? _file;
    Texture2D? _atlas;
    int _atlasSize = FirstAtlasSize;
    bool _warnedNoOutlines;

    public Font(string name, byte[] data)
    {
        Name = name;
        _data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public static Font FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), System.IO.File.ReadAllBytes(path)) { AssetLocation = path };

    /// <summary>The font file's bytes.</summary>
    public ReadOnlySpan<byte> Data => _data;

    /// <summary>The parsed font file (read on first use; a file that is no font throws <see cref="FormatException"/>).</summary>
    public FontFile File => _file ??= new FontFile(_data, Name);

    public string? AssetLocation { get; set; }

    /// <summary>The backend's loaded copies; null until it loads the font.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Raised after the atlas grew or was cleared: glyph texture coordinates taken before are stale.</summary>
    public event Action<Font>? AtlasChanged;

    public int AtlasVersion { get; private set; }

    /// <summary>The atlas texture (white texels whose alpha is the glyph coverage).</summary>
    public Texture2D Atlas => _atlas ??= NewAtlas(_atlasSize);

    /// <summary>Empty atlas texels are white with no alpha, so filtering at glyph edges adds no dark fringe.</summary>
    Texture2D NewAtlas(int size) => Texture2D.Filled(size, size, new Color32(255, 255, 255, 0), Name + " atlas");

    public int GlyphsInAtlas => _glyphs.Count;

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm => File.UnitsPerEm;

    /// <summary>Distance from the baseline to the top of the line box, at a font size.</summary>
    public float Ascent(float size) => File.Ascender * size / File.UnitsPerEm;

    /// <summary>Distance from the baseline to the bottom of the line box (positive), at a font size.</summary>
    public float Descent(float size) => -File.Descender * size / File.UnitsPerEm;

    /// <summary>Baseline-to-baseline distance at a font size (line spacing 1).</summary>
    public float LineHeight(float size) => (File.Ascender - File.Descender + File.LineGap) * size / File.UnitsPerEm;

    /// <summary>Fonts asked, in order, for characters this one lacks (their glyphs go into this font's atlas).</summary>
    public List<Font> Fallbacks { get; } = new();

    /// <summary>Whether this font or one of its fallbacks has the character.</summary>
    public bool HasCharacter(int codepoint) => Resolve(codepoint, out _) != null;

    /// <summary>The file that draws a code point (this font's, else the first fallback's that has it; null when none has).</summary>
    FontFile? Resolve(int codepoint, out int slot)
    {
        slot = 0;
        if (File.HasGlyph(codepoint)) return File;
        for (int i = 0; i < Fallbacks.Count; i++)
        {
            if (ReferenceEquals(Fallbacks[i], this)) continue;
            if (Fallbacks[i].File.HasGlyph(codepoint)) { slot = i + 1; return Fallbacks[i].File; }
        }
        return null;
    }

    /// <summary>Horizontal advance of a code point at a font size, in the same units as the size.</summary>
    public float Advance(int codepoint, float size)
    {
        var f = Resolve(codepoint, out _) ?? File;
        return f.AdvanceWidth(f.GlyphIndex(codepoint)) * size / f.UnitsPerEm;
    }

    public float Kerning(int left, int right, float size)
    {
        var f = Resolve(left, out int a);
        if (f == null || Resolve(right, out int b) == null || a != b) return 0;
        int k = f.Kerning(f.GlyphIndex(left), f.GlyphIndex(right));
        return k == 0 ? 0 : k * size / f.UnitsPerEm;
    }

    /// <summary>Extra advance of synthetic bold at a raster pixel size.</summary>
    public static int BoldWidth(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 24f));

    /// <summary>
    /// The atlas entry of a code point at a pixel size, rasterising it on first use. False for characters
    /// without ink (spaces) or when the font has no outlines.
    /// </summary>
    public bool TryGetGlyph(int codepoint, int pixelSize, bool bold, out AtlasGlyph glyph)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        var file = Resolve(codepoint, out int slot) ?? File;
        int index = file.GlyphIndex(codepoint);
        long key = ((long)slot << 48) | ((long)index << 24) | ((long)pixelSize << 1) | (bold ? 1L : 0L);
        if (_glyphs.TryGetValue(key, out glyph)) return glyph.Width > 0;
        glyph = Rasterize(file, index, pixelSize, bold);
        _glyphs[key] = glyph;
        return glyph.Width > 0;
    }

    AtlasGlyph Rasterize(FontFile file, int index, int pixelSize, bool bold)
    {
        if (!file.HasOutlines)
        {
            if (!_warnedNoOutlines) Log.Warning($"Font '{file.Name}' has no TrueType outlines; its text is measured but not drawn");
            _warnedNoOutlines = true;
            return default;
        }
        if (!file.GetOutline(index, _outline, out var bounds)) return default;
        float scale = pixelSize / (float)file.UnitsPerEm;
        int x0 = (int)MathF.Floor(bounds.XMin * scale) - 1, y0 = (int)MathF.Floor(bounds.YMin * scale) - 1;
        int x1 = (int)MathF.Ceiling(bounds.XMax * scale) + 1, y1 = (int)MathF.Ceiling(bounds.YMax * scale) + 1;
        int extra = bold ? BoldWidth(pixelSize) : 0;
        int w = x1 - x0 + extra, h = y1 - y0;
        if (w <= 0 || h <= 0 || w > 2048 || h > 2048) return default;
        var origin = new Vector2(x0, y0);
        var scaled = new List<Vector2[]>(_outline.Count);
        foreach (var c in _outline)
        {
            var pts = new Vector2[c.Length];
            for (int i = 0; i < c.Length; i++) pts[i] = c[i] * scale - origin;
            scaled.Add(pts);
        }
        var coverage = _rasterizer.Fill(scaled, w, h);
        if (extra > 0) Embolden(coverage, w, h, extra);
        if (!Place(w, h, out int ax, out int ay)) return default;
        var atlas = Atlas;
        var px = atlas.Pixels;
        for (int y = 0; y < h; y++) // coverage rows run from the bottom, atlas rows from the top
            for (int x = 0; x < w; x++)
            {
                int i = ((ay + h - 1 - y) * atlas.Width + ax + x) * 4;
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255;
                px[i + 3] = coverage[y * w + x];
            }
        atlas.Apply();
        return new AtlasGlyph(new Rect((float)ax / atlas.Width, (float)ay / atlas.Height, (float)w / atlas.Width, (float)h / atlas.Height), x0, y0, w, h);
    }

    /// <summary>Thickens strokes to the right by smearing the coverage over <paramref name="extra"/> pixels.</summary>
    static void Embolden(byte[] coverage, int w, int h, int extra)
    {
        for (int y = 0; y < h; y++)
            for (int x = w - 1; x >= 0; x--)
            {
                int best = coverage[y * w + x];
                for (int k = 1; k <= extra && x - k >= 0; k++) best = Math.Max(best, coverage[y * w + x - k]);
                coverage[y * w + x] = (byte)best;
            }
    }

    /// <summary>Finds room on a shelf of the atlas, growing it (or starting it afresh) when full.</summary>
    bool Place(int w, int h, out int x, out int y)
    {
        var atlas = Atlas;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            for (int i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                if (h <= s.Height && h * 10 >= s.Height * 7 && s.X + w + Padding <= atlas.Width)
                {
                    x = s.X; y = s.Y;
                    _shelves[i] = (s.Y, s.Height, s.X + w + Padding);
                    return true;
                }
            }
            int top = _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height + Padding;
            if (top + h <= atlas.Height && w + Padding <= atlas.Width)
            {
                _shelves.Add((top, h, w + Padding));
                x = 0; y = top;
                return true;
            }
            if (_atlasSize < MaxAtlasSize) Grow();
            else Reset();
            atlas = Atlas;
        }
        x = y = 0;
        return false;
    }

    void Grow()
    {
        var old = Atlas;
        _atlasSize *= 2;
        var grown = NewAtlas(_atlasSize);
        var src = old.Pixels;
        var dst = grown.Pixels;
        for (int y = 0; y < old.Height; y++) src.Slice(y * old.Width * 4, old.Width * 4).CopyTo(dst.Slice(y * grown.Width * 4));
        // The glyphs keep their pixels in place; only their texture coordinates shrink.
        float fx = (float)old.Width / grown.Width, fy = (float)old.Height / grown.Height;
        foreach (var key in _glyphs.Keys.ToArray())
        {
            var g = _glyphs[key];
            _glyphs[key] = g with { Uv = new Rect(g.Uv.X * fx, g.Uv.Y * fy, g.Uv.Width * fx, g.Uv.Height * fy) };
        }
        _atlas = grown;
        old.Release();
        Changed();
    }

    void Reset()
    {
        Log.Warning($"Font atlas of '{Name}' is full; starting it afresh");
        _glyphs.Clear();
        _shelves.Clear();
        Atlas.Fill(new Color32(255, 255, 255, 0));
        Atlas.Apply();
        Changed();
    }

    void Changed()
    {
        AtlasVersion++;
        var handlers = AtlasChanged;
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Error($"Font '{Name}' atlas change handler failed", e); }
    }

    // The shipped files' bytes are read once; each host builds its own default font from them, since a
    // font's glyph atlas grows with what that host draws. A read under way (the start-up's, on the pool) is
    // waited for rather than done a second time beside it.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<byte[]>> ShippedBytes = new(StringComparer.Ordinal);

    sealed class HostDefault
    {
        public readonly object Gate = new();
        public Font? Font;
    }

    /// <summary>The fonts shipped in content/Fonts: a Latin face, and a CJK face that covers Chinese.</summary>
    public const string LatinFileName = "DejaVuSans.ttf";
    public const string DefaultFileName = "DroidSansFallbackFull.ttf";

    /// <summary>The current host's default font (see <see cref="DefaultOf"/>); without a host, a new one each time.</summary>
    public static Font Default => EngineHost.Current is { } host ? DefaultOf(host) : NewDefault(AppInfo.ContentPath);

    /// <summary>A host's default font: the shipped Latin face with the CJK face as its fallback, made on first use.</summary>
    public static Font DefaultOf(EngineHost host)
    {
        var slot = host.Owned<HostDefault>();
        if (Volatile.Read(ref slot.Font) is { } made) return made;
        lock (slot.Gate) return slot.Font ??= NewDefault(host.App.ContentPath);
    }

    /// <summary>A new default font from the faces shipped with a content folder (each file is read once per process).</summary>
    public static Font NewDefault(string contentPath)
    {
        var cjk = Shipped(DefaultFileName, contentPath);
        var latin = Shipped(LatinFileName, contentPath);
        latin.Fallbacks.Add(cjk);
        latin.Name = "Default";
        return latin;
    }

    static Font Shipped(string fileName, string contentPath)
    {
        string path = FindShipped(fileName, contentPath);
        var read = ShippedBytes.GetOrAdd(path, static p => new Lazy<byte[]>(() => System.IO.File.ReadAllBytes(p)));
        byte[] bytes;
        try { bytes = read.Value; }
        catch
        {
            // A failed read is not kept: the next use tries the file again.
            ShippedBytes.TryRemove(new KeyValuePair<string, Lazy<byte[]>>(path, read));
            throw;
        }
        return new Font(Path.GetFileNameWithoutExtension(path), bytes) { AssetLocation = path };
    }

    /// <summary>A font file shipped in content/Fonts (the given content folder, else the one of the source tree).</summary>
    public static string FindShipped(string fileName, string contentPath)
    {
        var candidates = new List<string> { Path.Combine(contentPath, "Fonts", fileName), Path.Combine(AppContext.BaseDirectory, "Fonts", fileName) };
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            candidates.Add(Path.Combine(dir.FullName, "content", "Fonts", fileName));
        foreach (var c in candidates)
            if (System.IO.File.Exists(c)) return c;
        throw new FileNotFoundException($"the font {fileName} was not found under content/Fonts");
    }
}
