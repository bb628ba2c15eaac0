/*
 * Puts damaged, unusual or unwritable settings files in a temporary directory and checks what is
 * loaded, logged and shown. The loading tests call SettingsStore directly and read its log, while
 * the saving tests run the whole game on the same directory and click through its settings screen.
 * Freeze and Unfreeze switch the directory between unwritable and writable, with Writable as the
 * judge of the result. Dispose must unfreeze before it deletes.
 */
using System.Diagnostics;
using Spinshield.Engine;
using Spinshield.Presentation;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;

namespace Spinshield.Tests.Presentation;

/// <summary>
/// Settings are never lost in silence: one bad field takes its default and the others stand; a
/// file that cannot be written says so on the settings screen and a read-only one is left as it
/// is; a pipe, a device or a huge file in its place gives the defaults at once.
/// </summary>
public sealed class SettingsKeptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the directory and the log start out
    /// empty each time.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spinshield-settings-kept-").FullName;
    private readonly EngineLog log = new(echo: false);

    public void Dispose()
    {
        log.Dispose();
        // A directory still frozen would refuse the removal of its entries, also when a test
        // failed half-way.
        Unfreeze(dir);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// This name hides System.IO.File within the class, which is why the calls to that type are
    /// written out in full.
    /// </summary>
    private string File => Path.Combine(dir, SettingsStore.FileName);

    [Theory]
    [InlineData("{ \"musicVolume\": \"loud\", \"effectsVolume\": 0.3, \"colourSymbols\": false }", "musicVolume")]
    [InlineData("{ \"musicVolume\": 0.8, \"effectsVolume\": 0.3, \"colourSymbols\": false, \"fullscreen\": 7 }", "fullscreen")]
    [InlineData("{ \"effectsVolume\": 0.3, \"window\": [1, 2], \"colourSymbols\": false }", "window")]
    [InlineData("{ \"effectsVolume\": 0.3, \"colourSymbols\": false, \"reduceFlashes\": null }", "reduceFlashes")]
    public void One_bad_field_takes_its_default_with_a_line_naming_it_and_the_others_stand(string text, string field)
    {
        System.IO.File.WriteAllText(File, text);
        var settings = new SettingsStore(File, log).Load();
        Assert.Equal(0.3f, settings.EffectsVolume);
        Assert.False(settings.ColourSymbols);
        // The second row sets 0.8 itself and still passes here, so that number has to match the
        // default; the other rows give no usable volume.
        Assert.Equal(GameSettings.Defaults.MusicVolume, settings.MusicVolume);
        Assert.Equal(GameSettings.Defaults.Fullscreen, settings.Fullscreen);
        Assert.Equal(GameSettings.Defaults.ReduceFlashes, settings.ReduceFlashes);
        // Single fails on no line as well as on two, so the bad field must be reported exactly
        // once.
        var line = Assert.Single(log.Lines);
        Assert.Contains($"the field \"{field}\" cannot be used", line, StringComparison.Ordinal);
        Assert.Contains("the other fields are kept", line, StringComparison.Ordinal);
        // Loading must not rewrite the file, even when a field was replaced by its default.
        Assert.Equal(text, System.IO.File.ReadAllText(File));
    }

    [Theory]
    [InlineData("/dev/zero", "is a device, not a regular file")]
    [InlineData("fifo", "is a pipe (FIFO), not a regular file")]
    [InlineData("huge", "more than the 262144 allowed")]
    public async Task A_device_a_pipe_or_a_huge_file_gives_the_defaults_at_once(string kind, string problem)
    {
        switch (kind)
        {
            case "fifo":
                // Nothing ever writes to this pipe, so a plain open for reading would block.
                using (var mk = Process.Start("mkfifo", File))
                {
                    mk.WaitForExit();
                }

                break;
            case "huge":
                // The padding alone is 300 × 1024 = 307200 characters, past the limit of 262144.
                // The text is valid JSON with a usable volume, so only its size can get it
                // refused.
                System.IO.File.WriteAllText(File, "{ \"musicVolume\": 0.5, \"pad\": \"" + new string('x', 300 * 1024) + "\" }");
                break;
            default:
                // Here the kind is itself the target path; reading on to the end of /dev/zero
                // would never finish.
                System.IO.File.CreateSymbolicLink(File, kind);
                break;
        }

        // A read that waited on its file would time out here.
        var settings = await Task.Factory.StartNew(() => new SettingsStore(File, log).Load(), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(GameSettings.Defaults, settings);
        Assert.Contains(problem, Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_file_is_left_as_it_is_and_the_settings_screen_says_the_change_was_not_saved()
    {
        var text = "{ \"musicVolume\": 0.4 }";
        System.IO.File.WriteAllText(File, text);
        // Only the file loses its write permission. The directory stays writable, so replacing the
        // file by a new one would still be possible and has to be caught below.
        System.IO.File.SetUnixFileMode(File, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        using var rig = new GameHarness(MatchGame.Options with { DataDirectory = dir });
        var t = rig.Content.Desktop.settings;
        rig.Click(t.gear);
        var screen = rig.Game.Desktop.settingsScreen;
        // A read-only file alone raises no notice; it takes a change that could not be saved.
        Assert.Equal(string.Empty, screen.notSavedNotice!.Text);
        rig.Click(t.reduceFlashes);

        Assert.Equal("Settings not saved: settings.json is read-only", screen.notSavedNotice.Text);
        Assert.True(rig.Game.Core.settings.current.ReduceFlashes, "the change holds for this run");
        Assert.Equal(text, System.IO.File.ReadAllText(File));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead, System.IO.File.GetUnixFileMode(File));
        // The two patterns cover plain and hidden names, so a temporary file left beside the
        // settings would show up here.
        Assert.Equal(new[] { File }, Directory.GetFiles(dir, "settings*").Concat(Directory.GetFiles(dir, ".settings*")));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_directory_that_cannot_be_written_shows_the_notice_and_the_next_change_that_lands_takes_it_down()
    {
        using var rig = new GameHarness(MatchGame.Options with { DataDirectory = dir });
        var t = rig.Content.Desktop.settings;
        // The game is started before the freeze, so its start still finds a writable directory.
        // Where freezing fails, the test is reported as skipped, not passed.
        Skip.IfNot(Freeze(dir), "no way here to make a directory unwritable for this user (chattr)");
        rig.Click(t.gear);
        var screen = rig.Game.Desktop.settingsScreen;
        rig.Click(t.colourSymbols);
        Assert.Equal("Settings not saved: its folder cannot be written", screen.notSavedNotice!.Text);
        Assert.Equal(1, rig.LogCount("Settings not saved"));

        // The second click has to save without a restart, clear the notice and create the file.
        Unfreeze(dir);
        rig.Click(t.colourSymbols);
        Assert.Equal(string.Empty, screen.notSavedNotice.Text);
        Assert.True(System.IO.File.Exists(File));
    }

    /// <summary>Makes the directory unwritable for real, also for a user that modes do not stop (root).</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool Freeze(string directory)
    {
        // Taking away the write mode is enough for an ordinary user. Root ignores modes, so the
        // probe still succeeds and the immutable flag is tried next; the second probe decides the
        // result.
        System.IO.File.SetUnixFileMode(directory, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!Writable(directory))
        {
            return true;
        }

        Tool("chattr", "+i", directory);
        return !Writable(directory);
    }

    private static void Unfreeze(string directory)
    {
        // The flag has to go first, because the mode of an immutable directory cannot be changed.
        // On a directory that was never frozen this does no harm.
        Tool("chattr", "-i", directory);
        if (!OperatingSystem.IsWindows())
        {
            System.IO.File.SetUnixFileMode(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Tries a real write, since the mode bits do not tell what root or an immutable flag allows.
    /// The probe file is deleted again.
    /// </summary>
    private static bool Writable(string directory)
    {
        var probe = Path.Combine(directory, ".probe");
        try
        {
            System.IO.File.WriteAllText(probe, string.Empty);
            System.IO.File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Runs a tool to its end and ignores its exit code; a missing tool is passed over too. Callers
    /// that need to know whether it worked must check the effect, as Freeze does with Writable.
    /// </summary>
    private static void Tool(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            p?.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }
}
