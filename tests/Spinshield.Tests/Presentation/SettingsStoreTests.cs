/*
 * Checks how the settings store finds, reads and writes settings.json, without starting the game.
 * Most tests put something at the file's path, load it through a store and judge the result by the
 * returned settings, the directory's contents and the log lines. Loading an unusable file returns
 * the defaults and sets KeepingDamagedFile; SaveUnlessDamaged then refuses to replace that file,
 * while Save still does.
 */
using Spinshield.Engine;
using Spinshield.Presentation;

namespace Spinshield.Tests.Presentation;

/// <summary>settings.json: where it lives, the round trip, and files that cannot be used.</summary>
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each case gets its own directory and cannot
    /// see a file left by another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("spinshield-settings-").FullName;
    private readonly EngineLog log = new(echo: false);

    public void Dispose()
    {
        log.Dispose();
        // The delete is recursive because tests leave files here, and one leaves a subdirectory.
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the tests spell out the
    /// full name for file calls.
    /// </summary>
    private string File => Path.Combine(dir, SettingsStore.FileName);

    /// <summary>
    /// The given data directory wins and gets no subfolder. Without one, or with a blank one,
    /// XDG_CONFIG_HOME is used if it is an absolute path; a relative, empty or missing value falls
    /// back to .config under HOME.
    /// </summary>
    [Theory]
    [InlineData("/data/dir", "/cfg", "/home/p", "/data/dir/settings.json")]
    [InlineData(null, "/cfg", "/home/p", "/cfg/spinshield/settings.json")]
    [InlineData(null, "relative/cfg", "/home/p", "/home/p/.config/spinshield/settings.json")]
    [InlineData(null, "", "/home/p", "/home/p/.config/spinshield/settings.json")]
    [InlineData(null, null, "/home/p", "/home/p/.config/spinshield/settings.json")]
    [InlineData("  ", null, "/home/p", "/home/p/.config/spinshield/settings.json")]
    public void The_file_lives_beside_the_store_or_in_the_configuration_directory(string? dataDir, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        // The environment is passed in as a function, so the test neither reads nor changes the
        // variables of the machine it runs on.
        Assert.Equal(expected, SettingsStore.ResolvePath(dataDir, k => env.GetValueOrDefault(k), () => null));
    }

    [Fact]
    public void Settings_round_trip_through_the_file_without_leaving_a_temporary_behind()
    {
        var store = new SettingsStore(File, log);
        // The zero volume and the negative window position are deliberate edge values: zero must
        // come back as zero and not be taken for a missing field.
        var changed = GameSettings.Defaults with
        {
            MusicVolume = 0.25f,
            EffectsVolume = 0f,
            ColourSymbols = false,
            ReduceFlashes = true,
            Fullscreen = true,
            ShowFrameTime = true,
            Window = new SettingsWindow(-40, 30, 600, 1000),
        };
        Assert.True(store.Save(changed));
        // A second store does the loading, so the values must come from the file and not from the
        // first store's memory.
        Assert.Equal(changed, new SettingsStore(File, log).Load());
        // Only settings.json may remain, so any temporary file used during the save has to be gone
        // by now.
        Assert.Equal(new[] { File }, Directory.GetFiles(dir));
        Assert.Contains("\"colourSymbols\": false", System.IO.File.ReadAllText(File), StringComparison.Ordinal);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly_and_is_not_written()
    {
        // The parent directory does not exist either, and loading must not create it.
        var store = new SettingsStore(Path.Combine(dir, "none", SettingsStore.FileName), log);
        Assert.Equal(GameSettings.Defaults, store.Load());
        // A missing file is the normal first start, not damage: the flag stays false, nothing is
        // logged and later saves are free to write.
        Assert.False(store.KeepingDamagedFile);
        Assert.Empty(log.Lines);
        Assert.False(Directory.Exists(Path.Combine(dir, "none")));
    }

    /// <summary>
    /// The cases cover empty text, JSON cut short, a null and an array where an object is needed, a
    /// string where a number is needed, and control characters that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"musicVolume\": ")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"musicVolume\": \"loud\" }")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_gives_the_defaults_with_one_log_line_and_is_left_in_place(string content)
    {
        System.IO.File.WriteAllText(File, content);
        var store = new SettingsStore(File, log);
        Assert.Equal(GameSettings.Defaults, store.Load());
        Assert.True(store.KeepingDamagedFile);
        Assert.Single(log.Lines);
        Assert.Contains("using the default settings", log.Lines[0], StringComparison.Ordinal);

        // What the game learns by itself does not replace it; a setting the player changes does.
        Assert.False(store.SaveUnlessDamaged(GameSettings.Defaults with { Window = new SettingsWindow(0, 0, 540, 960) }));
        Assert.Equal(content, System.IO.File.ReadAllText(File));
        Assert.True(store.Save(GameSettings.Defaults with { ReduceFlashes = true }));
        // Loading through a fresh store proves that Save replaced the damaged text with something
        // readable.
        Assert.True(new SettingsStore(File, log).Load().ReduceFlashes);
    }

    [Fact]
    public void An_unreadable_file_gives_the_defaults_and_a_failed_write_is_reported_not_thrown()
    {
        // A directory in the file's place makes both the load and the save fail.
        Directory.CreateDirectory(File);
        var store = new SettingsStore(File, log);
        Assert.Equal(GameSettings.Defaults, store.Load());
        Assert.True(store.KeepingDamagedFile);
        Assert.False(store.Save(GameSettings.Defaults with { ShowFrameTime = true }));
        // The first line comes from the failed load and the second from the failed save, which
        // returns false instead of throwing.
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("Settings not saved", log.Lines[1], StringComparison.Ordinal);
        Assert.True(Directory.Exists(File));
        // GetFiles does not list directories, so an empty result means the failed save left no
        // temporary file beside the blocked path.
        Assert.Empty(Directory.GetFiles(dir));
    }

    /// <summary>
    /// Volumes are clamped to 0..1, so 3 becomes 1 and -1 becomes 0, and a missing volume takes its
    /// default 0.8. A 10 by 10 window is dropped while 540 by 960 is kept. Comments, a trailing
    /// comma and unknown fields do not count as damage.
    /// </summary>
    [Theory]
    [InlineData("{ \"musicVolume\": 3, \"effectsVolume\": -1 }", 1f, 0f, false)]
    [InlineData("{ \"musicVolume\": 0.5, /* a note */ \"window\": { \"x\": 1, \"y\": 2, \"width\": 10, \"height\": 10 }, }", 0.5f, 0.8f, false)]
    [InlineData("{ \"fromANewerGame\": 1, \"window\": { \"x\": 1, \"y\": 2, \"width\": 540, \"height\": 960 } }", 0.8f, 0.8f, true)]
    public void Values_are_brought_into_range_and_unknown_fields_pass(string content, float music, float effects, bool window)
    {
        System.IO.File.WriteAllText(File, content);
        var settings = new SettingsStore(File, log).Load();
        Assert.Equal(music, settings.MusicVolume);
        Assert.Equal(effects, settings.EffectsVolume);
        Assert.True(settings.ColourSymbols);
        Assert.Equal(window, settings.Window != null);
        // Correcting a value is silent; log lines are kept for files that cannot be used at all.
        Assert.Empty(log.Lines);
    }
}
