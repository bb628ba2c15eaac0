/*
 * Drives the whole game through a GameHarness and checks that a setting changed by click or key
 * reaches the running game, the settings file and the next start. Each test acts on a rig, then
 * reads back the controller's current settings, the file in the rig's data directory and the parts
 * of the game that obey the setting. The tests of a file that cannot be used need two rigs in
 * turn: the first only supplies a directory and is stopped, the bad file is planted there, and the
 * second rig starts on that directory.
 */
using Spinshield.Flow;
using Spinshield.Presentation;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;

namespace Spinshield.Tests.Presentation;

/// <summary>The settings screen through the real game: what it changes, what it writes, what the next start reads.</summary>
public sealed class SettingsScreenTests
{
    private static string SettingsFile(GameHarness rig) => Path.Combine(rig.DataDirectory, SettingsStore.FileName);

    private static SettingsController Settings(GameHarness rig) => rig.Game.Core.settings;

    [Fact]
    public void Changes_on_the_screen_apply_at_once_are_written_and_come_back_at_the_next_start()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var t = rig.Content.Desktop.settings;
        // Starting the game writes no file, so the defaults checked next come from the code and
        // not from disk.
        Assert.False(File.Exists(SettingsFile(rig)));
        Assert.Equal(GameSettings.Defaults, Settings(rig).current);

        rig.Click(t.gear);
        var screen = rig.Game.Desktop.settingsScreen;
        Assert.True(screen.IsOpen);
        rig.Click(t.colourSymbols);
        rig.Click(t.reduceFlashes);
        rig.Click(t.showFrameTime);
        // Three taps of 0.1 take the music from its default 0.8 to the 0.5 asserted below; the
        // single effects tap goes from 0.8 to 0.9.
        for (var i = 0; i < 3; i++)
        {
            rig.Tap(screen.SceneObject.Scene.Find("MusicQuieter")!);
        }

        rig.Tap(screen.SceneObject.Scene.Find("EffectsLouder")!);
        var now = Settings(rig).current;
        // One click flips a setting, so the symbols, on by default, end off and the other two end
        // on.
        Assert.Equal((false, true, true), (now.ColourSymbols, now.ReduceFlashes, now.ShowFrameTime));
        // Volumes are compared to four decimals because repeated steps of 0.1 have no exact float
        // form.
        Assert.Equal(0.5f, now.MusicVolume, 4);
        Assert.Equal(0.9f, now.EffectsVolume, 4);
        Assert.Equal(0.5f, rig.Music.Volume, 4);
        Assert.Equal(0.9f, rig.Game.Core.sounds.Volume, 4);
        Assert.Equal("50%", screen.musicValue!.Text);
        Assert.Equal(t.off, screen.symbolsValue!.Text);
        Assert.True(rig.Game.Desktop.frameTimeReadout.panel!.ActiveSelf);

        // The back key closes the screen and nothing else: the main menu is still up.
        rig.Back();
        Assert.False(screen.IsOpen);
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
        Assert.False(rig.Scene.QuitRequested);

