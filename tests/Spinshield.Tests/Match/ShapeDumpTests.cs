using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Match;

/// <summary>The state dump shows the shape's turns and the tutorial's step, so scripts can check them headless.</summary>
public sealed class ShapeDumpTests
{
    [Fact]
    public void The_dump_follows_the_shape_through_taps_and_the_tutorial_through_its_steps()
    {
        using var rig = new GameHarness(MatchGame.NewPlayer);
        var before = rig.Dump();
        Assert.Equal(0f, before.GetProperty("restAngle").GetSingle());
        Assert.Equal(-1, before.GetProperty("tutorialStep").GetInt32());

        rig.StartClassic(4);
        Assert.Equal(0, rig.Dump().GetProperty("tutorialStep").GetInt32());

        // The right arrow is a tap on the right half: a clockwise turn, and the tutorial's first step.
        rig.Press(Key.Right, frames: 30);
        var dump = rig.Dump();
        Assert.Equal(-90f, dump.GetProperty("restAngle").GetSingle());
        Assert.Equal(270f, dump.GetProperty("shapeAngle").GetSingle(), 2);
        Assert.Equal(1, dump.GetProperty("tutorialStep").GetInt32());

        rig.Press(Key.Left, frames: 30);
        rig.Press(Key.Left, frames: 30);
        dump = rig.Dump();
        Assert.Equal(90f, dump.GetProperty("restAngle").GetSingle());
        Assert.Equal(90f, dump.GetProperty("shapeAngle").GetSingle(), 2);
        Assert.Equal(2, dump.GetProperty("tutorialStep").GetInt32());
    }
}
