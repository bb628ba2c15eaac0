using System.Numerics;
using Spinshield.Flow;
using Spinshield.Presentation;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Story;

/// <summary>A story wave paused for 600 frames: nothing of the level moves, and the wave timer waits too; the level's sounds.</summary>
public sealed class StoryPauseTests
{
    private static string Snapshot(StoryRig rig) =>
        $"t={rig.Scene.Clock.Time:R} state={rig.Controller.state} wave={rig.Controller.currentWaveIdx} enemies={rig.Controller.enemyCount} "
        + $"destroyed={rig.Controller.lastWaveDestroyTime:R} at={string.Join(" ", rig.Enemies.Select(e => e.Position).Select(p => $"({p.X:R},{p.Y:R})"))} "
        + $"balls={string.Join(" ", rig.Balls.Select(b => b.SceneObject.Position).Select(p => $"({p.X:R},{p.Y:R})"))}";

    [Fact]
    public void A_paused_wave_stands_still_its_timer_waits_and_the_level_goes_on_after_the_resume()
    {
        using var rig = new StoryRig();
        rig.Write(0, intro: ["a"], waveDelay: 0.5f, waves: [StoryRig.Wave(StoryRig.Square(weapons: false)), StoryRig.Wave(StoryRig.Square(), StoryRig.Square())]);
        rig.Play(0);
        rig.Harness.Click("Next");
        Assert.Equal(MenuController.StateStoryRunning, rig.Menu.MenuState);
        rig.Step(30);

        // The enemy destroyed: the wave timer runs to the next wave; paused, it waits.
        var sounds = rig.Harness.Game.Core.sounds;
        rig.Shoot(rig.Enemies.Single().Position - new Vector3(0f, 1.2f, 0f), 1);
        Assert.True(rig.StepUntil(() => rig.Controller.enemyCount == 0, 300));
        Assert.Equal(1, sounds.Plays(GameSounds.EnemyDestroyedSound));
        rig.Harness.Press(Key.Pause);
        var held = Snapshot(rig);
        rig.Step(600);
        Assert.True(rig.Scene.Paused);
        Assert.Equal(held, Snapshot(rig));
        Assert.Equal(0, rig.Controller.currentWaveIdx);

        rig.Harness.Press(Key.Pause);
        Assert.True(rig.StepUntil(() => rig.Controller.currentWaveIdx == 1, 60));
        Assert.Equal(2, rig.Controller.enemyCount);

        // Pause again and Menu: the level is left as the back key leaves it.
        rig.Harness.LoseFocus();
        Assert.True(rig.Scene.Paused);
        rig.Harness.Click(rig.Harness.Content.Desktop.pause.menu);
        Assert.False(rig.Scene.Paused);
        Assert.True(rig.StepUntil(() => rig.Menu.MenuState == MenuController.StateStorySelect, 120));
    }
}
