/*
 * Checks the short effects around a hit: the frozen clock, the camera shake, the burst, and the
 * hold before a failure. During a freeze the game clock stands still while frames go on being
 * stepped, so the tests measure lengths in steps, at 60 to the second. The private helpers build a
 * level of two squares, break one of them, count frozen frames and find effect objects by name.
 * Expected sizes and lengths come from the loaded content. The wrong-side tests write their own
 * levels and wait for the controller's failing flag instead.
 */
using System.Numerics;
using Spinshield.Shape;
using Spinshield.Story;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Story;

/// <summary>The moments of a level: the freeze and the shake of a break, their settings and the pause, and the wrong-side spark.</summary>
public sealed class StoryMomentTests
{
    /// <summary>
    /// Expected values are read from the content the game itself loaded, so retuning an effect
    /// there does not break these tests.
    /// </summary>
    private static MomentValues Values(StoryRig rig) => rig.Harness.Content.StoryMatch.moments;

    /// <summary>The shown objects of a name, in scene order.</summary>
    private static List<Spinshield.Engine.SceneObject> Named(StoryRig rig, string name)
    {
        // Leaves out objects marked for destroy but keeps those that are switched off, so callers
        // filter on ActiveSelf when they want only what is visible.
        var found = new List<Spinshield.Engine.SceneObject>();
        rig.Scene.Visit(o =>
        {
            if (o.Name == name && !o.IsMarkedForDestroy)
            {
                found.Add(o);
            }
        });
        return found;
    }

