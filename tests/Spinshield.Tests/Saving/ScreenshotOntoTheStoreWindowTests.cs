using System.Diagnostics;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Saving;

/// <summary>
/// A screenshot in a real window, aimed at a name that becomes a link of the store while the game
/// runs: it is refused when it is taken, checked on the file really opened. It runs alone, after
/// the other tests, so its X server does not crowd theirs.
/// </summary>
[Collection(nameof(Spinshield.Tests.Data.RunsAlone))]
public sealed class ScreenshotOntoTheStoreWindowTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    private string Data => Path.Combine(dir.Path, "data");

    private void MakeStore()
    {
        using (new GameHarness(SavingGame.On(Data)))
        {
        }
    }

    [XvfbFact]
    public async Task A_screenshot_onto_a_link_made_while_the_window_runs_is_refused_when_it_is_taken()
    {
        MakeStore();
        var shot = Path.Combine(dir.Path, "later.png");
        var script = Path.Combine(dir.Path, "later.txt");
        File.WriteAllText(script, "240 screenshot " + shot + "\n");
        using var server = XServer.Start();
        var start = new ProcessStartInfo(StartUp.WindowTests.Dotnet()) { RedirectStandardError = true, RedirectStandardOutput = true };
        server.Apply(start.Environment);
        foreach (var a in new[] { typeof(GameCommandLine).Assembly.Location, "--script", script, "--frames", "400", "--data-dir", Data, "--log", Path.Combine(dir.Path, "window.log") })
        {
            start.ArgumentList.Add(a);
        }

        using var game = Process.Start(start)!;
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // Once the game holds its store (its first frames), the picture's name becomes a link of the store.
            for (var i = 0; i < 1800 && !File.Exists(Path.Combine(dir.Path, "window.log")) && !game.HasExited; i++)
            {
                await Task.Delay(50);
            }

            Skip.IfNot(File.Exists(Path.Combine(dir.Path, "window.log")), "the game did not get its window here: " + (game.HasExited ? (await error).ReplaceLineEndings(" / ") : "still starting after 90 s"));
            OutputsNeverOnTheStoreTests.HardLink(StoreFiles.DatabasePath(Data), shot);
            var text = ServicesStore.StoredText(Data);
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(5));
            var err = await error;
            Skip.If(err.Contains("Cannot open a window", StringComparison.Ordinal), "the X server refused the window");
            Assert.Contains($"--screenshot \"{shot}\": is the game's services store (or its journal)", err, StringComparison.Ordinal);
            Assert.True(game.ExitCode == 2, $"exit {game.ExitCode}: {err.ReplaceLineEndings(" / ")}");

            // The game's own saves went on; no picture went into the store.
            Assert.Equal(text, ServicesStore.StoredText(Data));
            Assert.Equal("SQLite format 3\0"u8.ToArray(), File.ReadAllBytes(StoreFiles.DatabasePath(Data))[..16]);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }
}
