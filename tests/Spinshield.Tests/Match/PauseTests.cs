/*
 * Plays headless matches through GameHarness and checks what a pause holds still, how it shows and
 * sounds, and how it ends. The main test starts two rigs from one seed, pauses one of them, and
 * compares the two as text from Snapshot while a PlayerBot plays each through Play. The other
 * tests drive a single rig by keys, buttons, taps, loss of focus or a script, then read the paused
 * flag, the overlay and the menu state.
 */
using System.Numerics;
using Spinshield.Classic;
using Spinshield.Flow;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Match;

/// <summary>The pause: a match held still and going on exactly as if it never stopped; how it comes and goes.</summary>
public sealed class PauseTests
{
    /// <summary>
    /// The fixed seed makes two rigs play the same match, which the comparison of a paused and an
    /// unpaused one rests on.
    /// </summary>
    private static readonly GameHarnessOptions Game = MatchGame.Options with { Seed = 7 };

    /// <summary>What a rule of the match could see of time passing.</summary>
    private static string Snapshot(GameHarness rig)
    {
        var c = rig.Classic;
        var balls = new List<Engine.SceneObject>();
        rig.Scene.FindAllWithTag(ClassicGameInitializer.BallTag, balls);
        // Sorted as text, so the order in which the scene lists its balls does not count. The R
        // format writes a float so that it reads back exactly, and a difference in the last bit
        // already gives another text.
        var where = string.Join(" ", balls.Select(b => b.Position).Select(p => $"({p.X:R},{p.Y:R})").Order(StringComparer.Ordinal));
        var shape = rig.ClassicField.shape.controller;
        // The clock's time is part of the text, so equal snapshots around a pause also show that
        // scene time stood still.
        return $"t={rig.Scene.Clock.Time:R} score={c.score} bonus={c.bonus} charge={c.charge} lastSpawn={c.lastSpawn:R} start={c.gameStartTime:R} "
            + $"angle={shape.SceneObject.LocalEulerAngles.Z:R} rest={shape.bounceBackTargetAngle} meter={rig.ClassicField.chargeSlider.charged} balls={where}";
    }

