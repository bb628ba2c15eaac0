using Spinshield.Flow;
using Spinshield.Story;

namespace Spinshield.Tests.Story;

/// <summary>How one play of a chapter by the scripted player went.</summary>
internal readonly record struct ChapterOutcome(bool Won, float Seconds, int Wave, int Taps, int Holds);

/// <summary>A shipped chapter played whole by <see cref="StoryBot"/>, from its selection tab to its end, the dialogue skipped.</summary>
internal static class ChapterPlay
{
    public static ChapterOutcome Play(int levelID, float reaction, int seed, float limitSeconds = 300f)
    {
        using var rig = new StoryRig(seed);
        rig.OwnAllScenarios();
        for (var i = 0; i < levelID; i++)
        {
            rig.Levels[i].levelCompleted = 1;
        }

        rig.Play(levelID);
        rig.Harness.Click(rig.Harness.Content.StoryMatch.texts.skip);
        var bot = new StoryBot(rig, reaction);
        var start = rig.Scene.Clock.Time;
        var frames = (int)(limitSeconds * 60f);
        for (var f = 0; f < frames; f++)
        {
            bot.BeforeStep();
            rig.Step();
            var c = rig.Controller;
            if (c.state == StoryGameController.StateOutro || (c.state == StoryGameController.StateIdle && rig.Menu.MenuState == MenuController.StateStorySelect))
            {
                return new ChapterOutcome(true, rig.Scene.Clock.Time - start, c.currentWaveIdx, bot.Taps, bot.Holds);
            }

            if (c.state == StoryGameController.StateFailed || rig.Field.panels.menuDialog.ActiveSelf)
            {
                return new ChapterOutcome(false, rig.Scene.Clock.Time - start, c.currentWaveIdx, bot.Taps, bot.Holds);
            }
        }

        return new ChapterOutcome(false, limitSeconds, rig.Controller.currentWaveIdx, bot.Taps, bot.Holds);
    }
}