        rig.Restart();
        // The whole value taken before the restart is compared with the one loaded after it, so a
        // field lost on the way through the file fails here as well.
        Assert.Equal(now, Settings(rig).current);
        Assert.Equal(0.5f, rig.Music.Volume, 4);
        Assert.Equal(0, rig.LogCount("Settings"));
    }

    /// <summary>
    /// The three cases are an empty file, JSON cut off in the middle of a word, and well-formed
    /// JSON with an array where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"colourSymbols\": fals")]
    [InlineData("{ \"musicVolume\": [] }")]
    public void A_damaged_file_gives_the_defaults_without_a_crash_and_stays_until_a_setting_changes(string text)
    {
        using var first = new GameHarness(MatchGame.Options);
        var dir = first.DataDirectory;
        // The first game must no longer be running when the text is planted in its directory.
        first.Stop();
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), text);

        using var rig = new GameHarness(MatchGame.Options with { DataDirectory = dir });
        Assert.Equal(GameSettings.Defaults, Settings(rig).current);
        Assert.Equal(1, rig.LogCount("using the default settings"));
        // A match, some frames and a moved window are not settings the player chose, so even
        // RememberWindow must leave the damaged text as it was.
        rig.StartClassic(3);
        rig.Step(30);
        rig.Scene.Window.Placement = new Engine.Hosting.WindowPlacement(10, 20, 540, 960);
        Settings(rig).RememberWindow();
        Assert.Equal(text, File.ReadAllText(SettingsFile(rig)));

        // A key that changes a setting counts as the player's choice, and only now is the damaged
        // text replaced by real settings.
        rig.Press(Key.F3);
        Assert.True(Settings(rig).current.ShowFrameTime);
        Assert.Contains("\"showFrameTime\": true", File.ReadAllText(SettingsFile(rig)), StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreadable_file_gives_the_defaults_and_the_game_plays_on()
    {
        using var first = new GameHarness(MatchGame.Options);
        var dir = first.DataDirectory;
        first.Stop();
        // A directory under the file's name can be neither read nor written as a file, so both
        // loading and saving fail without any change of permissions.
        Directory.CreateDirectory(Path.Combine(dir, SettingsStore.FileName));

        using var rig = new GameHarness(MatchGame.Options with { DataDirectory = dir });
        Assert.Equal(GameSettings.Defaults, Settings(rig).current);
        rig.Press(Key.F11);
        // The change holds in memory and on the window although it could not be saved; the failure
        // shows only as one log line.
        Assert.True(Settings(rig).current.Fullscreen);
        Assert.True(rig.Scene.Window.Fullscreen);
        Assert.Equal(1, rig.LogCount("Settings not saved"));
        Assert.True(Directory.Exists(Path.Combine(dir, SettingsStore.FileName)));
    }

    [Fact]
    public void F3_and_F11_work_on_every_screen_paused_or_not_and_the_screen_follows()
    {
        using var rig = new GameHarness(MatchGame.Options);
        rig.StartClassic(2);
        // The match is paused before the keys are pressed, to show that they do not depend on the
        // scene running.
        rig.Press(Key.Pause, frames: 2);
        rig.Press(Key.F3);
        rig.Press(Key.F11);
        Assert.True(Settings(rig).current.ShowFrameTime);
        Assert.True(rig.Scene.Window.Fullscreen);

        // The pause overlay's Settings opens the screen over it; its texts show what the keys did.
        rig.Click(rig.Content.Desktop.pause.settings);
        var screen = rig.Game.Desktop.settingsScreen;
        Assert.True(screen.IsOpen);
        Assert.Equal(rig.Content.Desktop.settings.on, screen.frameTimeValue!.Text);
        // The screen stays open during this press, so its text has to follow the key without being
        // reopened.
        rig.Press(Key.F3);
        Assert.Equal(rig.Content.Desktop.settings.off, screen.frameTimeValue.Text);

        // Its back key returns to the pause, and the pause key resumes the match.
        rig.Back();
        Assert.False(screen.IsOpen);
        Assert.True(rig.Scene.Paused);
        // The menu state is still the running match, because the pause and the settings screen lie
        // over it; only the scene's Paused flag tells the difference.
        Assert.Equal(MenuController.StateClassicRunning, rig.MenuState);
        rig.Press(Key.Pause);
        Assert.False(rig.Scene.Paused);
    }

    [Fact]
    public void The_window_is_remembered_unless_nothing_changed()
    {
        using var rig = new GameHarness(MatchGame.Options);
        // The window still has the placement it started with, so there is nothing to remember and
        // no file may appear.
        Settings(rig).RememberWindow();
        Assert.False(File.Exists(SettingsFile(rig)));
        // The negative x must survive the file unchanged: it is a valid position, as on a screen
        // to the left of the main one.
        rig.Scene.Window.Placement = new Engine.Hosting.WindowPlacement(-30, 40, 600, 1000);
        Settings(rig).RememberWindow();
        rig.Restart();
        Assert.Equal(new SettingsWindow(-30, 40, 600, 1000), Settings(rig).current.Window);
    }
}
