using System.ComponentModel;
using System.Diagnostics;

namespace Spinshield.Engine.Hosting;

/// <summary>A TrueType file found for the game's text, with the family fontconfig says it holds.</summary>
internal readonly record struct FontFile(string Path, string Family);

/// <summary>
/// Finds the system's sans-serif TrueType files through fontconfig, by a short list of families in
/// order (the Debian package depends on the first); we ship no font of our own. When none of them
/// is installed, fontconfig's nearest sans-serif serves.
/// </summary>
internal static class SystemFonts
{
    public static readonly string[] Families = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "Open Sans", "Cantarell", "sans-serif"];

    public static FontFile? Find(bool bold)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match")
            {
                ArgumentList = { "--format=%{family[0]}\n%{file}", string.Join(',', Families) + (bold ? ":bold" : string.Empty) },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null)
            {
                return null;
            }

            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.TrimEntries);
            p.WaitForExit(5000);
            if (lines.Length < 2)
            {
                return null;
            }

            var path = lines[1];
            return path.Length > 0 && File.Exists(path) && IsTrueType(path) ? new FontFile(path, lines[0]) : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Judged by extension alone, ignoring case; a .ttc collection is turned down.
    /// </summary>
    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
