/*
 * Checks the loading screen's two states and the turning of its spinner, on a small scene wired by
 * hand. Build sets the references LoadingScreen switches between; the state test then calls its
 * methods directly, while the spinner test adds a LoadingIco and steps the scene.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Flow;

namespace Spinshield.Tests.Flow;

public sealed class LoadingScreenTests
{
    private static (Engine.Scene Scene, LoadingScreen Screen, SceneObject Spinner, SceneObject Buttons, Label Text) Build()
    {
        var scene = new Engine.Scene(1, new EngineLog(echo: false));
        var root = scene.CreateObject("LoadingUI");
        var screen = root.AddComponent<LoadingScreen>();
        screen.loadingShape = scene.CreateObject("spinner", root);
        screen.buttons = scene.CreateObject("buttons", root);
        screen.text = scene.CreateObject("text", root).AddComponent<Label>();
        return (scene, screen, screen.loadingShape, screen.buttons, screen.text);
    }

    [Fact]
    public void Error_and_default_states_switch_spinner_message_and_buttons()
    {
        // Going from default to error and back shows that SetDefault undoes everything SetError
        // changed, the message included. No frame is stepped, so both calls must take effect at
        // once.
        var (_, screen, spinner, buttons, text) = Build();
        screen.SetDefault();
        Assert.True(spinner.ActiveSelf);
        Assert.False(buttons.ActiveSelf);
        Assert.Equal("Connecting", text.Text);

        screen.SetError("Cannot sign in");
        Assert.False(spinner.ActiveSelf);
        Assert.True(buttons.ActiveSelf);
        Assert.Equal("Cannot sign in", text.Text);

        screen.SetDefault();
        Assert.True(spinner.ActiveSelf);
        Assert.False(buttons.ActiveSelf);
        Assert.Equal("Connecting", text.Text);
    }

    [Fact]
    public void Spinner_turns_at_its_speed_and_keeps_the_other_two_angles()
    {
        var (scene, _, spinner, _, _) = Build();
        // X and Y start away from zero so that a turn which overwrote them would be noticed.
        spinner.LocalEulerAngles = new Vector3(10, 20, 0);
        spinner.AddComponent(new LoadingIco { speed = 90f });
        // Each frame adds 90 / 30 = 3 degrees, so reaching 93 requires the very first frame to
        // turn the spinner as well.
        for (var i = 0; i < 31; i++)
        {
            scene.Step(1f / 30f);
        }

        // Thirty-one frames of a thirtieth of a second at 90 degrees a second.
        Assert.Equal(93f, spinner.LocalEulerAngles.Z, 2);
        Assert.Equal(10f, spinner.LocalEulerAngles.X, 4);
        Assert.Equal(20f, spinner.LocalEulerAngles.Y, 4);
    }
}
