using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Replays;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Match;

namespace Spinshield.Tests.Replays;

/// <summary>A run keeps what each key or button did, not which key it was: it plays again the same whatever the bindings.</summary>
public sealed class ReplayActionsTests
{
    [Fact]
    public void A_match_turned_with_rebound_keys_and_the_stick_plays_again_to_the_same_end_on_the_games_own_keys()
    {
        using var rig = new GameHarness(MatchGame.Options with { Seed = 5 });
        rig.Game.Core.settings.Bind(InputAction.TurnLeft, InputControl.Key(KeyCode.A));
        rig.StartClassic(3);
        for (var i = 0; i < 12 && rig.MenuState == MenuController.StateClassicRunning; i++)
        {
            rig.Scene.Input.Queue(i % 3 == 0 ? InputControl.Key(KeyCode.A) : i % 3 == 1 ? InputControl.Key(KeyCode.Right) : InputControl.Key(KeyCode.Left));
            rig.Step(25);
            rig.Scene.Input.QueueStick(i % 2 == 0 ? -0.9f : 0f);
            rig.Step(25);
        }

        if (rig.MenuState == MenuController.StateClassicRunning)
        {
            rig.Back();
        }

        rig.Step();
        var recorded = rig.Game.Recorder.Finished!;
        var text = recorded.Write();
        Assert.Contains(" do turnLeft key\n", text, StringComparison.Ordinal);
        Assert.Contains(" do turnRight+focusNext key\n", text, StringComparison.Ordinal);
        Assert.Contains(" do turnLeft stick\n", text, StringComparison.Ordinal);

        // Left only moves a focus now: it is kept as that, and it turns nothing on replay either.
        Assert.Contains(" do focusPrevious key\n", text, StringComparison.Ordinal);

        var verdict = ReplayRun.Check(ReplayFile.Parse(text), rig.Content);
        Assert.Equal(recorded.Result, verdict.Simulated);
        Assert.True(verdict.Matches);
    }
}
