/*
 * Follows a classic match through its life: starting, releasing balls, firing the charge, losing
 * and starting again. Initialize sets up the spawners, score and clock; after that each scene step
 * lets the match decide whether a ball is due, at a rate read from a curve over the match time.
 * Several tests change the curve, distances or speeds before Initialize, so that balls stay in
 * flight and releases can be counted alone. The tests read the match's public fields, such as
 * lastSpawn, gameStartTime and charge, together with the objects in the scene.
 */
using System.Numerics;
using Spinshield.Classic;
using Spinshield.Engine.Animation;

namespace Spinshield.Tests.Classic;

public sealed class ClassicMatchTests
{
    [Theory]
    [InlineData(2, new[] { 0f, 180f })]
    [InlineData(3, new[] { 0f, 120f, 240f })]
    [InlineData(4, new[] { 0f, 90f, 180f, 270f })]
    public void Spawners_stand_evenly_about_the_shape_and_aim_at_it(int sides, float[] angles)
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(sides, 0f, 0, 0, false);

        Assert.Equal(sides, rig.Match.spawners.Count);
        for (var i = 0; i < sides; i++)
        {
            var theta = angles[i] * MathF.PI / 180f;
            // Angles run anticlockwise from straight up. At 90 degrees this gives (-1, 0), so
            // spawner 1 of four stands on the left and its balls fly to the right.
            var up = new Vector3(-MathF.Sin(theta), MathF.Cos(theta), 0f);
            var s = rig.Spawner(i);
            AssertClose(up * rig.Content.match.spawnerDistance, rig.Match.spawners[i].Position);
            AssertClose(-up, s.spawnDirection);
            Assert.Same(rig.ControllerObject, s.gameController);
            Assert.Same(rig.Match.ball, s.ball);

            // Four sides: the left and right lanes (odd i) are 1.2 times slower.
            var expected = sides == 4 && i % 2 == 1 ? rig.Content.match.spawnSpeed / 1.2f : rig.Content.match.spawnSpeed;
            Assert.Equal(expected, s.spawnSpeed, 5);
        }
    }

    [Fact]
    public void A_released_ball_flies_at_its_spawners_speed_and_colour()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(4, 0f, 0, 0, false);
        rig.Quiet();
        rig.Spawner(1).Spawn(3);
        rig.Step(2);

        var ball = Assert.Single(rig.Scene.Roots, o => o.Tag == "Ball" && !o.IsDestroyed);
        var c = ball.GetComponent<ClassicBallController>()!;
        Assert.Equal(3, c.color);
        // The colour number is also the index into the materials, so the look of a ball and its
        // matching rule cannot differ.
        Assert.Same(rig.Field.colors.materials[3], ball.GetComponent<Engine.Rendering.Renderer>()!.Material);
        var v = ball.GetComponent<Engine.Physics.RigidBody>()!.Velocity;
        AssertClose(new Vector3(rig.Content.match.spawnSpeed / 1.2f, 0f, 0f), v);
    }

    [Fact]
    public void A_fresh_match_shows_zero_and_releases_its_first_ball_on_its_first_frame()
    {
        var rig = new ClassicRig();
        // Old text is planted so that the "0" below can only have been written by Initialize.
        rig.Match.scoreText!.Text = "77";
        rig.Match.Initialize(3, 0f, 0, 0, false);
        Assert.Equal("0", rig.Match.scoreText.Text);
        Assert.Equal(0, rig.Match.charge);
        Assert.Equal(1, rig.Match.initialized);
        Assert.Equal(0f, rig.Field.chargeSlider.slider!.HorizontalScale);

        rig.Step();
        Assert.Equal(rig.Scene.Clock.Time, rig.Match.lastSpawn);
        Assert.Equal(1, rig.Balls);
    }

    /// <summary>
    /// The handicap puts the start of the match into the past. At 25 of 50 seconds the curve is
    /// half way, so the rate is (0.5 + 1) x 1.3 = 1.95 balls a second; at 90 it is held at the end
    /// value, 2.5 x 1.3 = 3.25.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    [InlineData(90f)]
    public void Releases_follow_the_curve_from_where_the_match_clock_stands(float timeHandicap)
    {
        var rig = new ClassicRig();
        rig.Match.transitionCurve = Curve.Linear(0f, 0.5f, 1f, 2.5f);
        rig.Match.transitionTime = 50f;
        rig.Match.transitionScale = 1.3f;
        // Far spawners and very slow balls keep every ball from reaching the shape during the run,
        // as a mismatch would end the match and stop the releases. The values are set before
        // Initialize, which sets up the spawners. The kill zone is hidden so that it does not
        // remove balls so far out.
        rig.Match.spawnerDistance = 200f;
        rig.Match.spawnSpeed = 0.01f;
        rig.Field.killZone.Hide();
        rig.Match.Initialize(2, timeHandicap, 7, 3, false);
        var start = rig.Match.gameStartTime;
        Assert.Equal(rig.Scene.Clock.Time - timeHandicap, start, 4);
        Assert.Equal("7", rig.Match.scoreText!.Text);
        Assert.Equal(3, rig.Match.bonus);

        var releases = new List<float>();
        for (var frame = 0; frame < 600; frame++)
        {
            rig.Step();
            // The match stores the clock's own value on release, so exact equality is right here
            // and holds only on the frame of a release.
            if (rig.Match.lastSpawn == rig.Scene.Clock.Time)
            {
                releases.Add(rig.Scene.Clock.Time);
            }
        }

        // Each release comes on the first frame later than one interval of the curve's rate at that frame.
        Assert.Equal(rig.Scene.Clock.Time - 600 * ClassicRig.Dt + ClassicRig.Dt, releases[0], 4);
        for (var k = 1; k < releases.Count; k++)
        {
            // Repeats the expected rate outside the match: the curve from 0.5 to 2.5 over 50
            // seconds, held at both ends, times the scale 1.3.
            var rateAt = (float t) => (0.5f + (2f * Math.Clamp((t - start) / 50f, 0f, 1f))) * 1.3f;
            var gap = releases[k] - releases[k - 1];
            Assert.True(gap > 1f / rateAt(releases[k]) - 1e-4f, $"release {k} came early");
            // One frame earlier the gap must still have been too short for the rate of that
            // moment. Together with the check above, this pins each release to a single frame.
            Assert.True(gap - ClassicRig.Dt <= 1f / rateAt(releases[k] - ClassicRig.Dt) + 1e-4f, $"release {k} came a frame late");
        }

        // Takes the rate at the middle of the ten-second run as the average. Without a handicap it
        // is (0.5 + 0.2) x 1.3 = 0.91, about 9 balls, and the range allows 7 to 11.
        var expectedRate = (0.5f + (2f * Math.Clamp((timeHandicap + 5f) / 50f, 0f, 1f))) * 1.3f;
        Assert.InRange(releases.Count, (int)(10f * expectedRate * 0.85f), (int)(10f * expectedRate * 1.15f) + 1);
    }

    [Fact]
    public void Colours_and_spawners_are_drawn_evenly_at_one_ball_a_frame_at_most()
    {
        var rig = new ClassicRig(seed: 9);
        // A thousand balls a second is far more than there are frames, so a ball is due on every
        // frame and the limit of one a frame is what shows.
        rig.Match.transitionCurve = Curve.Constant(1000f);
        rig.Match.spawnerDistance = 300f;
        rig.Match.spawnSpeed = 0.001f;
        rig.Field.killZone.Hide();
        rig.Match.Initialize(3, 0f, 0, 0, false);
        var colours = new int[4];
        var lanes = new int[3];
        for (var frame = 1; frame <= 800; frame++)
        {
            rig.Step();
            Assert.Equal(frame, rig.Balls);
        }

        foreach (var o in rig.Scene.Roots)
        {
            if (o.Tag == "Ball")
            {
                colours[o.GetComponent<ClassicBallController>()!.color]++;
                // Turns a ball's position back into its lane: the angle from straight up, divided
                // by 120 and rounded. A ball just short of 360 degrees rounds to 3, which the last
                // remainder brings back to lane 0. This works because the balls have hardly moved
                // from their spawners.
                lanes[(int)MathF.Round(((MathF.Atan2(-o.Position.X, o.Position.Y) * 180f / MathF.PI) + 360f) % 360f / 120f) % 3]++;
            }
        }

        // Colours 0 to 3 share 800 balls, about 200 each, and three lanes get about 267 each. The
        // ranges leave room for chance, and the fixed seed is there to keep the draw repeatable.
        Assert.All(colours, n => Assert.InRange(n, 150, 250));
        Assert.All(lanes, n => Assert.InRange(n, 210, 330));
    }

    [Fact]
    public void The_last_release_time_carries_into_the_next_match()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(2, 0f, 0, 0, false);
        rig.Step(3);
        var last = rig.Match.lastSpawn;
        rig.Match.Lost();
        rig.Step();
        Assert.Equal(last, rig.Match.lastSpawn);

        // A rate of one ball in ten seconds: the new match waits out the interval from the old release.
        rig.Match.transitionCurve = Curve.Constant(0.1f);
        // Initialize leaves lastSpawn alone. The interval is now ten seconds and only a few frames
        // have passed since the old release, so this first frame brings no ball, unlike that of a
        // fresh match.
        rig.Match.Initialize(2, 0f, 0, 0, false);
        rig.Step();
        Assert.Equal(last, rig.Match.lastSpawn);
    }

    [Fact]
    public void A_hidden_controller_releases_nothing_and_the_tutorials_end_restarts_the_clock()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(3, 0f, 0, 0, false);
        rig.ControllerObject.Hide();
        rig.Step(120);
        Assert.Equal(0, rig.Balls);

        rig.ControllerObject.Show();
        // Moves the start of the match to now, so the time spent hidden does not push the release
        // rate along the curve.
        rig.Match.ResetTime();
        Assert.Equal(rig.Scene.Clock.Time, rig.Match.gameStartTime);
        rig.Step();
        Assert.Equal(1, rig.Balls);
    }

    [Fact]
    public void Lost_clears_the_field_hides_the_shape_resets_the_meter_and_logs_the_score()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(4, 0f, 12, 2, false);
        rig.Match.charge = 2;
        rig.Field.chargeSlider.Set(1f);
        rig.Step(5);
        // Copied before the loss, so that these very objects can be checked for destruction
        // afterwards.
        var spawners = rig.Match.spawners.ToArray();

        rig.Match.Lost();
        rig.Step();

        Assert.Equal(0, rig.Match.initialized);
        Assert.Equal(0, rig.Balls);
        Assert.All(spawners, s => Assert.True(s.IsDestroyed));
        // The list still holds the four destroyed spawners after a loss, so its count does not
        // tell whether a match is running.
        Assert.Equal(4, rig.Match.spawners.Count);
        // The shapes are indexed from two sides up, so the four-sided one has index 2.
        Assert.False(rig.Field.shape.shapes[2].ActiveSelf);
        Assert.Equal(3, rig.Field.shape.controller.state);
        Assert.Equal(0f, rig.Field.chargeSlider.slider!.HorizontalScale);
        Assert.False(rig.Field.chargeButton.ActiveSelf);
        // Losing empties the meter but leaves the charge count as it was; the two are separate
        // values.
        Assert.Equal(2, rig.Match.charge);
        Assert.Equal(1, rig.LogCount("Lost with score 12"));
    }

    [Fact]
    public void Use_charge_clears_every_ball_without_counting_and_the_match_goes_on()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(4, 0f, 5, 1, true);
        rig.Quiet();
        for (var i = 0; i < 4; i++)
        {
            rig.Spawner(i).Spawn(i);
        }

        rig.Match.charge = 3;
        rig.Field.chargeSlider.Set(1f);
        rig.Step(10);
        // Confirms that after ten steps the balls are still in flight, so that their removal below
        // is the work of the charge and not of contacts with the shape.
        Assert.Equal(4, rig.Balls);

        rig.Match.UseCharge();
        Assert.Equal(1, rig.Field.shockwave.state);
        Assert.True(rig.Field.shockwave.sphere!.ActiveSelf);
        // The balls are counted after a further step, whereas the shockwave is already checked as
        // showing straight after the call.
        rig.Step();

        Assert.Equal(0, rig.Balls);
        // Score and bonus keep their starting values 5 and 1 although a white ball was among those
        // cleared with the white bonus on; only the charge goes back to zero.
        Assert.Equal((5, 1, 0), (rig.Match.score, rig.Match.bonus, rig.Match.charge));
        Assert.Equal(0, rig.Field.chargeSlider.charged);
        Assert.False(rig.Field.chargeButton.ActiveSelf);
        Assert.Equal(1, rig.Match.initialized);

        // Balls released after the clearing stay.
        rig.Spawner(0).Spawn(1);
        rig.Step();
        Assert.Equal(1, rig.Balls);
    }

    [Fact]
    public void The_charge_button_fires_the_charge()
    {
        var rig = new ClassicRig();
        rig.Match.Initialize(2, 0f, 0, 0, false);
        rig.Quiet();
        rig.Match.maxCharge = 1;
        // With a maximum of 1, a single charge fills the meter and brings up the button.
        rig.Match.LoadCharge();
        rig.Step();
        var button = rig.Field.chargeButton.GetComponent<Engine.UI.Button>()!;
        Assert.True(button.CanClick);
        rig.Spawner(0).Spawn(2);
        rig.Step();

        Assert.True(button.Click());
        rig.Step();
        Assert.Equal(0, rig.Balls);
        Assert.Equal(0, rig.Match.charge);
        Assert.False(rig.Field.chargeButton.ActiveSelf);
    }

    /// <summary>
    /// Compares to three decimals on each axis, because the expected values come from sine and
    /// cosine and carry small rounding errors.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
