/*
 * Starts a child process with a chosen environment, waits up to five minutes and returns its exit
 * code with both output streams. Game is a shortcut that runs the game's assembly under the dotnet
 * host; Run takes any program.
 */
using System.Diagnostics;

namespace Spinshield.Tests.Release;

/// <summary>Runs a program as its own process, as a player's shell would, and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int Code, string Out, string Err);

    /// <summary>The built game itself: the dotnet host running the game's assembly.</summary>
    public static Task<Result> Game(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Run(StartUp.WindowTests.Dotnet(), [typeof(GameCommandLine).Assembly.Location, .. args], environment);

    public static async Task<Result> Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? string.Empty,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            // A null value takes the variable away from the child, an empty string does not.
            // Variables that are not named are inherited from the test process.
            if (value == null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        using var p = Process.Start(info)!;
        // Both reads start before the wait. A child that fills an unread pipe blocks, and would
        // then never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end it, so the child and its own children are killed
            // before the timeout is reported.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }

        return new Result(p.ExitCode, await stdout, await stderr);
    }
}
