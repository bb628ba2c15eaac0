using System.Globalization;
using System.Text;
using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Story;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Story;

namespace Spinshield.Tools;

/// <summary>
/// Writes input scripts that play chapters in the real window as the scripted player plays them
/// headless (the game runs the same frame for frame with the same seed and screen), with screenshot
/// lines at the moments worth looking at: the intro, each enemy kind in position, a shield, a burst,
/// a caught spark, a wave's last enemy, the outro, the result card and the level selection after the
/// win, and the wrong-side spark's moment, and, in a second script, the failure dialog.
/// Run one with
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24" Spinshield --data-dir D --seed S --script F</c>
/// after importing the save text written next to it into D.
/// </summary>
internal static class ReplayScripts
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>The chapters written, with the seed each is played on.</summary>
    private static readonly (int LevelID, int Seed)[] Chapters = [(0, 101), (4, 105), (8, 109)];

    /// <summary>Writes the scripts and save texts of chapters 1, 5 and 9 into <paramref name="directory"/>; false when the scripted player failed to win one.</summary>
    public static bool Write(string directory, TextWriter output)
    {
        Directory.CreateDirectory(directory);
        var allWon = true;
        foreach (var (levelID, seed) in Chapters)
        {
            var levels = string.Join(".", Enumerable.Range(0, 9).Select(i => i < levelID ? "1" : "0"));
            var save = PlayerSave.Text(400, "0.1|1.1|2.1|3.1|4.1|5.1|6.1", levels);
            var name = Path.Combine(directory, "chapter" + (levelID + 1).ToString(CultureInfo.InvariantCulture));
            File.WriteAllText(name + ".save", save);
            if (!Record(levelID, seed, save, name + "-win.txt", name, lose: false))
            {
                output.WriteLine($"chapter {levelID + 1}: the scripted player did not win on seed {seed}");
                allWon = false;
            }

            Record(levelID, seed, save, name + "-fail.txt", name, lose: true);
            output.WriteLine($"chapter {levelID + 1}: {name}-win.txt, {name}-fail.txt, {name}.save");
        }

        return allWon;
    }

    /// <summary>Plays the level once headless, writing what was done and when to a script.</summary>
    private static bool Record(int levelID, int seed, string save, string scriptPath, string shotPrefix, bool lose)
    {
        using var rig = new StoryRig(new GameHarnessOptions { Seed = seed, SaveText = save, ScreenWidth = Width, ScreenHeight = Height });
        var game = rig.Harness;
        var script = new StringBuilder();
        var field = game.Game.Playfield<StoryPlayfield>();
        var controller = field.storyGameController;
        var shots = new HashSet<string>();
        var shotAt = new List<(int Frame, string Name)>();
        void Shot(string what, int delay = 0)
        {
            if (shots.Add(what))
            {
                shotAt.Add((game.Scene.StepIndex + delay, what));
            }
        }

        void Click(string label)
        {
            script.Append(CultureInfo.InvariantCulture, $"{game.Scene.StepIndex + 1} click \"{label}\"\n");
            game.Click(label);
        }

        void TapAt(SceneObject target)
        {
            var at = game.ScreenCentre(target);
            script.Append(CultureInfo.InvariantCulture, $"{game.Scene.StepIndex + 1} down {at.X:F1} {at.Y:F1}\n{game.Scene.StepIndex + 1} up\n");
            game.Tap(at.X, at.Y, 2);
        }

        game.Step(10);
        Click("Story");
        game.Step(20);
        var tab = game.LevelSelect.levelTabs[levelID].GetComponent<UILevelInfo>()!;
        TapAt(tab.levelUnlocked!.FindChild("Play")!);
        Assert.Equal(MenuController.StateStoryRunning, game.MenuState);
        game.Step(40);
        Shot("intro");
        Click(game.Content.StoryMatch.texts.skip);

        var bot = new StoryBot(rig, 0.45f)
        {
            Recorded = (frame, kind, x, y) => script.Append(kind switch
            {
                InputEventKind.PointerDown => string.Create(CultureInfo.InvariantCulture, $"{frame} down {x:F1} {y:F1}\n"),
                InputEventKind.PointerMove => string.Create(CultureInfo.InvariantCulture, $"{frame} move {x:F1} {y:F1}\n"),
                _ => string.Create(CultureInfo.InvariantCulture, $"{frame} up\n"),
            }),
        };

        var won = false;
        for (var f = 0; f < 60 * 240; f++)
        {
            if (!lose || game.Scene.StepIndex < 60 * 12)
            {
                bot.BeforeStep();
            }

            game.Step();
            var enemies = new List<SceneObject>();
            game.Scene.FindAllWithTag(StoryEnemy.EnemyTag, enemies);
            foreach (var e in enemies)
            {
                var b = e.GetComponent<EnemyBehaviour>();
                if (b != null && b.state == 1 && System.Numerics.Vector3.Distance(e.Position, System.Numerics.Vector3.Zero) <= b.targetDistance && CountBalls(game) > 0)
                {
                    Shot(e.Name, 4);
                }

                if (e.GetComponent<EnemyShield>() != null && e.Position.Y < 6f)
                {
                    Shot("shield", 2);
                }
            }

            if (game.Scene.Find("Explosion") is { ActiveSelf: true })
            {
                Shot("explosion", 3);
            }

            // The moments: the first caught spark's ring, a wave's last enemy breaking, the wrong-side spark.
            if (controller.sparksReturned == 1)
            {
                Shot("catch", 4);
            }

            if (controller.state == StoryGameController.StateBetweenWaves && controller.currentWaveIdx == 1)
            {
                Shot("last-enemy", 2);
            }

            if (controller.failing)
            {
                Shot("fail-moment", 5);
            }

            if (controller.state == StoryGameController.StateFailed || field.panels.menuDialog.ActiveSelf)
            {
                if (!lose)
                {
                    return false;
                }

                game.Step(30);
                Shot("fail-lines");
                Click(game.Content.StoryMatch.texts.skip);
                game.Step(20);
                Shot("fail-dialog");
                break;
            }

            if (controller.state == StoryGameController.StateOutro)
            {
                game.Step(30);
                Shot("outro");
                Click(game.Content.StoryMatch.texts.skip);
                game.Step(40);
                Shot("result-card");
                Click(game.Content.LevelSelect.result.back);
                game.Step(20);
                Shot("selection-after-win");
                won = true;
                break;
            }
        }

        game.Step(5);
        foreach (var (frame, what) in shotAt.OrderBy(s => s.Frame))
        {
            if (lose && !what.StartsWith("fail", StringComparison.Ordinal))
            {
                continue;
            }

            script.Append(CultureInfo.InvariantCulture, $"{frame} screenshot \"{shotPrefix}-{what}.png\"\n");
        }

        // Lines in frame order (a frame's own lines keep theirs).
        var lines = script.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select((line, i) => (Frame: int.Parse(line[..line.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture), Index: i, Line: line))
            .OrderBy(l => l.Frame).ThenBy(l => l.Index).Select(l => l.Line);
        var header = string.Create(CultureInfo.InvariantCulture, $"# Chapter {levelID + 1}, seed {seed}, {Width}x{Height}, {game.Scene.StepIndex} frames: written by the scripted player.\n");
        File.WriteAllText(scriptPath, header + string.Join("\n", lines) + "\n");
        return won || lose;
    }

    private static int CountBalls(GameHarness game) => game.Scene.CountWithTag(StoryBallController.BallTag);
}
