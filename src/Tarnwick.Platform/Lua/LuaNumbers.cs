using System.Globalization;

namespace Tarnwick.Platform.Lua;

/// <summary>Number rules shared by the conversions: integer checks and Lua's way of writing numbers.</summary>
internal static class LuaNumbers
{
    /// <summary>The integer a Lua number stands for, when it stands for one exactly.</summary>
    public static bool TryInteger(KeraLua.Lua l, int index, out long value)
    {
        if (l.IsInteger(index)) { value = l.ToInteger(index); return true; }
        double d = l.ToNumber(index);
        // 2^63 itself is not a long; everything strictly inside the range converts exactly.
        if (d == Math.Floor(d) && d >= -9.2233720368547758e18 && d < 9.2233720368547758e18) { value = (long)d; return true; }
        value = 0;
        return false;
    }

    /// <summary>A double written as Lua 5.4 writes a float ("%.14g", with ".0" on integral values).</summary>
    public static string FloatText(double d)
    {
        if (double.IsNaN(d)) return d.ToString(CultureInfo.InvariantCulture) == "NaN" ? "nan" : "nan";
        if (double.IsPositiveInfinity(d)) return "inf";
        if (double.IsNegativeInfinity(d)) return "-inf";
        string s = d.ToString("G14", CultureInfo.InvariantCulture).Replace("E+", "e+", StringComparison.Ordinal).Replace("E-", "e-", StringComparison.Ordinal);
        if (s.IndexOfAny(['.', 'e', 'n', 'i']) < 0) s += ".0";
        return s;
    }

    public static string Text(KeraLua.Lua l, int index) =>
        l.IsInteger(index) ? l.ToInteger(index).ToString(CultureInfo.InvariantCulture) : FloatText(l.ToNumber(index));
}
