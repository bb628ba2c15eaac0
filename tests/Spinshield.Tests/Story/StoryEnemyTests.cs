/*
 * Plays authored waves in the real scene and checks how enemies approach, shoot, rebound balls and
 * break. Most tests go through Start, which writes a level, plays it and waits until the enemies
 * stand in position; they then launch balls from below a target and step until the outcome shows.
 * Tests about the approach itself, or about level flow, build the rig by hand. Colour 0 is white
 * and the sides are coloured from 1 upwards. Tests of random colours use a fixed seed, many
 * shooters and a LaunchWatcher that must be asked after every step.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Services;
using Spinshield.Shape;
using Spinshield.Story;

namespace Spinshield.Tests.Story;

/// <summary>Enemies, shields and balls in the real scene: approach, shots, contacts and deaths.</summary>
public sealed class StoryEnemyTests
{
    /// <summary>
    /// Subtracted from a target's position to get a launch point 1.3 units beneath it. At the
    /// ball's speed of 3 the contact comes in under half a second, inside the 60-step limits used
    /// below.
    /// </summary>
    private static readonly Vector3 Below = new(0f, 1.3f, 0f);

    /// <summary>Starts level 0 with the given sides and one wave, and waits until its enemies stand in position.</summary>
    private static StoryRig Start(int sides, int seed, params WaveEnemy[] wave)
    {
        var rig = new StoryRig(seed);
        // The second, unarmed wave keeps the level going once the first is broken, so tests can
        // see StateBetweenWaves and then wave index 1 instead of a finished level.
        var level = rig.Write(0, waveDelay: 0.5f, waves: [StoryRig.Wave(wave), StoryRig.Wave(StoryRig.Square(weapons: false))]);
        // The sides are set before Play, so the level starts with this many colours.
        level.shapeSides = sides;
        rig.Play(0);
        rig.WaitUntilInPosition();
        return rig;
    }

    [Fact]
    public void An_enemy_comes_down_its_own_axis_stops_within_its_distance_and_a_square_shoots_from_below_itself_straight_down()
    {
        using var rig = new StoryRig(5);
        rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square(color: 2, shootTime: 2f, targetDistance: 6f))]);
        // With the spawn turned by 20 degrees, the enemy's own down axis differs from the world's.
        // Unturned, the test could not tell the two apart.
        rig.Field.spawnTop.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        rig.Play(0);
        var enemy = rig.Enemies.Single();
        var square = enemy.GetComponent<EnemySquare>()!;
        var start = enemy.Position;
        rig.Step(10);
        var travelled = enemy.Position - start;
        var down = -new Vector3(enemy.TransformDirection(Vector2.UnitY), 0f);
        // The cross product of two unit vectors has the sine of their angle as its length, so zero
        // means the enemy moved along its own axis.
        Assert.Equal(0f, Vector3.Cross(Vector3.Normalize(travelled), down).Length(), 3);
        Assert.Equal(square.speed * 10f * Spinshield.Tests.Harness.GameHarness.Dt, travelled.Length(), 3);

        // The distance is measured from the world origin, so 6 is compared with the length of the
        // position vector.
        Assert.True(rig.StepUntil(() => enemy.Position.Length() <= 6f, 600));
        var stop = enemy.Position;
        Assert.Empty(rig.Balls);
        Assert.True(rig.StepUntil(() => rig.Balls.Count > 0, 120));
        // The enemy stopped on the step that brought it within range and has not moved since,
        // although many steps may have passed before the shot.
        Assert.Equal(stop, enemy.Position);
        var ball = rig.Balls.Single();
        Assert.Equal(2, ball.color);
        // The ball starts 0.6 along the enemy's tilted down axis, yet the velocity checked below
        // is straight down in the world: 0 across and -3 in Y.
        var launch = stop - (new Vector3(enemy.TransformDirection(Vector2.UnitY), 0f) * 0.6f);
        Assert.Equal(launch.X, ball.SceneObject.Position.X, 4);
        Assert.Equal(0f, ball.SceneObject.GetComponent<Engine.Physics.RigidBody>()!.Velocity.X, 4);
        Assert.Equal(-3f, ball.SceneObject.GetComponent<Engine.Physics.RigidBody>()!.Velocity.Y, 4);
        // The ball may already have fallen for a step when it is first seen. At speed 3 the 0.06
        // allows for 0.02 seconds of fall.
        Assert.InRange(launch.Y - ball.SceneObject.Position.Y, 0f, 0.06f);
        Assert.Same(rig.Field.ballTextures[2], ball.SceneObject.GetComponent<Engine.Rendering.DiscRenderer>()!.Material!.MainTexture);
    }

    [Fact]
    public void An_enemy_whose_path_never_comes_near_enough_keeps_going_and_never_acts()
    {
        using var rig = new StoryRig();
        // The second square is unarmed, so an empty ball list speaks for the first one alone.
        rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square(shootTime: 2f, targetDistance: 0.5f), StoryRig.Square(weapons: false))]);
        // Moved sideways, the path passes the origin at more than the target distance of 0.5, so
        // the condition for stopping and shooting is not met.
        rig.Field.spawnTop.LocalPosition += new Vector3(2f, 0f, 0f);
        rig.Play(0);
        rig.Step(60 * 10);
        Assert.Empty(rig.Balls);
    }

    [Fact]
    public void A_clever_enemy_lets_other_colours_and_white_rebound_and_breaks_only_to_its_own()
    {
        using var rig = Start(2, 1, StoryRig.Square(color: 1, clever: true, weapons: false));
        var enemy = rig.Enemies.Single();
        // The enemy's colour is 1, so 2 stands for another side's colour and 0 for white.
        foreach (var other in new[] { 2, 0 })
        {
            var ball = rig.Shoot(enemy.Position - Below, other);
            // The ball is launched upwards, so a negative Y velocity means that it has rebounded.
            Assert.True(rig.StepUntil(() => ball.SceneObject.GetComponent<Engine.Physics.RigidBody>()!.Velocity.Y < 0f, 60));
            Assert.False(enemy.IsMarkedForDestroy);
            Assert.False(ball.SceneObject.IsMarkedForDestroy);
            Assert.Equal(1, rig.Controller.enemyCount);
            Assert.Equal(3f, ball.SceneObject.GetComponent<Engine.Physics.RigidBody>()!.Speed, 2);
            // The rebounding ball is removed at once, or it would fall on towards the shape and
            // could disturb the next round.
            rig.Scene.Destroy(ball.SceneObject);
        }

        var own = rig.Shoot(enemy.Position - Below, 1);
        rig.Step(30);
        Assert.True(enemy.IsDestroyed);
        // A spent ball may be destroyed or only switched off for reuse, and either counts as gone.
        Assert.True(own.SceneObject.IsDestroyed || !own.SceneObject.ActiveSelf);
        Assert.Equal(0, rig.Controller.enemyCount);
        Assert.Equal(Spinshield.Story.StoryGameController.StateBetweenWaves, rig.Controller.state);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_plain_enemy_breaks_to_any_ball_and_leaves_a_burst_of_its_colour_that_removes_itself(int ballColor)
    {
        // The enemy has colour 2, so the three cases cover white, another colour and its own.
        using var rig = Start(2, 1, StoryRig.Double(color: 2, weapons: false));
        var enemy = rig.Enemies.Single();
        rig.Shoot(enemy.Position - Below, ballColor);
        Assert.True(rig.StepUntil(() => enemy.IsDestroyed, 60));
        var burst = rig.Scene.Find("Explosion");
        Assert.NotNull(burst);
        // The burst's colour is compared with one pixel of the enemy's colour texture, not the
        // ball's, which differs in two of the three cases.
        Assert.Equal(rig.Field.colorTextures[2].GetPixel(0, 0), burst.GetComponent<EnemyExplosion>()!.color);
        Assert.True(rig.StepUntil(() => !burst.ActiveInHierarchy, 60));
    }

    [Fact]
    public void A_shield_breaks_only_to_its_colour_and_comes_back_after_the_spawn_time_only_in_position()
    {
        using var rig = Start(3, 2, StoryRig.Defender(color: 1, shield: 2, shieldSpawnTime: 1f));
        // The enemy list also holds the shield as an object of its own, so the defender is picked
        // out by its component.
        var defender = rig.Enemies.Single(e => e.GetComponent<EnemyDefender>() != null).GetComponent<EnemyDefender>()!;
        var shield = defender.shield!;
        Assert.Equal(2, shield.GetComponent<EnemyShield>()!.color);
        Assert.Equal(rig.Field.colorTextures[2].GetPixel(0, 0), shield.GetComponent<EnemyShield>()!.spriteImage!.Tint);

        // Colour 1 is the defender's own, 3 belongs to neither and 0 is white. The first shows
        // that a shield does not answer to its defender's colour.
        foreach (var other in new[] { 1, 3, 0 })
        {
            var ball = rig.Shoot(shield.Position - Below, other);
            Assert.True(rig.StepUntil(() => ball.SceneObject.GetComponent<Engine.Physics.RigidBody>()!.Velocity.Y < 0f, 60));
            Assert.Same(shield, defender.shield);
            Assert.False(shield.IsMarkedForDestroy);
            Assert.False(ball.SceneObject.IsMarkedForDestroy);
            rig.Scene.Destroy(ball.SceneObject);
        }

        var breaker = rig.Shoot(shield.Position - Below, 2);
        Assert.True(rig.StepUntil(() => defender.shield == null, 60));
        var broke = defender.shieldDestroyedTime;
        // One more step lets the breaking ball leave play before it is checked.
        rig.Step();
        Assert.False(breaker.SceneObject.ActiveInHierarchy);
        Assert.False(defender.SceneObject.IsMarkedForDestroy);
        Assert.Equal(1, rig.Controller.enemyCount);

        // The condition looks one step ahead: while the next step would still end within the spawn
        // time, the shield must be missing after it. With a spawn time of 1, the shield returns on
        // the first step that ends more than 1 second after the break.
        while (rig.Scene.Clock.Time + Spinshield.Tests.Harness.GameHarness.Dt - broke <= defender.shieldSpawnTime)
        {
            rig.Step();
            Assert.Null(defender.shield);
        }

        rig.Step();
        Assert.NotNull(defender.shield);
        Assert.Equal(2, defender.shield.GetComponent<EnemyShield>()!.color);

        // Shield down, any ball breaks the defender, shield and all.
        var again = defender.shield;
        rig.Shoot(again.Position - Below, 2);
        Assert.True(rig.StepUntil(() => defender.shield == null, 60));
        // Colour 3 matches neither the defender nor its shield. The ball needs less than half a
        // second to arrive, so it gets there before the shield returns after 1 second.
        rig.Shoot(defender.SceneObject.Position - Below, 3);
        Assert.True(rig.StepUntil(() => defender.SceneObject.IsDestroyed, 60));
        Assert.Equal(0, rig.Controller.enemyCount);
    }

    [Fact]
    public void A_broken_shield_stays_down_while_its_defender_is_still_coming()
    {
        using var rig = new StoryRig(3);
        // The short spawn time of 0.2 and the near target distance of 3 leave a long stretch in
        // which only the approach can hold the shield back.
        var level = rig.Write(0, waves: [StoryRig.Wave(StoryRig.Defender(color: 1, shield: 1, shieldSpawnTime: 0.2f, targetDistance: 3f))]);
        level.shapeSides = 3;
        rig.Play(0);
        var defender = rig.Enemies.Single(e => e.GetComponent<EnemyDefender>() != null).GetComponent<EnemyDefender>()!;
        rig.Step(30);
        Assert.NotNull(defender.shield);
        rig.Shoot(defender.shield.Position - Below, 1);
        Assert.True(rig.StepUntil(() => defender.shield == null, 60));
        // The defender must still be more than 1 unit short of its stopping distance, or the wait
        // below could end with it in position.
        var approaching = defender.SceneObject.Position.Length() > 3f + 1f;
        Assert.True(approaching);
        rig.Step(30);
        Assert.Null(defender.shield);
        Assert.True(rig.StepUntil(() => defender.SceneObject.Position.Length() <= 3f, 60 * 10));
        // The shield's return is checked a little after arrival, which gives the defender a step
        // to notice that it is in position.
        rig.Step(2);
        Assert.NotNull(defender.shield);
    }

    [Fact]
    public void Enemies_without_weapons_come_down_and_wait_and_their_wave_ends_only_when_a_ball_breaks_them()
    {
        // A shootTime of 2 would have armed enemies firing well within the wait below, so the
        // silence comes from weaponsEnabled alone.
        using var rig = Start(3, 4, StoryRig.Square(weapons: false, shootTime: 2f), StoryRig.Double(weapons: false, shootTime: 2f));
        rig.Step(60 * 12);
        Assert.Empty(rig.Balls);
        Assert.Equal(2, rig.Controller.enemyCount);
        Assert.Equal(Spinshield.Story.StoryGameController.StateWave, rig.Controller.state);
        foreach (var e in rig.Enemies)
        {
            rig.Shoot(e.Position - Below, 1);
        }

        Assert.True(rig.StepUntil(() => rig.Controller.state == Spinshield.Story.StoryGameController.StateBetweenWaves, 60));
    }

    /// <summary>Waves whose shooters the player breaks first, and what of them no ball could reach then.</summary>
    public static TheoryData<string, WaveEnemy[]> WavesLeftWithoutShooters => new()
    {
        { "a defender", [StoryRig.Defender(color: 1, shield: 2), StoryRig.Square(color: 2, clever: true, shootTime: 1000f)] },
        { "a defender and a sleeper", [StoryRig.Defender(color: 3, shield: 3), StoryRig.Square(color: 2, shootTime: 1000f), StoryRig.Square(weapons: false)] },
        { "two sleepers", [StoryRig.Square(weapons: false), StoryRig.Double(color: 1, shootTime: 1000f), StoryRig.Double(weapons: false)] },
    };

    [Theory]
    [MemberData(nameof(WavesLeftWithoutShooters))]
    public void Once_every_shooter_of_a_wave_is_broken_and_the_last_ball_is_gone_what_is_left_breaks_and_the_level_moves_on(string left, WaveEnemy[] wave)
    {
        using var rig = Start(3, 6, wave);
        // The shooters' shootTime of 1000 keeps them armed but silent, so the balls in play are
        // just those the test launches.
        Assert.Empty(rig.Balls);
        // OfType drops the nulls of listed objects that have no EnemyBehaviour.
        var behaviours = rig.Enemies.Select(e => e.GetComponent<EnemyBehaviour>()).OfType<EnemyBehaviour>().ToList();
        var shooters = behaviours.Where(b => b.Shoots).ToList();
        // For the wave with a defender and a sleeper this gives 3 behaviours less 1 shooter, so 2
        // are left.
        var stranded = behaviours.Count - shooters.Count;
        Assert.True(stranded > 0, left);

        // A ball off to the side that reaches nothing, still in play when the last shooter breaks.
        var stray = rig.Shoot(new Vector3(3.5f, 0f, 0f), 1);
        foreach (var shooter in shooters)
        {
            // Each shooter gets a ball of its own colour, because a clever one would let another
            // colour rebound.
            rig.Shoot(shooter.SceneObject.Position - Below, shooter.color);
        }

        Assert.True(rig.StepUntil(() => shooters.All(s => s.SceneObject.IsDestroyed), 120), left);
        Assert.Equal(stranded, rig.Controller.enemyCount);

        // While a ball is in play it might yet break them: they wait.
        while (stray.SceneObject.ActiveInHierarchy)
        {
            // The checks come before the step, so they are not made after the step that takes the
            // stray ball out of play, when the rest may already break.
            Assert.Equal(stranded, rig.Controller.enemyCount);
            Assert.Equal(StoryGameController.StateWave, rig.Controller.state);
            rig.Step();
            // This bound ends the loop with a failure if the stray ball stays in play.
            Assert.True(rig.Scene.Clock.Time < 60f, "the stray ball should leave the play area");
        }

        // No shooter and no ball left: nothing could break them, so they break, each with its burst.
        rig.Step();
        Assert.Equal(0, rig.Controller.enemyCount);
        Assert.Equal(StoryGameController.StateBetweenWaves, rig.Controller.state);
        Assert.Empty(rig.Enemies);
        // The shooters' own bursts must have removed themselves by now, or the count would be too
        // high. A shield that goes with its defender adds no burst.
        Assert.Equal(stranded, Count(rig.Scene, "Explosion"));
        Assert.True(rig.StepUntil(() => rig.Controller.currentWaveIdx == 1, 60), left);
        Assert.Equal(StoryGameController.StateWave, rig.Controller.state);
    }

    [Fact]
    public void Two_balls_that_reach_one_enemy_in_the_same_step_kill_it_once_and_the_wave_still_ends()
    {
        using var rig = Start(2, 1, StoryRig.Square(weapons: false));
        var enemy = rig.Enemies.Single();
        // The balls start at the same height, 0.15 to either side of the enemy's centre, so both
        // reach it in the same step.
        var first = rig.Shoot(enemy.Position - Below + new Vector3(-0.15f, 0f, 0f), 1);
        var second = rig.Shoot(enemy.Position - Below + new Vector3(0.15f, 0f, 0f), 2);
        Assert.True(rig.StepUntil(() => enemy.IsDestroyed, 60));
        Assert.Equal(0, rig.Scene.CountWithTag(StoryEnemy.EnemyTag));
        // A kill counted twice would take the count below zero, and the wave would not end
        // properly.
        Assert.Equal(0, rig.Controller.enemyCount);
        Assert.Equal(Spinshield.Story.StoryGameController.StateBetweenWaves, rig.Controller.state);
        Assert.Equal(1, Count(rig.Scene, "Explosion"));

        // One ball broke it and went with it; the other found it gone and flies on.
        Assert.True(first.SceneObject.ActiveInHierarchy ^ second.SceneObject.ActiveInHierarchy);
        Assert.True(rig.StepUntil(() => rig.Controller.currentWaveIdx == 1, 120));
        Assert.Equal(Spinshield.Story.StoryGameController.StateWave, rig.Controller.state);
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(0, 2, false)]
    [InlineData(2, 0, false)]
    public void A_ball_on_a_side_fails_the_level_only_when_both_are_coloured_and_differ(int ballColor, int sideColor, bool fails)
    {
        using var rig = Start(2, 1, StoryRig.Square(weapons: false));
        // The side whose local Z angle is 0 is the one the ball falls on, so its colour can be set
        // directly instead of turning the shape.
        var top = rig.Field.shape.shapes[0].Children.First(c => c.Tag == "Shape" && c.LocalEulerAngles.Z == 0f).GetComponent<ClassicShapeInfo>()!;
        top.color = sideColor;
        // The last argument replaces the upward launch with a fall at speed 3.
        var ball = rig.Shoot(new Vector3(0.5f, 2.2f, 0f), ballColor, -3f);
        var body = ball.SceneObject.GetComponent<Engine.Physics.RigidBody>()!;
        // The wait ends on any outcome: the ball gone, a rebound, the failing state or the dialog.
        // The checks after it decide whether it was the right one.
        Assert.True(rig.StepUntil(() => !ball.SceneObject.ActiveInHierarchy || body.Velocity.Y > 0f || rig.Controller.failing || rig.Field.panels.menuDialog.ActiveSelf, 120));
        Assert.Equal(fails, rig.Controller.failing);
        if (fails)
        {
            // The wrong-side spark's moment first: the field holds, then the level fails.
            Assert.True(rig.StepUntil(() => rig.Field.panels.menuDialog.ActiveSelf, 60));
        }

        rig.Step();
        Assert.Equal(fails, rig.Field.panels.menuDialog.ActiveSelf);
        if (!fails)
        {
            Assert.Equal(3f, body.Speed, 2);
            // At speed 3, a Y velocity above 2.9 means that the ball leaves within about 15
            // degrees of straight up.
            Assert.True(body.Velocity.Y > 2.9f);
        }
        else
        {
            Assert.Empty(rig.Balls);
            Assert.Empty(rig.Enemies);
        }
    }

    [Fact]
    public void Enemy_colours_drawn_at_random_take_each_side_colour_evenly_and_fixed_ones_stay()
    {
        var counts = new int[4];
        using var rig = new StoryRig(11);
        // A colour of -1 asks for a random draw. Sixty of these and one fixed at 2 make 61
        // enemies.
        var entries = Enumerable.Range(0, 60).Select(_ => StoryRig.Square(color: -1, weapons: false)).Append(StoryRig.Square(color: 2, weapons: false)).ToArray();
        var level = rig.Write(0, waves: [StoryRig.Wave(entries)]);
        level.shapeSides = 3;
        rig.Play(0);
        var made = rig.Enemies.Select(e => e.GetComponent<EnemyBehaviour>()!).ToList();
        Assert.Equal(61, made.Count);
        foreach (var e in made)
        {
            counts[e.color]++;
            Assert.Equal(rig.Field.colorTextures[e.color].GetPixel(0, 0), e.spriteImage!.Tint);
        }

        Assert.Equal(0, counts[0]);
        Assert.Equal(61, counts[1] + counts[2] + counts[3]);
        for (var c = 1; c <= 3; c++)
        {
            // The fixed enemy is taken off colour 2 first. Sixty draws over three colours average
            // 20 each, and the range allows 8 either way.
            Assert.InRange(counts[c] - (c == 2 ? 1 : 0), 12, 28);
        }
    }

    [Theory]
    [InlineData(true, new[] { 0, 1, 2 })]
    [InlineData(false, new[] { 1, 2 })]
    public void A_square_on_two_sides_shoots_its_colours_evenly_white_only_when_it_may(bool shootWhite, int[] colours)
    {
        // The target distance of 7.5 stops the squares early in their approach, and twelve of them
        // give enough shots for the shares below.
        using var rig = Start(2, 7, Enumerable.Range(0, 12).Select(_ => StoryRig.Square(white: shootWhite, shootTime: 2f, targetDistance: 7.5f)).ToArray());

        // Balls fall through: only what the squares shoot is counted.
        rig.Controller.shape!.Hide();
        var counts = new int[3];
        var watcher = new LaunchWatcher(rig);
        for (var f = 0; f < 60 * 40; f++)
        {
            rig.Step();
            foreach (var b in watcher.NewBalls())
            {
                counts[b.color]++;
            }
        }

        var total = counts.Sum();
        // The shares below mean little on a small sample, so a run with too few shots fails here.
        Assert.True(total > 200, $"only {total} shots");
        for (var c = 0; c < 3; c++)
        {
            if (colours.Contains(c))
            {
                // With white allowed, each of three colours must take 0.25 to 0.41 of the shots;
                // without it, each of two takes 0.42 to 0.58.
                Assert.InRange(counts[c] / (float)total, (1f / colours.Length) - 0.08f, (1f / colours.Length) + 0.08f);
            }
            else
            {
                Assert.Equal(0, counts[c]);
            }
        }
    }

    [Fact]
    public void A_double_shooters_first_three_volleys_pair_a_colour_with_its_successor_and_later_ones_half_the_time()
    {
        using var rig = Start(3, 9, Enumerable.Range(0, 10).Select(_ => StoryRig.Double(shootTime: 2f, targetDistance: 7.5f)).ToArray());
        rig.Controller.shape!.Hide();
        var shooters = rig.Enemies.Select(e => e.GetComponent<EnemyDoubleShooter>()!).ToList();
        var volleys = shooters.ToDictionary(s => s, _ => new List<(int Left, int Right)>());
        var watcher = new LaunchWatcher(rig);
        for (var f = 0; f < 60 * 50; f++)
        {
            rig.Step();
            var fresh = watcher.NewBalls();
            foreach (var s in shooters)
            {
                // A ball is matched to its muzzle by X alone, since it falls straight down. Two
                // fresh balls at one muzzle would make the lookup throw.
                var left = LaunchedFrom(fresh, s.shootPosLeft!);
                var right = LaunchedFrom(fresh, s.shootPosRight!);
                Assert.True((left == null) == (right == null), "a volley is two balls");
                if (left != null)
                {
                    volleys[s].Add((left.color, right!.color));
                }
            }
        }

        var later = new List<bool>();
        foreach (var (s, list) in volleys)
        {
            // The shots counter goes up once per volley, not per ball. Equality shows that the
            // watcher missed none.
            Assert.Equal(s.shots, list.Count);
            // Eight volleys leave at least five after the first three, so ten shooters give 50 or
            // more samples for the final share.
            Assert.True(list.Count >= 8);
            for (var i = 0; i < list.Count; i++)
            {
                var (l, r) = list[i];
                Assert.InRange(r, 1, 3);
                if (i < 3)
                {
                    // The left colour follows the right one and wraps round: right 1 gives left 2,
                    // 2 gives 3, and 3 gives 1.
                    Assert.Equal((r % 3) + 1, l);
                }
                else
                {
                    Assert.True(l == r || l == (r % 3) + 1);
                    // Just the volleys from the fourth on are sampled, because the first three are
                    // paired by rule and would pull the share down.
                    later.Add(l == r);
                }
            }
        }

        Assert.InRange(later.Count(x => x) / (float)later.Count, 0.38f, 0.62f);
    }

    [Fact]
    public void On_four_sides_a_volley_of_colour_four_is_always_one_colour()
    {
        using var rig = Start(4, 13, Enumerable.Range(0, 8).Select(_ => StoryRig.Double(shootTime: 2f, targetDistance: 7.5f)).ToArray());
        rig.Controller.shape!.Hide();
        var shooters = rig.Enemies.Select(e => e.GetComponent<EnemyDoubleShooter>()!).ToList();
        var watcher = new LaunchWatcher(rig);
        var fours = 0;
        for (var f = 0; f < 60 * 30; f++)
        {
            rig.Step();
            var fresh = watcher.NewBalls();
            foreach (var s in shooters)
            {
                var right = LaunchedFrom(fresh, s.shootPosRight!);
                var left = LaunchedFrom(fresh, s.shootPosLeft!);
                if (right?.color == 4)
                {
                    fours++;
                    // Colour 4 has no successor here and does not wrap round to 1. This holds for
                    // the first three volleys too.
                    Assert.Equal(4, left!.color);
                }
            }
        }

        // Without a minimum, a run in which colour 4 did not come up would pass untested.
        Assert.True(fours > 5);
    }

    [Fact]
    public void The_level_with_identifier_one_posts_the_boot_camp_when_won_and_when_left_after_a_win_and_no_other_level_does()
    {
        using var rig = new StoryRig();
        // With every scenario owned, the missing-scenario dialog cannot stop a level from
        // starting.
        rig.OwnAllScenarios();
        var calls = rig.Harness.Recorder.Calls;
        // The whole call list is compared with this array, so the order and the absence of further
        // calls are checked too.
        var boot = new[] { $"event {GameServiceIds.event_story_tutorial_completed} 1", $"unlock {GameServiceIds.achievement_boot_camp}" };
        rig.Write(0, waves: []);
        // The intro line holds the level open, so it can be left before it is won. With no waves
        // behind it, clicking Next is enough to win.
        rig.Write(1, intro: ["a"], waves: []);
        rig.Write(2, waves: []);

        // Level 1 left before it was ever won: nothing.
        rig.Levels[0].levelCompleted = 1;
        rig.Play(1);
        rig.Harness.Back();
        Assert.Empty(calls);

        // Won: the event, then the achievement, once each.
        rig.Play(1);
        rig.Harness.Click("Next");
        Assert.Equal(boot, calls);

        // Played again and left: posted again.
        calls.Clear();
        // The win above still counts, so leaving during the intro is now enough to post both
        // calls.
        rig.Play(1);
        rig.Harness.Back();
        Assert.Equal(boot, calls);

        // Other levels post nothing, won or left.
        calls.Clear();
        rig.Play(0);
        rig.Play(2);
        rig.Harness.Back();
        Assert.Empty(calls);
    }

    [Fact]
    public void A_ball_that_strays_from_the_play_area_is_removed_by_the_kill_zone()
    {
        using var rig = Start(2, 1, StoryRig.Square(weapons: false));
        var ball = rig.Shoot(new Vector3(2f, 3f, 0f), 1);
        // The upward launch is replaced by a mostly sideways flight that misses both the enemy and
        // the shape.
        ball.SceneObject.GetComponent<Engine.Physics.RigidBody>()!.Velocity = new Vector3(3f, 0.2f, 0f);
        Assert.True(rig.StepUntil(() => !ball.SceneObject.ActiveInHierarchy, 60 * 5));
        Assert.Empty(rig.Balls);
        // Losing a ball this way does not fail the level, so the dialog stays closed.
        Assert.False(rig.Field.panels.menuDialog.ActiveSelf);
    }

    [Fact]
    public void The_state_dump_shows_the_level_its_enemies_balls_dialogue_and_the_levels_won()
    {
        using var rig = new StoryRig();
        rig.Write(0, intro: ["Look up."], fail: ["Oh."], waves: [StoryRig.Wave(StoryRig.Square(2, clever: true, weapons: false), StoryRig.Defender(1, 2))]);
        rig.Levels[0].shapeSides = 3;
        rig.Play(0);
        var dump = rig.Harness.Dump();
        Assert.Equal(StoryGameController.StateIntro, dump.GetProperty("storyState").GetInt32());
        Assert.Equal("Look up.", dump.GetProperty("talkerText").GetString());
        // The wave index is -1 until the first wave starts.
        Assert.Equal(-1, dump.GetProperty("currentWaveIdx").GetInt32());

        rig.Harness.Click("Next");
        rig.WaitUntilInPosition();
        rig.Shoot(new Vector3(2f, 2f, 0f), 3);
        rig.Step();
        dump = rig.Harness.Dump();
        Assert.Equal(StoryGameController.StateWave, dump.GetProperty("storyState").GetInt32());
        Assert.Equal(0, dump.GetProperty("currentWaveIdx").GetInt32());
        // The count is 2 although three objects are listed below, because a shield is listed but
        // not counted as an enemy.
        Assert.Equal(2, dump.GetProperty("enemyCount").GetInt32());
        var enemies = dump.GetProperty("enemies").EnumerateArray().Select(e => (e.GetProperty("name").GetString(), e.GetProperty("color").GetInt32())).ToList();
        // The entries are sorted by name first, so the test does not depend on the order in which
        // the dump lists them.
        Assert.Equal([("EnemySquare", 2), ("EnemyShield", 2), ("EnemyDefender", 1)], enemies.OrderBy(e => e.Item1 == "EnemySquare" ? 0 : e.Item1 == "EnemyShield" ? 1 : 2));
        Assert.True(dump.GetProperty("enemies")[0].GetProperty("clever").GetBoolean() || dump.GetProperty("enemies")[1].GetProperty("clever").GetBoolean());
        Assert.Equal(3, dump.GetProperty("storyBalls").EnumerateArray().Single().GetProperty("color").GetInt32());
        Assert.False(dump.GetProperty("menuDialog").GetBoolean());
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0], dump.GetProperty("levelsCompleted").EnumerateArray().Select(e => e.GetInt32()));

        // The failure is called directly. The level's fail line then shows, and it has to be
        // skipped before the dialog opens.
        rig.Controller.LevelFailed();
        rig.Harness.Click("Skip");
        dump = rig.Harness.Dump();
        Assert.True(dump.GetProperty("menuDialog").GetBoolean());
        Assert.Empty(dump.GetProperty("enemies").EnumerateArray());
        Assert.Empty(dump.GetProperty("storyBalls").EnumerateArray());
    }

    private static int Count(Engine.Scene scene, string name)
    {
        var n = 0;
        // The visit looks at each object's exact name, so several bursts with the same name are
        // all counted.
        scene.Visit(o => n += o.Name == name ? 1 : 0);
        return n;
    }

    /// <summary>The fresh ball, if any, launched straight below a shooting position.</summary>
    private static StoryBallController? LaunchedFrom(List<StoryBallController> fresh, SceneObject shootPos) =>
        fresh.SingleOrDefault(b => MathF.Abs(b.SceneObject.Position.X - shootPos.Position.X) < 1e-3f);

    /// <summary>Reports each ball the frame it appears (a pooled ball back in play counts as new).</summary>
    private sealed class LaunchWatcher(StoryRig rig)
    {
        /// <summary>
        /// This holds the balls seen at the last call. It starts empty, so the first call reports
        /// every ball already in play.
        /// </summary>
        private HashSet<StoryBallController> previous = new();

        public List<StoryBallController> NewBalls()
        {
            var now = rig.Balls.ToHashSet();
            var fresh = now.Where(b => !previous.Contains(b)).ToList();
            // The set is replaced, not added to, so a pooled ball that was missing at one call is
            // new again at the next. A ball that left and came back between two calls would go
            // unnoticed, hence one call per step.
            previous = now;
            return fresh;
        }
    }
}
