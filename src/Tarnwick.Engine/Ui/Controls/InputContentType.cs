namespace Tarnwick.Engine.Ui.Controls;

/// <summary>What an input field accepts, and whether it hides what was typed.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits with one decimal point and an optional leading minus.</summary>
    DecimalNumber,
    /// <summary>Anything, shown as asterisks.</summary>
    Password,
}

internal static class InputContentTypes
{
    /// <summary>Whether <paramref name="c"/> may go in at <paramref name="position"/> of <paramref name="text"/> (the selection already removed).</summary>
    public static bool Accepts(this InputContentType type, char c, string text, int position)
    {
        if (char.IsControl(c)) return false;
        return type switch
        {
            InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-' && position == 0 && !text.Contains('-'),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c)
                || c == '-' && position == 0 && !text.Contains('-')
                || c == '.' && !text.Contains('.') && !(position == 0 && text.StartsWith('-')),
            _ => true,
        };
    }
}
