/*
 * Runs the effects by calling ApplyEffect on a cell straight after setting its effectMethodName,
 * without any ball meeting it, and then reads the outcome from the rig: balls, side colours,
 * bouncers and the words shown. Started prepares a rig and a cell for the first two tests; the
 * name has to be set before each call, as it decides what the call does. The last test leaves the
 * cell out and deploys the bouncers directly, stepping the scene clock to find the frame they go
 * down in.
 */
using Spinshield.Puzzle;

namespace Spinshield.Tests.Puzzle;

/// <summary>The four effects of the effect cells, run by name, and the bouncers they raise.</summary>
public sealed class EffectTests
{
    /// <summary>The mode running on its shipped board, with its first ball and its sides started.</summary>
    private static (PuzzleRig Rig, HexInfo Cell) Started()
    {
        var rig = new PuzzleRig(seed: 9);
        rig.Step(2);
        var cell = rig.Cells()[0];
        cell.Init(HexInfo.EffectColor);
        // No contact happens here, so what the effects act on is handed to the cell by hand before
        // ApplyEffect is called.
        cell.ball = rig.Field.ball;
        cell.shapeReferencer = rig.Field.shape.referencer;
        cell.bouncer = rig.Field.bouncers;
        return (rig, cell);
    }

    [Theory]
    [InlineData("SpawnBall")]
    [InlineData("ChangeShapeColor")]
    [InlineData("ResetShapeColor")]
    [InlineData("DeployBouncers")]
    [InlineData("")]
    [InlineData("ApplyEffect")]
    [InlineData("Start")]
    [InlineData("spawnball")]
    public void Each_effect_does_its_own_thing_and_says_it_in_words_and_other_names_do_nothing(string effect)
    {
        var (rig, cell) = Started();
        if (effect == "ResetShapeColor")
        {
            // Two sides are whitened first, leaving 0, 2, 0, so that a reset to 1, 2, 3 shows as a
            // change.
            rig.Field.sides[0].SetColor(0);
            rig.Field.sides[2].SetColor(0);
        }

        // Taken after the whitening, so the comparisons below see what the effect alone did.
        var sidesBefore = rig.SideColors;
        cell.effectMethodName = effect;
        cell.ApplyEffect();

        // The lookup is exact and minds case: "spawnball" is not "SpawnBall", and the name of a
        // real method such as ApplyEffect counts only if it is listed.
        var known = Array.IndexOf(HexInfo.EffectNames, effect) >= 0;
        switch (effect)
        {
            case "SpawnBall":
                Assert.Equal(2, rig.Balls.Count);
                var made = rig.Balls[1];
                // Checked before any further step, so the new ball has not yet moved from the
                // cell's place.
                Assert.Equal(cell.SceneObject.Position, made.Position);
                Assert.Same(rig.Field.puzzleGameController, made.GetComponent<PuzzleBallController>()!.gameController);
                Assert.Equal(0, made.GetComponent<PuzzleBallController>()!.ColorIndex);
                break;
            case "ChangeShapeColor":
                // Which side turns white is not fixed, so the changed one is searched for: there
                // must be exactly one, and it must now be 0.
                var changed = Enumerable.Range(0, 3).Where(i => rig.SideColors[i] != sidesBefore[i]).ToList();
                Assert.Equal(0, rig.SideColors[Assert.Single(changed)]);
                break;
            case "ResetShapeColor":
                Assert.Equal(new[] { 1, 2, 3 }, rig.SideColors);
                Assert.Equal(rig.Field.colors.materials[1], rig.Field.sides[0].SceneObject.GetComponentInChildren<Engine.Rendering.Renderer>()!.Material);
                break;
            case "DeployBouncers":
                Assert.True(rig.Field.bouncers.Deployed);
                Assert.All(rig.Field.bouncers.bouncers, b => Assert.True(b.ActiveSelf));
                break;
        }

        if (!known)
        {
            Assert.Single(rig.Balls);
            Assert.Equal(sidesBefore, rig.SideColors);
            Assert.False(rig.Field.bouncers.Deployed);
        }

        // The words are read two frames after the call; an unknown name must leave none even then.
        rig.Step(2);
        Assert.Equal(known ? new[] { rig.Content.effectWords.For(effect) } : Array.Empty<string>(), rig.EffectTexts());
    }

    [Fact]
    public void A_white_side_accepts_a_ball_of_any_colour_until_the_colours_are_reset()
    {
        var (rig, cell) = Started();
        cell.effectMethodName = "ChangeShapeColor";
        // Stops once all three sides are white, and after 20 calls at most, so an effect that no
        // longer whitens sides fails the assertion below instead of hanging.
        for (var i = 0; i < 20 && rig.SideColors.Count(c => c == 0) < 3; i++)
        {
            cell.ApplyEffect();
        }

        Assert.Equal(new[] { 0, 0, 0 }, rig.SideColors);
        cell.effectMethodName = "ResetShapeColor";
        cell.ApplyEffect();
        Assert.Equal(new[] { 1, 2, 3 }, rig.SideColors);
        // Whitening changes a side's colour but not its DefaultColor, which still holds what the
        // reset gives back.
        Assert.Equal(new[] { 1, 2, 3 }, rig.Field.sides.Select(s => s.DefaultColor).ToArray());
    }

    [Fact]
    public void Bouncers_are_hidden_until_deployed_and_stay_up_exactly_deployDuration_after_the_last_deployment()
    {
        // Quarter-second frames keep the clock exact, so the strict end can be pinned.
        var rig = new PuzzleRig(change: c => c with { bouncers = c.bouncers with { deployDuration = 1f } });
        var bouncers = rig.Field.bouncers;
        rig.Step(5, 0.25f);
        // Five frames read 1.0, not 1.25, so the times below are counted from this clock value and
        // not from the number of frames.
        Assert.Equal(1f, rig.Scene.Clock.Time);
        Assert.False(bouncers.Deployed);
        Assert.All(bouncers.bouncers, b => Assert.False(b.ActiveSelf));
        Assert.Equal(2, bouncers.bouncers.Length);

        bouncers.DeployBouncers();
        Assert.Equal(1f, bouncers.LastDeployTime);

        // Time 2.0 is not past 1.0 + 1.0: still up. At 2.25 they go.
        rig.Step(4, 0.25f);
        Assert.Equal(2f, rig.Scene.Clock.Time);
        Assert.True(bouncers.Deployed);
        Assert.All(bouncers.bouncers, b => Assert.True(b.ActiveSelf));
        rig.Step(1, 0.25f);
        Assert.False(bouncers.Deployed);
        Assert.All(bouncers.bouncers, b => Assert.False(b.ActiveSelf));

        // Deployed at 3.0 and again at 3.5: up until 4.5 included, down at 4.75.
        rig.Step(3, 0.25f);
        bouncers.DeployBouncers();
        rig.Step(2, 0.25f);
        bouncers.DeployBouncers();
        Assert.Equal(3.5f, bouncers.LastDeployTime);
        rig.Step(3, 0.25f);
        // This is past 3.0 + 1.0, where the first deployment alone would have ended, so bouncers
        // still up show that the second one restarted the time.
        Assert.Equal(4.25f, rig.Scene.Clock.Time);
        Assert.True(bouncers.Deployed);
        rig.Step(1, 0.25f);
        Assert.True(bouncers.Deployed);
        rig.Step(1, 0.25f);
        Assert.False(bouncers.Deployed);
        Assert.All(bouncers.bouncers, b => Assert.False(b.ActiveSelf));
    }
}
