using System.Globalization;

namespace Spinshield.Presentation;

/// <summary>
/// Whole numbers as the plain decimal text labels show. The texts of small numbers are kept once
/// made, so a score label that counts up during a match makes each text only the first time it is shown.
/// </summary>
public static class NumberText
{
    private const int Cached = 1024;

    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int value)
    {
        if (value < 0 || value >= Cached)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
