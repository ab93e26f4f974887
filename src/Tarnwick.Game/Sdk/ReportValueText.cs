using System.Globalization;
using System.Numerics;

/// <summary>
/// The one text form of a report value, used both in the signing text and in the body, so the
/// receiver can always reproduce the signature from what it was sent. Numbers never follow the
/// user's culture (a culture's minus sign or digits would break the signature).
/// </summary>
static class ReportValueText
{
    public static string Of(object? value) => value switch
    {
        null => "",
        string s => s,
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        BigInteger b => b.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => throw new ArgumentException("a report value must be a text, a number, a boolean or null, not " + value.GetType().Name),
    };
}
