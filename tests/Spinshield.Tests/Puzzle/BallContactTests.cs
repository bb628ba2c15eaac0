using System.Numerics;
using Spinshield.Engine.Physics;
using Spinshield.Puzzle;

namespace Spinshield.Tests.Puzzle;

/// <summary>What a ball's contacts do, through the real physics: a cell it leaves, a side it leaves, a board with no ball.</summary>
public sealed class BallContactTests
{
    /// <summary>One cell straight above the first ball, which flies up into it.</summary>
    private static PuzzleRig OneCellAbove(float effectProbability, string[]? effects = null) =>
        new(change: PuzzleRig.Board(1, 1, topLeft: new Vector2(0f, 5f), effectProbability: effectProbability, effects: effects, ballStart: new Vector2(0f, 3f), speed: new Vector2(0f, 5f)));

    [Theory]
    [InlineData(1, "", 1)]
    [InlineData(2, "", 2)]
    [InlineData(3, "", 3)]
    [InlineData(0, "", 0)]
    [InlineData(-1, "SpawnBall", 0)]
    [InlineData(-1, "DeployBouncers", 0)]
    public void A_ball_leaving_a_cell_takes_its_colour_runs_its_effect_says_it_in_words_and_breaks_it(int plainColor, string effect, int ballColor)
    {
        var isEffect = effect.Length > 0;
        var rig = OneCellAbove(isEffect ? 2f : 0f, isEffect ? new[] { effect } : null);
        rig.Step();
        var cell = Assert.Single(rig.Cells());
        if (!isEffect)
        {
            cell.Init(plainColor);
        }

        // A colour the ball cannot have before it meets the cell, so the change is seen.
        rig.Step();
        rig.BallController().ChangeColor(ballColor == 1 ? 2 : 1);
        var root = cell.SceneObject.Parent!;

        Assert.True(rig.StepUntil(() => root.IsDestroyed, 120), "the ball should meet the cell and break it");
        Assert.Empty(rig.Cells());
        Assert.Equal(ballColor, rig.BallController().ColorIndex);
        Assert.Same(rig.Field.colors.materials[ballColor], rig.Balls[0].GetComponentInChildren<Engine.Rendering.Renderer>()!.Material);

        rig.Step(3);
        if (isEffect)
        {
            Assert.Equal(new[] { rig.Content.effectWords.For(effect) }, rig.EffectTexts());
        }
        else
        {
            Assert.Empty(rig.EffectTexts());
        }

        Assert.Equal(effect == "SpawnBall" ? 2 : 1, rig.Balls.Count);
        Assert.Equal(effect == "DeployBouncers", rig.Field.bouncers.Deployed);

        // The rebound kept the ball's speed.
        Assert.True(rig.Balls[0].GetComponent<RigidBody>()!.Speed >= 5f - 0.01f);
    }

    [Theory]
    // Ball colour, colour of the side it meets, lost?
    [InlineData(2, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(0, 3, false)]
    [InlineData(0, 0, false)]
    public void A_coloured_ball_is_lost_on_a_side_of_another_colour_and_kept_on_its_own_or_a_white_side(int ballColor, int sideColor, bool lost)
    {
        // The ball falls straight onto side 0, which faces up at rest; the board is out of the way.
        var rig = new PuzzleRig(change: PuzzleRig.Board(1, 1, topLeft: new Vector2(-4.4f, 8.3f), effectProbability: 0f, ballStart: new Vector2(0f, 3.2f), speed: new Vector2(0f, -5f)));
        rig.Step(2);
        var ball = rig.Balls[0];
        rig.BallController().ChangeColor(ballColor);
        rig.Field.sides[0].SetColor(sideColor);
        var body = ball.GetComponent<RigidBody>()!;

        // Until it is gone, or back up and clear of the side (the contact has ended).
        Assert.True(rig.StepUntil(() => ball.IsDestroyed || (body.Velocity.Y > 0f && ball.Position.Y > 1.5f), 120), "the ball should reach the shape");
        Assert.Equal(lost, ball.IsDestroyed);
        Assert.Equal(lost ? 0 : 1, rig.Balls.Count);
        if (!lost)
        {
            Assert.Equal(ballColor, rig.BallController().ColorIndex);
        }
    }

    [Fact]
    public void With_no_ball_left_Lost_is_written_on_every_frame_and_never_before()
    {
        var rig = new PuzzleRig(change: PuzzleRig.Board(1, 1, topLeft: new Vector2(-4.4f, 8.3f), effectProbability: 0f, ballStart: new Vector2(0f, 3.2f), speed: new Vector2(0f, -5f)));
        rig.Step(2);
        rig.BallController().ChangeColor(2);
        rig.Field.sides[0].SetColor(1);
        Assert.Equal(0, rig.LostLines);

        Assert.True(rig.StepUntil(() => rig.Balls.Count == 0, 120));
        Assert.Equal(0, rig.LostLines);
        for (var i = 1; i <= 30; i++)
        {
            rig.Step();
            Assert.Equal(i, rig.LostLines);
        }
    }

    [Fact]
    public void A_white_ball_never_leaves_play_however_long_it_bounces()
    {
        // Only white cells: the ball stays white and meets the shape, the walls and the cells for a minute.
        var rig = new PuzzleRig(seed: 5);
        rig.Step();
        var cells = rig.Cells().Count;
        foreach (var cell in rig.Cells())
        {
            cell.Init(0);
            cell.effectMethodName = string.Empty;
        }

        var ball = rig.Balls[0];
        var area = rig.Content.playArea;
        for (var i = 0; i < 60 * 60; i++)
        {
            rig.Step();
            var p = ball.Position;
            Assert.InRange(p.X, area.center.X - (area.size.X / 2f), area.center.X + (area.size.X / 2f));
            Assert.InRange(p.Y, area.center.Y - (area.size.Y / 2f), area.center.Y + (area.size.Y / 2f));
        }

        Assert.Same(ball, Assert.Single(rig.Balls));
        Assert.Equal(0, rig.BallController().ColorIndex);
        Assert.Equal(0, rig.LostLines);
        Assert.True(rig.Cells().Count < cells, "a minute of play should break cells");
    }
}
