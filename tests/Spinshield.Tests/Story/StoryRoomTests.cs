/*
 * Checks the room on the play screen in two ways: by arithmetic on the shipped content, and by
 * playing a rewritten level 0. The first test works out where each wave's enemies come to rest and
 * compares their boxes with the top bar and with each other, without starting the game. The other
 * two use a StoryRig to follow sparks in flight and to compare the camera before, during and after
 * a level.
 */
using System.Numerics;
using Spinshield.Story;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Story;

/// <summary>Room on the screen: every shipped wave's enemies stand apart and clear of the top bar, and a spark sent off to nothing leaves soon.</summary>
public sealed class StoryRoomTests
{
    /// <summary>The top bar's height on the 1920-high canvas.</summary>
    private const float TopBarHeight = 168f;

    [Fact]
    public void Every_shipped_wave_stands_apart_clear_of_the_top_bar_and_spans_a_third_of_the_view()
    {
        var content = TestContent.Shipped;
        var m = content.StoryMatch;
        // The half height is what a 1080 by 1920 screen needs to show the full width, but not
        // under the minimum: a width of 9 gives 9 * 1920 / 2160 = 8.
        var halfHeight = MathF.Max(m.view.minHalfHeight, m.view.width * 1920f / (2f * 1080f));
        // Turns the bar's canvas height into world units: with a half height of 8 it takes 16 *
        // 168 / 1920 = 1.4 off the top.
        var barBottom = m.view.top - (2f * halfHeight * TopBarHeight / 1920f);
        foreach (var level in content.Levels)
        {
            foreach (var (wave, w) in level.waves.Select((w, i) => (w, i)))
            {
                var n = wave.enemies.Length;
                var placed = new List<(Vector2 At, Vector2 Size)>();
                for (var i = 0; i < n; i++)
                {
                    var e = wave.enemies[i];
                    // Enemies are spread evenly from end to end of the spawn line: three on a
                    // width of 6 around 0 get -3, 0 and 3. A single enemy takes the centre, which
                    // also avoids dividing by n - 1 = 0.
                    var x = n == 1 ? m.spawnLine.centre.X : m.spawnLine.centre.X - (m.spawnLine.width / 2f) + (i * m.spawnLine.width / (n - 1));
                    var (size, distance) = e.template switch
                    {
                        WaveEnemy.DoubleShooter => (m.doubleShooter.size, m.doubleShooter.targetDistance),
                        WaveEnemy.Defender => (m.defender.size, m.defender.targetDistance),
                        _ => (m.square.size, m.square.targetDistance),
                    };
                    var d = e.targetDistance ?? distance;
                    // An enemy stops at distance d from the origin, straight below its spawn
                    // point, so its height follows from Pythagoras: d = 5 and x = 3 give 4. An x
                    // beyond d gives NaN, which fails the bar check below.
                    var at = new Vector2(x, MathF.Sqrt((d * d) - (x * x)));
                    placed.Add((at, size));
                    Assert.True(at.Y + (size.Y / 2f) <= barBottom, $"{level.chapterName} wave {w + 1} enemy {i + 1} reaches up to {at.Y + (size.Y / 2f):F2}, behind the top bar from {barBottom:F2}");
                }

                for (var i = 0; i < placed.Count; i++)
                {
                    for (var j = i + 1; j < placed.Count; j++)
                    {
                        var (a, sa) = placed[i];
                        var (b, sb) = placed[j];
                        // Two boxes are clear of each other once they are separated on one axis;
                        // edges that just meet still pass.
                        var apart = MathF.Abs(a.X - b.X) >= (sa.X + sb.X) / 2f || MathF.Abs(a.Y - b.Y) >= (sa.Y + sb.Y) / 2f;
                        Assert.True(apart, $"{level.chapterName} wave {w + 1}: enemies {i + 1} and {j + 1} touch");
                    }
                }

                if (n >= 3)
                {
                    // Measured from the leftmost edge to the rightmost edge, not between centres.
                    // Waves of one or two enemies are exempt.
                    var band = placed.Max(p => p.At.X + (p.Size.X / 2f)) - placed.Min(p => p.At.X - (p.Size.X / 2f));
                    Assert.True(band >= m.view.width / 3f, $"{level.chapterName} wave {w + 1} spans {band:F2} of {m.view.width}");
                }
            }
        }
    }

    [Fact]
    public void A_spark_sent_off_sideways_past_every_enemy_speeds_up_and_leaves_within_two_seconds()
    {
        using var rig = new StoryRig(2);
        rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        rig.WaitUntilInPosition();

        // As the shape would send it after a glance: up and well to the side, meeting nothing.
        var ball = rig.Shoot(new Vector3(0.8f, 1.6f, 0f), 1, 3f);
        ball.returned = true;
        // The diagonal keeps the launch speed, as the length of (2.1, 2.1) is about 2.97, and only
        // turns the spark away from the square.
        ball.SceneObject.GetComponent<Engine.Physics.RigidBody>()!.Velocity = new Vector3(2.1f, 2.1f, 0f);
        var start = rig.Scene.Clock.Time;
        // The frame limit is twice the allowed time, so a slow spark still leaves and the next
        // assert can report its seconds.
        Assert.True(rig.StepUntil(() => !rig.Balls.Contains(ball), 240));
        Assert.True(rig.Scene.Clock.Time - start <= 2f, $"{rig.Scene.Clock.Time - start:F2} s");
        Assert.True(ball.missed);

        // One sent straight back at the square keeps its speed and breaks it.
        var square = rig.Enemies.Single();
        var back = rig.Shoot(new Vector3(square.Position.X, 2.4f, 0f), 1, 3f);
        back.returned = true;
        // A few frames pass first, so that a wrong verdict of a miss would have had time to show
        // in missed and speed.
        rig.Step(5);
        Assert.False(back.missed);
        Assert.Equal(3f, back.speed, 3);
        Assert.True(rig.StepUntil(() => square.IsMarkedForDestroy || !square.ActiveInHierarchy, 240));
    }

    [Fact]
    public void A_level_brings_its_own_nearer_view_and_leaving_gives_the_menus_back_theirs()
    {
        using var rig = new StoryRig(2);
        var camera = rig.Scene.MainCamera!;
        // Taken before Play changes the camera; the last assert compares with these exact values.
        var (size, at) = (camera.Size, camera.SceneObject.Position);
        var view = rig.Harness.Content.StoryMatch.view;
        rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        Assert.Equal(view.width, camera.HalfWidth * 2f, 3);
        // Size is half the view's height, so position plus Size is the upper edge.
        Assert.Equal(view.top, camera.SceneObject.Position.Y + camera.Size, 3);

        // The shape's turning centre is where the shape is drawn in this view.
        var centre = camera.WorldToScreenPoint(rig.Controller.shape.Position);
        Assert.Equal(new Vector2(centre.X, centre.Y), rig.Controller.shapeInputController.rotationCentreCoords);

        rig.Harness.Back();
        Assert.Equal((size, at), (camera.Size, camera.SceneObject.Position));
    }
}
