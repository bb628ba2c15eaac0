using System.Globalization;

namespace Spinshield.Platform.GameServices;

/// <summary>Instants as the store writes them: ISO 8601 in UTC, to the millisecond.</summary>
internal static class IsoTime
{
    private const string Format = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static string Write(DateTimeOffset instant) =>
        instant.UtcDateTime.ToString(Format, CultureInfo.InvariantCulture);

    /// <exception cref="FormatException">The text is not a time: the row holding it is damaged.</exception>
    public static DateTimeOffset Read(string text) =>
        TryRead(text) ?? throw new FormatException($"the stored time \"{Shorten(text)}\" is not a time");

    public static DateTimeOffset? TryRead(string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at) ? at : null;

    private static string Shorten(string text) => text.Length > 40 ? text[..40] + "..." : text;
}
