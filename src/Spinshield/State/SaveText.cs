using System.Globalization;

namespace Spinshield.State;

/// <summary>How numbers are read from and written to the save text: plain decimal, never the machine's culture.</summary>
internal static class SaveText
{
    /// <summary>Optional white space around an optional sign and digits, a 32-bit value.</summary>
    public static bool TryParse(string text, out int value)
    {
        // .NET's parser also skips trailing NUL characters; a padded field is damage, not a number.
        if (text.Contains('\0', StringComparison.Ordinal))
        {
            value = 0;
            return false;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
