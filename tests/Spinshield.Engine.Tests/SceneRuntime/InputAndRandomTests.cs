/*
 * Checks two sources a frame draws on: queued pointer events, which Scene.Step turns into flags
 * lasting one frame, and SeededRandom, whose draws depend on its seed and on the order of calls.
 * The input tests queue events first and read the flags after the step.
 */
using Spinshield.Engine;

namespace Spinshield.Engine.Tests.SceneRuntime;

public sealed class InputAndRandomTests
{
    [Fact]
    public void Down_and_up_in_one_frame_are_both_seen()
    {
        var scene = new Scene(log: new EngineLog(echo: false));
        scene.Input.Queue(InputEventKind.PointerDown, 10, 20);
        scene.Input.Queue(InputEventKind.PointerUp);
        scene.Step(1 / 60f);
        Assert.True(scene.Input.PointerDown);
        Assert.True(scene.Input.PointerUp);
        Assert.False(scene.Input.PointerHeld);
        Assert.Equal(new System.Numerics.Vector2(10, 20), scene.Input.PointerPosition);

        scene.Step(1 / 60f);
        Assert.False(scene.Input.PointerDown);
        Assert.False(scene.Input.PointerUp);
    }

    [Fact]
    public void Up_without_a_press_is_not_a_release()
    {
        var scene = new Scene(log: new EngineLog(echo: false));
        scene.Input.Queue(InputEventKind.PointerUp);
        scene.Step(1 / 60f);
        Assert.False(scene.Input.PointerUp);
    }

    [Fact]
    public void Same_seed_same_draws_and_ranges_hold()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            // The integer range leaves out its upper end: Range(2, 5) gives 2, 3 or 4.
            var n = a.Range(2, 5);
            Assert.Equal(n, b.Range(2, 5));
            Assert.InRange(n, 2, 4);
            var f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
            Assert.True(a.InsideUnitSphere().LengthSquared() <= 1f);
            Assert.True(a.InsideUnitCircle().LengthSquared() <= 1f);
            // The second generator must make the same calls in the same order, or the two
            // sequences would drift apart and the next comparison would fail.
            b.InsideUnitSphere();
            b.InsideUnitCircle();
        }

        // An empty range returns its lower bound instead of failing.
        Assert.Equal(3, a.Range(3, 3));
        Assert.NotEqual(new SeededRandom(1).NextUInt(), new SeededRandom(2).NextUInt());
    }

    [Fact]
    public void Integer_draws_reach_every_value_of_the_range()
    {
        var r = new SeededRandom(7);
        var seen = new int[4];
        for (var i = 0; i < 400; i++)
        {
            seen[r.Range(0, 4)]++;
        }

        // 400 draws over four values average 100 each; the band of 40 either way allows for
        // chance, and the fixed seed makes the counts repeat on each run.
        Assert.All(seen, count => Assert.InRange(count, 60, 140));
    }
}
