using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Presentation;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;

namespace Spinshield.Tests.Presentation;

/// <summary>
/// The Controls page through the real game: a key bound there turns the shape, is kept in the
/// settings file and comes back at the next start; a clash is refused and said; the defaults come
/// back whole. The stick turns the shape, and the tutorial names the keys after the keyboard.
/// </summary>
public sealed class ControlsTests
{
    private static readonly InputControl KeyA = InputControl.Key(KeyCode.A);

    private static string SettingsFile(GameHarness rig) => Path.Combine(rig.DataDirectory, SettingsStore.FileName);

    private static ControlsScreen OpenControls(GameHarness rig)
    {
        rig.Click(rig.Content.Desktop.settings.gear);
        rig.Click(rig.Content.Desktop.controls.row);
        var page = rig.Game.Desktop.controlsScreen;
        Assert.True(page.IsOpen);
        Assert.False(rig.Game.Desktop.settingsScreen.IsOpen);
        return page;
    }

    private static void PressControl(GameHarness rig, InputControl control, int frames = 1)
    {
        rig.Scene.Input.Queue(control);
        rig.Step(frames);
    }

    private static float Rest(GameHarness rig) => rig.ClassicField.shape.controller.bounceBackTargetAngle;

    [Fact]
    public void A_key_bound_on_the_page_turns_the_shape_is_kept_in_the_file_and_comes_back_at_the_next_start()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var t = rig.Content.Desktop.controls;
        var page = OpenControls(rig);
        rig.Click(t.actions.turnLeft);
        Assert.Equal(InputAction.TurnLeft, page.Capturing);
        PressControl(rig, KeyA);
        Assert.Null(page.Capturing);
        Assert.Equal("Turn left: A", page.StatusText);
        Assert.Contains("A", page.keys[0].Text.Split(", "));
        Assert.DoesNotContain("Left", page.keys[0].Text.Split(", "));
        Assert.Contains("\"turnLeft\"", File.ReadAllText(SettingsFile(rig)), StringComparison.Ordinal);

        // The back key leaves the page for the settings screen, then the screen for the main menu.
        rig.Back();
        Assert.False(page.IsOpen);
        Assert.True(rig.Game.Desktop.settingsScreen.IsOpen);
        rig.Back();
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);

        rig.Restart();
        Assert.Equal(1u << (int)InputAction.TurnLeft, rig.Scene.Input.Bindings.ActionsOf(KeyA));
        rig.StartClassic(3);
        var rest = Rest(rig);
        PressControl(rig, KeyA, 30);
        Assert.Equal(rest + 120f, Rest(rig));

        // Left is no longer a turn: it only moves a focus, and there is none to move in a match.
        rig.Press(Key.Left, 30);
        Assert.Equal(rest + 120f, Rest(rig));
        rig.Press(Key.Right, 30);
        Assert.Equal(rest, Rest(rig));
    }

    [Fact]
    public void A_clash_is_refused_and_said_and_reset_brings_the_games_own_keys_back()
    {
        using var rig = new GameHarness(MatchGame.Options);
        var t = rig.Content.Desktop.controls;
        var page = OpenControls(rig);
        var before = rig.Scene.Input.Bindings.ToNames();

        rig.Click(t.actions.turnLeft);
        PressControl(rig, InputControl.Key(KeyCode.P));
        Assert.Equal("P already does Pause: give that another key first", page.StatusText);
        Assert.Equal(before, rig.Scene.Input.Bindings.ToNames());
        Assert.False(File.Exists(SettingsFile(rig)));

        // Escape while waiting cancels and stays on the page.
        rig.Click(t.actions.fire);
        rig.Back();
        Assert.True(page.IsOpen);
        Assert.Equal(t.cancelled, page.StatusText);

        rig.Click(t.actions.fire);
        PressControl(rig, InputControl.Pad(PadButton.X));
        Assert.Contains("Pad X", page.keys[2].Text, StringComparison.Ordinal);
        Assert.Contains("\"bindings\"", File.ReadAllText(SettingsFile(rig)), StringComparison.Ordinal);

        rig.Click(t.reset);
        Assert.True(rig.Scene.Input.Bindings.IsDefault);
        Assert.Equal(before, rig.Scene.Input.Bindings.ToNames());
        Assert.DoesNotContain("bindings", File.ReadAllText(SettingsFile(rig)), StringComparison.Ordinal);
        Assert.Equal(t.resetDone, page.StatusText);
    }

    [Fact]
    public void The_stick_turns_the_shape_a_step_each_push_past_its_dead_zone()
    {
        using var rig = new GameHarness(MatchGame.Options);
        rig.StartClassic(4);
        var rest = Rest(rig);
        rig.Scene.Input.QueueStick(-0.3f);
        rig.Step(20);
        Assert.Equal(rest, Rest(rig));
        rig.Scene.Input.QueueStick(-0.9f);
        rig.Step(20);
        Assert.Equal(rest + 90f, Rest(rig));
        rig.Scene.Input.QueueStick(0f);
        rig.Step();
        rig.Scene.Input.QueueStick(0.8f);
        rig.Step(20);
        rig.Scene.Input.QueueStick(0f);
        rig.Step();
        rig.Scene.Input.QueueStick(0.8f);
        rig.Step(20);
        Assert.Equal(rest - 90f, Rest(rig));
    }

    [Fact]
    public void The_tutorial_names_taps_after_the_pointer_and_the_keys_after_the_keyboard_or_a_gamepad()
    {
        using var rig = new GameHarness(MatchGame.NewPlayer);
        var texts = rig.Content.Shape.tutorial;
        rig.StartClassic(3);
        var tutorial = rig.ClassicField.shape.tutorial;
        Assert.Equal(texts.tapRightText, tutorial.captions[0].Text);

        rig.Press(Key.Down);
        Assert.Equal(InputDevice.Keyboard, tutorial.CaptionsFor);
        Assert.Equal("Press Right to turn the shape clockwise", tutorial.captions[0].Text);
        Assert.Equal("Press Left to turn it back", tutorial.captions[1].Text);
        Assert.Equal("RIGHT", tutorial.tapWords[0].Text);

        // A rebinding shows at once, and a gamepad's press names the gamepad's control.
        rig.Game.Core.settings.Bind(InputAction.TurnRight, InputControl.Key(KeyCode.A + ('D' - 'A')));
        rig.Step();
        Assert.Equal("Press D to turn the shape clockwise", tutorial.captions[0].Text);
        PressControl(rig, InputControl.Pad(PadButton.DPadDown));
        Assert.Equal("Press Pad Right to turn the shape clockwise", tutorial.captions[0].Text);

        // The keys' turn takes the tutorial's first step; the pointer's press brings the taps back.
        PressControl(rig, InputControl.Key(KeyCode.A + ('D' - 'A')), 20);
        Assert.Equal(1, rig.ClassicField.shape.controller.tutorialState);
        rig.Tap(200f, 960f, 20);
        Assert.Equal(InputDevice.Touch, tutorial.CaptionsFor);
        Assert.Equal(texts.tapLeftText, tutorial.captions[1].Text);
        Assert.Equal("TAP", tutorial.tapWords[1].Text);
        Assert.Equal(2, rig.ClassicField.shape.controller.tutorialState);
    }
}
