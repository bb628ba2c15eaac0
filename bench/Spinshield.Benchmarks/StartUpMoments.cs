using System.Diagnostics;

namespace Spinshield.Benchmarks;

/// <summary>
/// The two moments of a start-up as a started process tells them on standard output, timed from
/// starting it: its first frame and its main menu. Shared by the start-up of this program's own
/// child and of game programs as a player starts them.
/// </summary>
internal static class StartUpMoments
{
    /// <summary>
    /// Measures, trying again (three tries in all) when a run fails: an X server under load refuses
    /// the odd connection, and a window that did not open is tried again.
    /// </summary>
    public static (double FirstFrame, double MainMenu) Tried(Func<(double FirstFrame, double MainMenu)> measure, TimeSpan pause)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return measure();
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                if (pause > TimeSpan.Zero)
                {
                    Thread.Sleep(pause);
                }
            }
        }
    }

    /// <summary>
    /// Starts the process and times the first line that is its first frame and the first that is its
    /// main menu; with <paramref name="stopAtMenu"/> the process is stopped there, else it runs to its end.
    /// </summary>
    /// <exception cref="InvalidOperationException">It ended before both moments (<paramref name="what"/> names it).</exception>
    public static (double FirstFrame, double MainMenu) Time(
        ProcessStartInfo start, Func<string, bool> isFirstFrame, Func<string, bool> isMainMenu, bool stopAtMenu, string what)
    {
        var began = Stopwatch.GetTimestamp();
        using var process = Process.Start(start)!;

        // The sound library's complaints about a machine without a sound card are not ours to show.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double first = double.NaN;
        double menu = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var at = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            if (double.IsNaN(first) && isFirstFrame(line))
            {
                first = at;
            }

            if (double.IsNaN(menu) && isMainMenu(line))
            {
                menu = at;
                if (stopAtMenu)
                {
                    break;
                }
            }
        }

        if (stopAtMenu)
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It had already ended.
            }
        }

        process.WaitForExit();
        if (double.IsNaN(first) || double.IsNaN(menu))
        {
            throw new InvalidOperationException($"{what} did not reach the main menu (exit code {process.ExitCode}).");
        }

        return (first, menu);
    }
}