    /// <summary>A level of one wave of two silent squares, in position.</summary>
    private static StoryRig TwoSquares(bool shake = true, bool gentle = false)
    {
        // The rig is handed over still open, so the calling test has to dispose of it.
        var rig = new StoryRig(3);
        var settings = rig.Harness.Game.Core.settings;
        // Copies the current settings and replaces only these two, before the level starts, so the
        // first break already follows them.
        settings.Change(settings.current with { ScreenShake = shake, ReduceFlashes = gentle });
        rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square(weapons: false), StoryRig.Square(weapons: false))]);
        rig.Play(0);
        // Break aims at where the enemy is at the moment of the shot, so the squares have to
        // finish their approach first.
        rig.WaitUntilInPosition();
        return rig;
    }

    /// <summary>Breaks the enemy with a ball from just below it, and steps to the frame it breaks in.</summary>
    private static void Break(StoryRig rig, Spinshield.Engine.SceneObject enemy)
    {
        rig.Shoot(enemy.Position - new Vector3(0f, 1.2f, 0f), 1);
        // Either sign ends the wait, being marked for destroy or being switched off, and the limit
        // of 120 frames turns a missed shot into a failed test.
        Assert.True(rig.StepUntil(() => enemy.IsMarkedForDestroy || !enemy.ActiveInHierarchy, 120));
    }

    /// <summary>Frames the game clock stands still from now on.</summary>
    private static int FrozenFrames(StoryRig rig, int most = 120)
    {
        // If the clock stands still for three steps and moves on the fourth, the result is 3, and
        // that fourth step has already been run on return. A clock that never moves gives the
        // limit.
        var frozen = 0;
        for (var i = 0; i < most; i++)
        {
            var t = rig.Scene.Clock.Time;
            rig.Step();
            if (rig.Scene.Clock.Time != t)
            {
                return frozen;
            }

            frozen++;
        }

        return frozen;
    }

    [Fact]
    public void A_broken_enemy_freezes_the_game_clock_briefly_and_the_waves_last_one_longer_with_a_bigger_burst_and_shake()
    {
        using var rig = TwoSquares();
        var v = Values(rig);
        var enemies = rig.Enemies;
        Break(rig, enemies[0]);
        var first = FrozenFrames(rig);
        // The length in seconds is turned into frames, with one frame allowed either way. A
        // hitStop of 0.05 would be 3 frames, so 2 to 4 would pass.
        Assert.InRange(first, (int)MathF.Round(v.enemy.hitStop * 60f) - 1, (int)MathF.Round(v.enemy.hitStop * 60f) + 1);
        var peak = 0f;

        Break(rig, enemies[1]);
        var burst = Named(rig, "Explosion").Last(o => o.ActiveSelf);
        Assert.Equal(v.lastEnemy.burstScale, burst.LocalScale.X, 3);
        // The offset changes from frame to frame and may be small in any one of them, so the
        // largest of six is compared.
        for (var i = 0; i < 6; i++)
        {
            rig.Step();
            peak = MathF.Max(peak, rig.Scene.MainCamera!.DrawOffset.Length());
        }

        Assert.InRange(peak, v.enemy.shake * 0.5f, v.lastEnemy.shake * 1.3f);
        // Compares the frames counted for the first enemy with the length set for the last one,
        // which has to be longer.
        Assert.True(first < (int)MathF.Round(v.lastEnemy.hitStop * 60f));

        // The shake dies away and leaves the picture where it was.
        rig.Step(60);
        Assert.Equal(Vector2.Zero, rig.Scene.MainCamera!.DrawOffset);
    }

    /// <summary>
    /// Two cases are enough to put both settings on and off: shake with full flashes, then no shake
    /// with reduced ones.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_shake_and_the_flash_follow_their_settings(bool shake, bool gentle)
    {
        using var rig = TwoSquares(shake, gentle);
        var enemies = rig.Enemies;
        Break(rig, enemies[0]);
        var flash = Named(rig, "Explosion").Last(o => o.ActiveSelf).GetComponent<EnemyExplosion>()!;
        Assert.Equal(gentle ? Values(rig).gentleFlash : 1f, flash.flashStrength, 3);
        var moved = false;
        for (var i = 0; i < 12; i++)
        {
            rig.Step();
            // One shifted frame among the twelve is enough to count as a shake. With the setting
            // off, not a single one may be shifted.
            moved |= rig.Scene.MainCamera!.DrawOffset != Vector2.Zero;
        }

        Assert.Equal(shake, moved);

        // The freeze is the game's clock, not a look: it comes whatever the settings.
        Break(rig, enemies[1]);
        Assert.True(FrozenFrames(rig) > 0);
    }

    [Fact]
    public void Pausing_during_a_freeze_holds_the_freeze_and_the_shake_until_the_game_resumes()
    {
        using var rig = TwoSquares();
        var enemies = rig.Enemies;
        Break(rig, enemies[0]);
        // Breaking the last enemy starts the longer freeze, which leaves some of it to hold when
        // the pause comes two frames later.
        Break(rig, enemies[1]);
        rig.Step(2);
        rig.Harness.Press(Key.Pause);
        Assert.True(rig.Scene.Paused);
        var left = rig.Scene.HoldRemaining;
        var offset = rig.Scene.MainCamera!.DrawOffset;
        Assert.True(left > 0f);
        var time = rig.Scene.Clock.Time;
        // Ninety frames are a second and a half, in which neither the rest of the freeze nor the
        // camera offset may change.
        rig.Step(90);
        Assert.Equal(left, rig.Scene.HoldRemaining, 4);
        Assert.Equal(offset, rig.Scene.MainCamera!.DrawOffset);
        Assert.Equal(time, rig.Scene.Clock.Time);

        // Resumed: the rest of the freeze, then the clock runs again.
        rig.Harness.Press(Key.Pause, frames: 1);
        rig.Step();
        Assert.False(rig.Scene.Paused);
        var after = rig.Scene.HoldRemaining;
        // Resuming takes about one or two frames off the rest, so between half a frame and two and
        // a half are allowed. With 0.1 seconds left, that is roughly 0.058 to 0.092.
        Assert.InRange(after, left - (2.5f / 60f), left - (0.5f / 60f));
        var rest = FrozenFrames(rig);
        Assert.InRange(rest, (int)MathF.Round(after * 60f) - 1, (int)MathF.Round(after * 60f) + 1);
    }

    [Fact]
    public void A_spark_on_the_wrong_side_holds_the_field_shows_the_side_then_the_fail_lines_in_their_own_look_with_no_stale_frame()
    {
        using var rig = new StoryRig(4);
        var texts = rig.Harness.Content.StoryMatch.texts;
        rig.Write(0, intro: ["one", "two", "three"], fail: ["f1", "f2"], waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        rig.Harness.Click("Next");
        rig.Harness.Click("Next");
        rig.Harness.Click("Next");
        rig.WaitUntilInPosition();
        var hud = rig.Field.panels.hud;
        Assert.True(hud.bar!.ActiveSelf);

        // The top side is colour 1; a spark of colour 2 comes down on it.
        var top = rig.Field.shape.shapes[0].Children.First(c => c.Tag == "Shape" && c.LocalEulerAngles.Z == 0f);
        var sideLook = top.GetComponent<Spinshield.Engine.Rendering.Renderer>()!;
        // Remembered before the hit, so that the test can see the tint change during the hold and
        // return to exactly this value afterwards.
        var sideTint = sideLook.Tint;
        var ball = rig.Shoot(new Vector3(0.3f, 2.2f, 0f), 2, -3f);
        Assert.True(rig.StepUntil(() => rig.Controller.failing, 120));
        Assert.False(hud.bar.ActiveSelf);
        // The hold is timed by the step index, because the game clock stands still for as long as
        // it lasts.
        var struck = rig.Scene.StepIndex;
        var enemyAt = rig.Enemies.Single().Position;
        var ballAt = ball.SceneObject.Position;
        var clock = rig.Scene.Clock.Time;
        var sawSide = false;

        // Every frame until the fail lines: no bar, the field still, the struck side showing it.
        while (rig.Controller.state != StoryGameController.StateFailed)
        {
            // Without this bound a failure that never arrived would keep the loop running for
            // ever.
            Assert.True(rig.Scene.StepIndex - struck < 60, "the fail lines never came");
            rig.Step();
            Assert.False(hud.bar.ActiveSelf);
            // On the frame that brings the fail lines the panel may be up and the balls gone, so
            // the checks for a still field stop here. The check of the bar above still covers that
            // frame.
            if (rig.Controller.state == StoryGameController.StateFailed)
            {
                break;
            }

            Assert.False(rig.Field.panels.talkPanel.ActiveSelf);
            Assert.Equal(clock, rig.Scene.Clock.Time);
            Assert.Equal(enemyAt, rig.Enemies.Single().Position);
            Assert.Equal(ballAt, ball.SceneObject.Position);
            // The side need not look different on every frame of the hold, so seeing another tint
            // once is enough.
            sawSide |= sideLook.Tint != sideTint;
        }

        Assert.True(sawSide);
        // Steps divided by 60 give seconds. The allowance of 0.05 on either side is three frames.
        var held = (rig.Scene.StepIndex - struck) / 60f;
        Assert.InRange(held, Values(rig).failHold - 0.05f, Values(rig).failHold + 0.05f);

        // The first frame of the fail lines: its own count and its own look, the side as it was.
        Assert.True(rig.Field.panels.talkPanel.ActiveSelf);
        Assert.Equal("f1", rig.Field.panels.talk.talkerText!.Text);
        Assert.Equal("1 / 2", hud.lineCount!.Text);
        Assert.True(hud.failLook!.ActiveSelf);
        Assert.Equal(texts.failedBanner, hud.bannerTitle!.Text);
        Assert.Equal(sideTint, sideLook.Tint);
        Assert.Empty(rig.Balls);

        // A retry brings the level's own look back.
        rig.Harness.Click("Skip");
        rig.Harness.Click(texts.retry);
        Assert.False(hud.failLook.ActiveSelf);
        Assert.Equal(rig.Levels[0].chapterTitle, hud.bannerTitle.Text);
    }

    [Fact]
    public void Leaving_during_the_wrong_side_moment_ends_it_and_fails_nothing_afterwards()
    {
        using var rig = new StoryRig(4);
        rig.Write(0, fail: ["f"], waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        rig.WaitUntilInPosition();
        rig.Shoot(new Vector3(0.3f, 2.2f, 0f), 2, -3f);
        Assert.True(rig.StepUntil(() => rig.Controller.failing, 120));
        rig.Harness.Back();
        Assert.False(rig.Controller.failing);
        // Leaving has to clear the hold at once, or the frozen clock would carry over into the
        // menu.
        Assert.Equal(0f, rig.Scene.HoldRemaining);
        // The wrong-side test above allows fewer than 60 frames for the hold, so a failure still
        // waiting would have come by now.
        rig.Step(60);
        Assert.Equal(StoryGameController.StateIdle, rig.Controller.state);
        Assert.False(rig.Field.panels.talkPanel.ActiveSelf);
        Assert.Equal(ShapeInputController.Disabled, rig.Controller.shapeInputController.state);
    }

    [Fact]
    public void A_caught_spark_is_counted_once_and_leaves_a_small_ring_of_its_colour()
    {
        using var rig = new StoryRig(4);
        rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        rig.WaitUntilInPosition();
        var flashes = Named(rig, "ShieldFlash").Count(o => o.ActiveSelf);
        // The same throw as in the wrong-side tests but with colour 1, which matches the top side,
        // so the spark is caught.
        rig.Shoot(new Vector3(0.3f, 2.2f, 0f), 1, -3f);
        Assert.True(rig.StepUntil(() => rig.Controller.sparksReturned > 0, 120));
        // Runs on past the catch, so that a second count for the same spark would show in the
        // check below.
        rig.Step(3);
        Assert.Equal(1, rig.Controller.sparksReturned);
        var ring = Named(rig, "ShieldFlash").Where(o => o.ActiveSelf).ToList();
        Assert.Equal(flashes + 1, ring.Count);
        Assert.Equal(Values(rig).catchSpark.burstScale, ring[^1].LocalScale.X, 3);
        // Balls and shapes share colour numbers, so both arrays must be equally long for index 1
        // to be the spark's colour in each.
        Assert.Equal(rig.Field.ballTextures.Length, rig.Harness.Content.Shape.colors.Length);
        Assert.Equal(rig.Harness.Content.Shape.colors[1], ring[^1].GetComponent<EnemyExplosion>()!.color);
    }
}