    private static void Play(GameHarness rig, PlayerBot bot, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            bot.BeforeStep();
            rig.Step();
        }
    }

    private static PlayerBot Bot(GameHarness rig) => new(rig.Scene, rig.ClassicField.shape.controller, rig.ClassicField.shape.receivers, reactionTime: 0.15f, slipChance: 0f);

    [Fact]
    public void Six_hundred_paused_frames_change_nothing_and_the_match_goes_on_as_one_never_paused()
    {
        using var plain = new GameHarness(Game);
        using var paused = new GameHarness(Game);
        plain.StartClassic(3);
        paused.StartClassic(3);
        Play(plain, Bot(plain), 420);
        Play(paused, Bot(paused), 420);
        Assert.Equal(Snapshot(plain), Snapshot(paused));
        Assert.True(plain.Classic.score > 0 && plain.Scene.CountWithTag(ClassicGameInitializer.BallTag) > 0, "the match is well under way");

        // The key's own frame runs as any other; the pause holds from the next one.
        plain.Step();
        paused.Press(Key.Pause);
        // Each rig has now run one frame beyond the 420, one by Step and one by the key press, so
        // they must still be equal.
        var held = Snapshot(paused);
        Assert.Equal(Snapshot(plain), held);
        paused.Step(600);
        Assert.True(paused.Dump().GetProperty("paused").GetBoolean());
        Assert.Equal(held, Snapshot(paused));
        Assert.Equal(MenuController.StateClassicRunning, paused.MenuState);

        // The frame of the resuming press does not move the match either, so the unpaused rig gets
        // no extra step here and both go on from the same point.
        paused.Press(Key.Pause);
        Assert.False(paused.Scene.Paused);
        Assert.Equal(held, Snapshot(paused));

        // Both rigs get a new bot, so neither carries over anything a bot had noted before the
        // pause.
        var botA = Bot(plain);
        var botB = Bot(paused);
        for (var second = 0; second < 12; second++)
        {
            Play(plain, botA, 60);
            Play(paused, botB, 60);
            Assert.Equal(Snapshot(plain), Snapshot(paused));
        }

        Assert.True(paused.Classic.score > 0);
    }

    [Fact]
    public void The_overlay_comes_with_the_pause_the_music_plays_on_quieter_and_Menu_leaves_as_the_back_key_does()
    {
        using var rig = new GameHarness(Game);
        // Read before any pause, this is the level that both ways out of the pause must bring
        // back.
        var volume = rig.Music.Volume;
        rig.StartClassic(4);
        var overlay = rig.Game.Desktop.pauseOverlay;
        Assert.False(overlay.ActiveSelf);
        rig.Press(Key.Pause, frames: 3);
        Assert.True(overlay.ActiveSelf);
        Assert.True(rig.Music.IsPlaying);
        Assert.Equal(volume * rig.Content.Desktop.pause.musicVolumeFactor, rig.Music.Volume, 4);

        // Resume by its button, pause again, and leave by Menu: the run ends as the back key ends it.
        rig.Click(rig.Content.Desktop.pause.resume);
        Assert.False(rig.Scene.Paused);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(volume, rig.Music.Volume, 4);
        rig.Press(Key.Pause, frames: 2);
        rig.Click(rig.Content.Desktop.pause.menu);
        // Leaving from the overlay ends on the score screen, not the main menu, and must also lift
        // the pause and restore the volume.
        Assert.Equal(MenuController.StateClassicScore, rig.MenuState);
        Assert.False(rig.Scene.Paused);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(volume, rig.Music.Volume, 4);
    }

    [Fact]
    public void The_back_key_while_paused_leaves_the_match_as_it_would_unpaused()
    {
        using var rig = new GameHarness(Game);
        rig.StartClassic(2);
        rig.Press(Key.Pause, frames: 2);
        rig.Back();
        Assert.Equal(MenuController.StateClassicScore, rig.MenuState);
        Assert.False(rig.Scene.Paused);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_match_and_nothing_else()
    {
        using var rig = new GameHarness(Game);
        rig.LoseFocus();
        rig.Press(Key.Pause);
        Assert.False(rig.Scene.Paused);
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);

        rig.StartClassic(3);
        rig.LoseFocus();
        Assert.True(rig.Scene.Paused);
        Assert.True(rig.Game.Desktop.pauseOverlay.ActiveSelf);

        // A second loss while paused changes nothing; only the player resumes.
        rig.LoseFocus(frames: 30);
        Assert.True(rig.Scene.Paused);
        // One press is enough after two losses of focus, so pauses do not add up.
        rig.Press(Key.Pause);
        Assert.False(rig.Scene.Paused);
    }

    [Fact]
    public void A_paused_tutorial_takes_no_step_from_taps_on_the_overlay()
    {
        using var rig = new GameHarness(MatchGame.NewPlayer);
        rig.StartClassic(3);
        var shape = rig.ClassicField.shape.controller;
        Assert.Equal(0, shape.tutorialState);
        rig.Press(Key.Pause, frames: 2);
        // Neither the tap nor the Right key may reach the paused shape: tutorial state and target
        // angle both stay at 0.
        rig.Tap(900f, 500f, frames: 20);
        rig.Press(Key.Right, frames: 20);
        Assert.Equal(0, shape.tutorialState);
        Assert.Equal(0f, shape.bounceBackTargetAngle);
        Assert.True(rig.ClassicField.shape.tutorial.tapLeft!.ActiveInHierarchy);

        rig.Press(Key.Pause, frames: 2);
        // The same tap counts once the pause is lifted, which shows that the pause, and not a
        // badly placed tap, held the tutorial back above.
        rig.Tap(900f, 500f, frames: 20);
        Assert.Equal(1, shape.tutorialState);
    }

    [Fact]
    public void A_script_pauses_and_resumes_with_key_pause()
    {
        using var rig = new GameHarness(Game);
        rig.StartClassic(3);
        // Each script line starts with its frame number. The dump on frame 1 already reports the
        // pause made by that frame's key, and the one on frame 32 comes a frame after the resuming
        // key.
        var script = Engine.Hosting.InputScript.Parse("1 key pause\n1 dump\n30 dump\n31 key pause\n32 dump");
        var output = new StringWriter();
        var player = new Engine.Hosting.ScriptPlayer(script, rig.Game, output);
        for (var frame = 1; frame <= 32; frame++)
        {
            player.BeforeStep(rig.Scene, frame);
            rig.Step();
            player.AfterStep();
        }

        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { true, true, false }, dumps.Select(d => d.GetProperty("paused").GetBoolean()));
        Assert.Equal(dumps[0].GetProperty("score").GetInt32(), dumps[1].GetProperty("score").GetInt32());
    }
}
