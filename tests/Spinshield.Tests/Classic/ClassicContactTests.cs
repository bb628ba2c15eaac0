/*
 * Covers what happens when balls touch things in the classic game. Most tests build a ClassicRig,
 * start a match, silence its own releases, spawn chosen balls and step the scene until they have
 * landed; then they compare score, bonus, charge and the match state. The last two leave the rig
 * out and check in a bare scene how a ball's speed is set at its start and restored after a
 * contact. Physics runs only when the scene is stepped, so a result has to be awaited before it is
 * asserted.
 */
using System.Numerics;
using System.Reflection;
using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Engine.Physics;

namespace Spinshield.Tests.Classic;

public sealed class ClassicContactTests
{
    /// <summary>
    /// On the four-sided shape at rest, spawner i's balls meet side i, whose colour is i + 1 unless
    /// the case recolours it. The match starts at score 10, bonus 4.
    /// </summary>
    [Theory]
    [InlineData(1, 2, -1, 3, false, 11, 4, 0, false)] // colour 2 on its own side: a point
    [InlineData(0, 2, 0, 3, false, 11, 4, 0, false)] // colour 2 on a white side: a point
    [InlineData(2, 2, -1, 3, false, 10, 4, 0, true)] // colour 2 on colour 3: the end
    [InlineData(0, 1, -1, 0, true, 11, 4, 0, false)] // a coloured ball on the charge side earns no charge
    [InlineData(1, 0, -1, 1, true, 10, 5, 1, false)] // white on the charge side, bonus on: bonus and charge
    [InlineData(1, 0, -1, 2, true, 10, 5, 0, false)] // white elsewhere, bonus on: bonus only
    [InlineData(3, 0, -1, 3, false, 10, 4, 1, false)] // white on the charge side, no bonus: charge only
    [InlineData(3, 0, -1, 0, false, 10, 4, 0, false)] // white elsewhere, no bonus: nothing
    public void A_ball_on_a_side_scores_charges_or_ends_the_match_then_vanishes(
        int lane, int ballColor, int sideColor, int chargeSide, bool whiteBonus, int score, int bonus, int charge, bool lost)
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(4, 0f, 10, 4, whiteBonus);
        // Keeps the match from releasing balls of its own, so that the one spawned below is the
        // only one to count.
        rig.Quiet();
        rig.ChargeSide(4, chargeSide);
        // A sideColor of -1 leaves the side's own colour. Zero is a real value, white, which is
        // why the test is for zero or more.
        if (sideColor >= 0)
        {
            rig.Side(4, lane).color = sideColor;
        }

        rig.Spawner(lane).Spawn(ballColor);
        rig.Step();
        Assert.Equal(1, rig.Balls);
        Assert.True(rig.StepUntil(() => rig.Balls == 0), "the ball should meet the shape and vanish");

