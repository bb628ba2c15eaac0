/*
 * Plays one new player's first classic match from tutorial to payout through pointer input.
 * Scripted taps and a swipe finish the tutorial, then a bot plays for a limited number of frames,
 * and the game runs on without input until the score screen appears. The coins read at the start
 * are compared with those after leaving that screen, so the whole run is one ordered sequence in
 * which later steps need the earlier ones.
 */
using Spinshield.Flow;
using Spinshield.Tests.Harness;
using Xunit.Abstractions;

namespace Spinshield.Tests.Match;

public sealed class BotMatchTests
{
    private readonly ITestOutputHelper output;

    public BotMatchTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_new_player_plays_the_tutorial_and_a_whole_match_by_taps_and_is_paid_what_the_run_made()
    {
        using var rig = new GameHarness(MatchGame.NewPlayer with { Seed = 21 });
        var coins = rig.State.coins;
        rig.StartClassic(3);

        // The tutorial: a tap on the right half, one on the left, then a swipe round the shape.
        var w = rig.Scene.Input.ScreenWidth;
        var h = rig.Scene.Input.ScreenHeight;
        rig.Tap(w * 0.8f, h * 0.5f, frames: 15);
        rig.Tap(w * 0.2f, h * 0.5f, frames: 15);
        Assert.Equal(2, rig.ClassicField.shape.controller.tutorialState);
        rig.PointerDown(w * 0.5f, h * 0.5f + 300f);
        rig.Step();
        // Six steps of 15 degrees trace a quarter circle of radius 300 round the centre: the
        // offset goes from (0, 300) through about (-78, 290) to (-300, 0).
        for (var i = 1; i <= 6; i++)
        {
            var a = i * 15f * MathF.PI / 180f;
            rig.PointerMove((w * 0.5f) - (300f * MathF.Sin(a)), (h * 0.5f) + (300f * MathF.Cos(a)));
            rig.Step();
        }

        rig.PointerUp();
        rig.Step(20);
        Assert.Equal(-1, rig.ClassicField.shape.controller.tutorialState);
        Assert.True(rig.Menu.classicGameController!.ActiveSelf);
        Assert.False(rig.ClassicField.shape.tutorialObject.ActiveSelf);

        var bot = new PlayerBot(rig.Scene, rig.ClassicField.shape.controller, rig.ClassicField.shape.receivers, reactionTime: 0.15f, slipChance: 0f);
        var frames = 0;
        var sawBonusOrCharge = false;
        // Ends after 2400 frames or when the run is lost; the state check after the loop tells the
        // two apart.
        while (rig.Menu.MenuState == MenuController.StateClassicRunning && frames < 60 * 40)
        {
            bot.BeforeStep();
            rig.Step();
            frames++;
            // Latched on each frame, because the charge may be back at zero by the end.
            sawBonusOrCharge |= rig.Classic.charge > 0;
        }

        // Forty seconds of sure play, then the player looks away until the run ends.
        Assert.Equal(MenuController.StateClassicRunning, rig.Menu.MenuState);
        var scoreSoFar = rig.Classic.score;
        Assert.True(scoreSoFar >= 12, $"a careful player should catch plenty in forty seconds (caught {scoreSoFar})");
        Assert.True(sawBonusOrCharge, "white balls steered to the charge side load the charge");
        Assert.True(rig.RunUntil(() => rig.Menu.MenuState == MenuController.StateClassicScore, 60 * 30));

        var score = rig.Menu.LastMatchScore;
        Assert.True(score >= scoreSoFar);
        // With no bonus, the payout checked below is the score alone.
        Assert.Equal(0, rig.Menu.LastMatchBonus);
        rig.Click(rig.Content.Classic.screens.menu);
        Assert.Equal(coins + score, rig.State.coins);
        output.WriteLine($"caught {score} with {bot.Taps} taps in {frames / 60f:F0} s");
    }
}
