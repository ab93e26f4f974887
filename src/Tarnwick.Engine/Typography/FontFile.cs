/*
 * Parses a font held in a byte array and answers text layout and rasterising queries from it. The
 * constructor walks the table directory once, stores table offsets and picks one character map, so
 * a bad font fails there with a FormatException. After that GlyphIndex turns a code point into a
 * glyph number, which AdvanceWidth, Kerning and GetOutline take as input. GetOutline recurses
 * through simple and composite glyphs and flattens their curves into polylines. Reads go through a
 * few big-endian helpers at the bottom, whose range exceptions the callers turn into a missing
 * glyph, zero kerning or no outline.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Tarnwick.Engine.Typography;

/// <summary>
/// Reads what text needs from a TrueType or OpenType font file, without a window: the character map,
/// horizontal metrics, pair kerning and (for TrueType outlines) glyph outlines. Collections (.ttc) open
/// their first font. Lookups read the file bytes in place; nothing is decoded up front.
/// </summary>
public sealed class FontFile
{
    readonly byte[] _data;
    readonly int _cmap;          // chosen cmap subtable offset
    readonly int _cmapFormat;
    /// <summary>
    /// Table positions from the start of the file. 0 means absent, which is unambiguous because the
    /// file header sits at offset 0.
    /// </summary>
    readonly int _hmtx, _loca, _glyf, _kern;
    readonly int _numberOfHMetrics;
    readonly bool _longLoca;
    /// <summary>
    /// Filled by GlyphIndex, misses included. A lookup can therefore write, so calls from several
    /// threads need a lock around them.
    /// </summary>
    readonly Dictionary<int, int> _glyphCache = new();

    public FontFile(byte[] data, string name = "")
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
        Name = name;
        try
        {
            int offset = 0;
            // A collection starts with a 12-byte header followed by the offsets of its fonts, so
            // the word at 12 locates the first. Only the directory is found through this offset;
            // the table offsets inside it already count from the file start.
            if (data.Length >= 12 && Tag(0) == "ttcf") offset = (int)U32(12);
            uint version = U32(offset);
            if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
                throw new FormatException("not a TrueType or OpenType font");
            int tables = U16(offset + 4);
            int head = 0, hhea = 0, maxp = 0, cmap = 0;
            for (int i = 0; i < tables; i++)
            {
                // The directory header takes 12 bytes and each record 16, with the table's offset
                // 8 bytes in. In a plain font the third record (i = 2) is at 44 and its offset
                // field at 52.
                int rec = offset + 12 + i * 16;
                string tag = Tag(rec);
                int at = (int)U32(rec + 8);
                // The unsigned comparison also rejects offsets that the cast made negative. A
                // skipped table keeps 0: a required one then fails the check below, while loca,
                // glyf or kern just counts as absent.
                if ((uint)at >= (uint)data.Length) continue;
                switch (tag)
                {
                    case "head": head = at; break;
                    case "hhea": hhea = at; break;
                    case "maxp": maxp = at; break;
                    case "cmap": cmap = at; break;
                    case "hmtx": _hmtx = at; break;
                    case "loca": _loca = at; break;
                    case "glyf": _glyf = at; break;
                    case "kern": _kern = at; break;
                }
            }
            if (head == 0 || hhea == 0 || maxp == 0 || cmap == 0 || _hmtx == 0) throw new FormatException("a required table is missing");
            UnitsPerEm = U16(head + 18);
            if (UnitsPerEm == 0) throw new FormatException("units per em is 0");
            // Selects the loca entry size: 32-bit byte offsets when nonzero, otherwise 16-bit
            // values holding half the offset.
            _longLoca = I16(head + 50) != 0;
            Ascender = I16(hhea + 4);
            Descender = I16(hhea + 6);
            LineGap = I16(hhea + 8);
            // At least 1, so that AdvanceWidth's last index, this count minus one, cannot become
            // negative.
            _numberOfHMetrics = Math.Max(1, (int)U16(hhea + 34));
            GlyphCount = U16(maxp + 4);
            (_cmap, _cmapFormat) = ChooseCmap(cmap);
            if (_cmap == 0) throw new FormatException("no Unicode character map");
        }
        catch (IndexOutOfRangeException e) { throw new FormatException($"font '{name}' is truncated", e); }
        catch (ArgumentOutOfRangeException e) { throw new FormatException($"font '{name}' is truncated", e); }
    }

    public string Name { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>True when glyph outlines can be rasterised (TrueType outlines).</summary>
    public bool HasOutlines => _glyf != 0 && _loca != 0;

    /// <summary>The glyph for a code point; 0 (the missing glyph) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_glyphCache.TryGetValue(codepoint, out int g)) return g;
        try { g = _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint); }
        catch (IndexOutOfRangeException) { g = 0; }
        catch (ArgumentOutOfRangeException) { g = 0; }
        // A damaged map can name a glyph the font does not have; it becomes the missing glyph
        // before it is cached.
        if (g >= GlyphCount) g = 0;
        _glyphCache[codepoint] = g;
        return g;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width in font units.</summary>
    public int AdvanceWidth(int glyph)
    {
        // Glyphs past the last full metric share its advance, as in monospaced fonts. With 3
        // metrics, glyph 7 reads record 2, which is 8 bytes into hmtx.
        int i = Math.Min(glyph, _numberOfHMetrics - 1);
        int at = _hmtx + i * 4;
        return at + 2 <= _data.Length ? U16(at) : 0;
    }

    /// <summary>Pair kerning in font units from the kern table (0 when none).</summary>
    public int Kerning(int left, int right)
    {
        if (_kern == 0) return 0;
        try
        {
            int n = U16(_kern + 2), at = _kern + 4;
            for (int t = 0; t < n; t++)
            {
                int length = U16(at + 2), coverage = U16(at + 4);
                // Bit 0 marks horizontal kerning and the high byte is the subtable format. Format
                // 0, the sorted pair list, is the one searched here; others are stepped over by
                // their length.
                if ((coverage & 1) != 0 && (coverage >> 8) == 0)
                {
                    int pairs = U16(at + 6);
                    // Left glyph in the high half, right in the low half, matching the stored
                    // order: the pair 1, 2 is 0x00010002. Entries are 6 bytes, the key and then a
                    // signed value, sorted by key, which the binary search relies on.
                    uint key = (uint)(left << 16 | right);
                    int lo = 0, hi = pairs - 1;
                    while (lo <= hi)
                    {
                        int mid = (lo + hi) >> 1;
                        int p = at + 14 + mid * 6;
                        uint k = U32(p);
                        // The first subtable that holds the pair decides; values from later ones
                        // are not added.
                        if (k == key) return I16(p + 4);
                        if (k < key) lo = mid + 1; else hi = mid - 1;
                    }
                }
                at += length;
            }
        }
        catch (IndexOutOfRangeException) { }
        catch (ArgumentOutOfRangeException) { }
        return 0;
    }

    /// <summary>
    /// The outline of a glyph: contours as closed polylines with quadratic curves flattened, in font units,
    /// with the glyph's bounding box. False when the glyph has no outline (a space) or the font has none.
    /// </summary>
    public bool GetOutline(int glyph, List<Vector2[]> contours, out Rect bounds)
    {
        contours.Clear();
        bounds = default;
        if (!HasOutlines) return false;
        try
        {
            AppendGlyph(glyph, Matrix3x2.Identity, contours, 0);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or FormatException)
        {
            // Components read before the failure may already be in the list, so it is emptied
            // rather than left with half a glyph.
            contours.Clear();
            return false;
        }
        if (contours.Count == 0) return false;
        // The box is measured from the flattened, transformed points, not taken from the glyph
        // header, so it fits what is returned.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in contours)
            foreach (var p in c)
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        bounds = Rect.MinMax(x0, y0, x1, y1);
        return true;
    }

    (int Offset, int Length) GlyphRange(int glyph)
    {
        // An empty range means no outline. The loca table has one entry more than there are
        // glyphs, so reading the following entry as the end also works for the last glyph.
        if ((uint)glyph >= (uint)GlyphCount) return (0, 0);
        int a, b;
        if (_longLoca) { a = (int)U32(_loca + glyph * 4); b = (int)U32(_loca + glyph * 4 + 4); }
        else { a = U16(_loca + glyph * 2) * 2; b = U16(_loca + glyph * 2 + 2) * 2; }
        return (a, Math.Max(0, b - a));
    }

    void AppendGlyph(int glyph, Matrix3x2 transform, List<Vector2[]> contours, int depth)
    {
        // Stops a composite that contains itself from recursing until the stack overflows.
        // GetOutline turns the exception into false.
        if (depth > 8) throw new FormatException("composite glyphs nest too deep");
        var (offset, length) = GlyphRange(glyph);
        if (length == 0) return;
        int at = _glyf + offset;
        // A negative count marks a composite glyph. Both kinds start with a 10-byte header, the
        // count and four box values.
        int contourCount = I16(at);
        if (contourCount >= 0) AppendSimple(at, contourCount, transform, contours);
        else AppendComposite(at + 10, transform, contours, depth);
    }

    void AppendSimple(int at, int contourCount, Matrix3x2 transform, List<Vector2[]> contours)
    {
        int p = at + 10;
        var ends = new int[contourCount];
        for (int i = 0; i < contourCount; i++) ends[i] = U16(p + i * 2);
        // Each entry is the index of a contour's last point, so ends of 3 and 9 mean 10 points in
        // two contours.
        int points = contourCount == 0 ? 0 : ends[^1] + 1;
        p += contourCount * 2;
        p += 2 + U16(p); // instructions
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte f = _data[p++];
            flags[i++] = f;
            // Bit 8 means the next byte counts further points with the same flag: a count of 3
            // covers four points in total.
            if ((f & 8) != 0)
            {
                int repeat = _data[p++];
                while (repeat-- > 0 && i < points) flags[i++] = f;
            }
        }
        var xs = new int[points];
        var ys = new int[points];
        int v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            // Coordinates are stored as differences. Bit 2 means a one-byte size with bit 16 as
            // its plus sign; without bit 2, bit 16 means unchanged and its absence a signed word.
            // Differences of 100 and -30 give 100 and 70.
            if ((f & 2) != 0) { int d = _data[p++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += I16(p); p += 2; }
            xs[i] = v;
        }
        // The y differences follow the whole x block and start again from 0, so the x loop must
        // finish first to leave p in place.
        v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int d = _data[p++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += I16(p); p += 2; }
            ys[i] = v;
        }
        int start = 0;
        var line = new List<Vector2>();
        for (int c = 0; c < contourCount; c++)
        {
            int end = ends[c];
            if (end < start || end >= points) throw new FormatException("bad contour");
            Flatten(xs, ys, flags, start, end, transform, line);
            // Fewer than three points enclose no area.
            if (line.Count >= 3) contours.Add(line.ToArray());
            line.Clear();
            start = end + 1;
        }
    }

    /// <summary>Turns one contour of on- and off-curve points into a polyline (curves split into short segments).</summary>
    static void Flatten(int[] xs, int[] ys, byte[] flags, int start, int end, Matrix3x2 m, List<Vector2> into)
    {
        int n = end - start + 1;
        Vector2 P(int i) => Vector2.Transform(new Vector2(xs[start + i], ys[start + i]), m);
        bool On(int i) => (flags[start + i] & 1) != 0;
        int first = -1;
        for (int i = 0; i < n; i++) if (On(i)) { first = i; break; }
        // Start at an on-curve point; a contour of control points only starts between its last and first.
        Vector2 origin = first >= 0 ? P(first) : (P(n - 1) + P(0)) * 0.5f;
        // The starting on-curve point is not visited again, so n - 1 points remain; without one, n
        // are visited. With n = 4 and first = 2 the order is 3, 0, 1.
        int begin = first >= 0 ? first + 1 : 0, count = first >= 0 ? n - 1 : n;
        into.Add(origin);
        Vector2 current = origin;
        Vector2? control = null;
        for (int k = 0; k < count; k++)
        {
            int i = (begin + k) % n;
            var pt = P(i);
            if (On(i))
            {
                if (control is { } c) Curve(current, c, pt, into); else into.Add(pt);
                current = pt;
                control = null;
            }
            else
            {
                if (control is { } c)
                {
                    // Two control points in a row imply an on-curve point halfway between them:
                    // (0, 10) and (10, 10) meet at (5, 10).
                    var mid = (c + pt) * 0.5f;
                    Curve(current, c, mid, into);
                    current = mid;
                }
                control = pt;
            }
        }
        // A pending control point needs a curve back to the origin. Otherwise the closing edge is
        // straight and left implicit.
        if (control is { } last) Curve(current, last, origin, into);
    }

    static void Curve(Vector2 a, Vector2 c, Vector2 b, List<Vector2> into)
    {
        float length = Vector2.Distance(a, c) + Vector2.Distance(c, b);
        // The control polygon is at least as long as the curve, so this does not underrate it: 200
        // units give 5 steps. The loop starts at 1 because point a is already in the list.
        int steps = Math.Clamp((int)(length / 40), 2, 16); // font units; glyph sizes make 40 units sub-pixel
        for (int s = 1; s <= steps; s++)
        {
            float t = s / (float)steps, u = 1 - t;
            into.Add(u * u * a + 2 * u * t * c + t * t * b);
        }
    }

    void AppendComposite(int p, Matrix3x2 transform, List<Vector2[]> contours, int depth)
    {
        while (true)
        {
            int flags = U16(p), glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0) { dx = I16(p); dy = I16(p + 2); p += 4; }
            else { dx = (sbyte)_data[p]; dy = (sbyte)_data[p + 1]; p += 2; }
            if ((flags & 2) == 0) dx = dy = 0; // point matching is not supported: place at the origin
            float a = 1, b = 0, c = 0, d = 1;
            // The scale is one shared factor, separate x and y factors, or a full 2x2 matrix. The
            // pointer must move past exactly what is stored, or the next component is misread.
            if ((flags & 8) != 0) { a = d = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { a = F2Dot14(p); d = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { a = F2Dot14(p); b = F2Dot14(p + 2); c = F2Dot14(p + 4); d = F2Dot14(p + 6); p += 8; }
            var local = new Matrix3x2(a, b, c, d, dx, dy);
            // Vectors multiply from the left, so the component's own placement applies first and
            // its parent's after it.
            AppendGlyph(glyph, local * transform, contours, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    (int, int) ChooseCmap(int cmap)
    {
        int n = U16(cmap + 2);
        int best = 0, bestFormat = 0, bestScore = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int at = cmap + (int)U32(rec + 4);
            if (at + 2 > _data.Length) continue;
            int format = U16(at);
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (3, 1, 4) or (0, 3, 4) => 3,
                (0, _, 4) => 2,
                (0, _, 12) => 2,
                _ => -1,
            };
            // The strict comparison keeps the earlier subtable on a tie and never picks an
            // unsupported one, whose score of -1 equals the starting value. Full-range format 12
            // maps outrank the 16-bit format 4.
            if (score > bestScore) { best = at; bestFormat = format; bestScore = score; }
        }
        return bestScore < 0 ? (0, 0) : (best, bestFormat);
    }

    int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int t = _cmap;
        // Twice the segment count, which is also the byte length of each parallel array. The extra
        // 2 below skips a padding word after the end codes: with 3 segments the arrays start at
        // 14, 22, 28 and 34.
        int segX2 = U16(t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(ends + mid * 2);
            if (cp > end) { lo = mid + 1; continue; }
            int start = U16(starts + mid * 2);
            if (cp < start) { hi = mid - 1; continue; }
            int delta = I16(deltas + mid * 2);
            int range = U16(ranges + mid * 2);
            // The sum wraps at 16 bits, so code 65 with delta -36 gives glyph 29.
            if (range == 0) return (cp + delta) & 0xFFFF;
            // A nonzero range is a byte distance from its own position in the array to the
            // segment's glyph list. A 0 found there stays the missing glyph, without the delta.
            int at = ranges + mid * 2 + range + (cp - start) * 2;
            int g = U16(at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    int Format12(int cp)
    {
        int t = _cmap;
        int groups = (int)U32(t + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            // Groups of 12 bytes hold first code, last code and first glyph, sorted by code. For a
            // group 100 to 110 starting at glyph 50, code 103 gives 53.
            int g = t + 16 + mid * 12;
            uint start = U32(g), end = U32(g + 4);
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)(U32(g + 8) + ((uint)cp - start));
        }
        return 0;
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x4000 reads as 1 and 0xC000 as -1.
    /// </summary>
    float F2Dot14(int at) => I16(at) / 16384f;
    /// <summary>
    /// Font files are big-endian. AsSpan checks the range, so a read past the end throws
    /// ArgumentOutOfRangeException, which the catch blocks above depend on.
    /// </summary>
    ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    short I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
    string Tag(int at) => System.Text.Encoding.ASCII.GetString(_data, at, 4);
}
