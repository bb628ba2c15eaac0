/*
 * Asks fontconfig's fc-match for a regular or bold sans-serif face and returns its file path, or
 * null when no usable file comes back.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Spinshield.Engine.Hosting;

/// <summary>Finds the system's sans-serif TrueType files through fontconfig; we ship no font of our own.</summary>
internal static class SystemFonts
{
    public static string? Find(bool bold)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match")
            {
                ArgumentList = { "--format=%{file}", bold ? "sans-serif:bold" : "sans-serif" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null)
            {
                return null;
            }

            // Reading to the end comes before the wait, so the child cannot stall on a full output
            // pipe.
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return path.Length > 0 && File.Exists(path) && IsTrueType(path) ? path : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // A missing fc-match raises Win32Exception, so it ends like a font not found.
            return null;
        }
    }

    /// <summary>
    /// Judged by extension alone, ignoring case; a .ttc collection is turned down.
    /// </summary>
    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