        Assert.Equal((score, bonus, charge), (rig.Match.score, rig.Match.bonus, rig.Match.charge));
        // The field initialized is a number used as a flag: 1 while the match runs and 0 once it
        // is lost.
        Assert.Equal(lost ? 0 : 1, rig.Match.initialized);
        Assert.Equal(lost ? 1 : 0, rig.LogCount("Lost with score"));
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Match.scoreText!.Text);
    }

    [Fact]
    public void Charge_keeps_counting_past_the_maximum_while_the_meter_stays_full()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(2, 0f, 0, 0, false);
        rig.Quiet();
        rig.Match.maxCharge = 2;
        rig.ChargeSide(2, 0);
        var nuke = rig.Field.chargeSlider.nukeAnimation!;
        // With a maximum of 2, the second white ball (i is 1) fills the meter and starts the
        // animation. It is stopped there by hand, so if the third or fourth ball started it again,
        // the last assertion would find it playing.
        for (var i = 0; i < 4; i++)
        {
            rig.Spawner(0).Spawn(0);
            rig.Step();
            Assert.True(rig.StepUntil(() => rig.Balls == 0));
            if (i == 1)
            {
                Assert.True(nuke.IsPlaying);
                nuke.Stop();
            }
        }

        Assert.Equal(4, rig.Match.charge);
        // The count reaches 4 while the bar stays at full scale 1, so charge must not be read as a
        // share of the meter without a limit.
        Assert.Equal(1f, rig.Field.chargeSlider.slider!.HorizontalScale);
        Assert.Equal(1, rig.Field.chargeSlider.charged);
        Assert.True(rig.Field.chargeButton.ActiveSelf);
        Assert.False(nuke.IsPlaying, "the full animation plays once per filling");
    }

    [Fact]
    public void Two_mismatches_in_one_step_end_the_match_twice()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(4, 0f, 3, 0, false);
        rig.Quiet();

        // The left and right lanes are equally far and equally fast: both balls land in the same step.
        rig.Spawner(1).Spawn(4);
        // Side 1 has colour 2 and side 3 has colour 4, so balls of colours 4 and 2 in these lanes
        // are both mismatches.
        rig.Spawner(3).Spawn(2);
        rig.Step();
        Assert.True(rig.StepUntil(() => rig.Balls == 0));

        // The second contact is still handled after the first has ended the match, so the score is
        // logged twice. Code that runs on a loss must bear being run again in the same step.
        Assert.Equal(2, rig.LogCount("Lost with score 3"));
        Assert.Equal(0, rig.Match.initialized);
    }

    [Fact]
    public void A_contact_with_something_that_is_not_a_side_changes_nothing()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(4, 0f, 0, 0, true);
        rig.Quiet();
        var post = rig.Scene.CreateObject("Post", rig.View);
        post.LocalPosition = new Vector3(0f, 4f, 0f);
        // The post stands between spawner 0, straight above, and the shape. The ball has colour 2
        // and side 0 has colour 1, so if the ball got past the post the match would end and the
        // check would fail.
        post.AddComponent(new BoxCollider { Size = new Vector2(2f, 0.3f) });
        var hits = post.AddComponent<Hits>();

        rig.Spawner(0).Spawn(2);
        rig.Step();
        Assert.True(rig.StepUntil(() => hits.Count > 0, 240));
        // A few more steps give a wrong removal or a late score change time to show.
        rig.Step(5);

        Assert.Equal(1, rig.Balls);
        Assert.Equal((0, 0, 0, 1), (rig.Match.score, rig.Match.bonus, rig.Match.charge, rig.Match.initialized));
    }

    [Fact]
    public void A_ball_that_leaves_the_kill_zone_is_removed_and_other_objects_are_not()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(2, 0f, 0, 0, false);
        rig.Quiet();
        rig.Spawner(0).Spawn(1);
        rig.Step(2);
        var ball = rig.Scene.Roots.Single(o => o.Tag == "Ball" && !o.IsDestroyed);
        // Sends the ball up and away from the shape, so it must go out through the zone's edge and
        // cannot vanish by a contact with a side.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 30f, 0f);

        var crate = rig.Scene.CreateObject("Crate");
        crate.LocalPosition = new Vector3(-3f, 0f, 0f);
        crate.AddComponent(new RigidBody { Velocity = new Vector3(-30f, 0f, 0f) });
        crate.AddComponent(new CircleCollider { Radius = 0.2f });
        // The crate shares the ball's layer and also has a body and a collider, so what sets it
        // apart is that it lacks the "Ball" tag.
        crate.Layer = rig.Content.ball.layer;

        rig.Step(60);
        Assert.Equal(0, rig.Balls);
        Assert.False(crate.IsDestroyed);
        // Proves that the crate really went past the edge and its band; otherwise its survival
        // would mean nothing.
        Assert.True(crate.Position.X < -(rig.Content.match.killZone.X / 2f) - rig.Content.match.killZoneBand);
    }

    [Fact]
    public void The_ball_initializer_jitters_the_start_and_restores_the_speed_after_a_slowing_contact()
    {
        var scene = new Engine.Scene(4, new EngineLog(echo: false));
        var wall = scene.CreateObject("Wall");
        wall.LocalPosition = new Vector3(3f, 0f, 0f);
        wall.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 6f), Material = new PhysicsMaterial(0.5f, 0f) });

        var ball = scene.CreateObject("Ball");
        var body = ball.AddComponent(new RigidBody { FixedRotation = true });
        ball.AddComponent(new CircleCollider { Radius = 0.2f });
        var init = ball.AddComponent(new BallInitializer { speed = new Vector3(4f, 0f, 0f) });
        scene.Step(1f / 60f);

        Assert.Same(body, init.rb);
        var start = body.Velocity;
        // The start velocity may differ from the authored one by a vector of length 1 at most, and
        // the next check demands that it does differ.
        Assert.InRange(Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(4f, 0f)), 0f, 1f);
        Assert.NotEqual(new Vector3(4f, 0f, 0f), start);

        // Rebounding at half speed, then raised back to the authored speed once the contact ends.
        for (var i = 0; i < 120 && body.Velocity.X > 0f; i++)
        {
            scene.Step(1f / 60f);
        }

        // The loop ends on the step that turns the ball round, and these further steps let the
        // contact end, which is when the speed is raised. The ball arrives at 5 or less and
        // rebounds at about half that, so without the raise it would stay well below 4.
        scene.Step(1f / 60f);
        scene.Step(1f / 60f);
        Assert.True(body.Velocity.X < 0f);
        Assert.Equal(4f, body.Speed, 3);
    }

    /// <summary>
    /// Only the length of the authored speed counts, not its direction: (1, 0) becomes (4, 0)
    /// although the authored vector points up. A ball at rest has no direction to follow and stays
    /// at rest, and one at 6 is already faster than 4 and is not slowed.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 4f, 0f)]
    [InlineData(0f, -2f, 0f, -4f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-6f, 0f, -6f, 0f)]
    public void After_a_contact_a_slow_ball_is_raised_to_the_authored_speed_along_its_way(float vx, float vy, float ex, float ey)
    {
        var scene = new Engine.Scene(4, new EngineLog(echo: false));
        var ball = scene.CreateObject("Ball");
        var body = ball.AddComponent(new RigidBody());
        ball.AddComponent(new CircleCollider { Radius = 0.2f });
        var init = ball.AddComponent(new BallInitializer { speed = new Vector3(0f, 4f, 0f) });
        // The initializer sets its own start velocity during this step, so the velocity under test
        // has to be assigned afterwards or it would be overwritten.
        scene.Step(1f / 60f);
        body.Velocity = new Vector3(vx, vy, 0f);

        // The handler is not public, so it is called by name through reflection. Renaming it still
        // compiles, but this test then fails at run time.
        typeof(BallInitializer).GetMethod("OnContactEnd", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(init, new object[] { new Contact(scene.CreateObject("Other"), Vector2.Zero) });

        Assert.Equal(ex, body.Velocity.X, 4);
        Assert.Equal(ey, body.Velocity.Y, 4);
    }

    /// <summary>
    /// Counts the contacts that begin on its object, so that a test can wait for a ball to land
    /// instead of guessing a number of steps.
    /// </summary>
    private sealed class Hits : Component
    {
        public int Count;

        protected override void OnContactBegin(in Contact contact) => Count++;
    }
}
