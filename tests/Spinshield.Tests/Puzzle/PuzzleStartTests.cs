using System.Text.Json;
using Spinshield.Engine;
using Spinshield.Platform.GameServices;
using Spinshield.Puzzle;
using Spinshield.SceneSetup;

namespace Spinshield.Tests.Puzzle;

/// <summary>The whole game started with --puzzle: straight onto the board, the saved game untouched, Escape leaves.</summary>
public sealed class PuzzleStartTests : IDisposable
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("spinshield-puzzle-").FullName;

    public void Dispose() => Directory.Delete(dataDirectory, recursive: true);

    private (Game Game, EngineLog Log) Start(int seed = 4)
    {
        var log = new EngineLog(echo: false);
        var game = GameSceneBuilder.Build(new GameOptions { Headless = true, Puzzle = true, Seed = seed, DataDirectory = dataDirectory }, log, PuzzleRig.Shipped);
        return (game, log);
    }

    private static void Frames(Game game, int count)
    {
        for (var i = 0; i < count && !game.Scene.QuitRequested; i++)
        {
            game.Scene.Step(1f / 60f);
        }
    }

    private static JsonElement Dump(Game game) => JsonDocument.Parse(game.Dump()).RootElement;

    [Fact]
    public void The_game_starts_on_the_puzzle_board_instead_of_the_menu_and_never_touches_the_saved_game()
    {
        var (game, log) = Start();
        using (game)
        {
            Frames(game, 240);
            var parts = game.Parts;
            var field = parts.puzzlePlayfield!;
            Assert.True(field.controllerObject.ActiveInHierarchy);
            Assert.True(field.view.ActiveInHierarchy);
            Assert.True(field.ui.ActiveInHierarchy);
            Assert.False(game.MenuController.SceneObject.ActiveInHierarchy);
            Assert.False(parts.loadingUI!.ActiveInHierarchy);
            Assert.False(parts.menuView!.ActiveInHierarchy);
            Assert.False(parts.classicGameView!.ActiveInHierarchy);
            Assert.Equal(0, game.MenuController.MenuState);

            // The three-sided shape answers the arrow keys as in the other modes.
            var shape = field.shape.controller;
            Assert.Equal(1, shape.shapeIndex);
            Assert.True(field.shape.shapes[1].ActiveInHierarchy);
            game.Scene.Input.Queue(InputEventKind.KeyLeft);
            Frames(game, 30);
            Assert.Equal(120f, shape.bounceBackTargetAngle);

            // No sign-in, no open, no read, no write: the services store was never even made.
            Assert.False(game.ServicesClient.IsInitialized);
            Assert.False(File.Exists(game.ServicesClient.DatabasePath));
            Assert.Empty(Directory.GetFileSystemEntries(dataDirectory));
            Assert.DoesNotContain(log.Lines, l => l.Contains("savefile", StringComparison.OrdinalIgnoreCase));
        }
    }

    [Fact]
    public void Dumps_carry_the_cells_the_live_balls_with_their_colours_the_sides_and_the_bouncers()
    {
        var (game, _) = Start();
        using (game)
        {
            Frames(game, 2);
            var puzzle = Dump(game).GetProperty("puzzle");
            Assert.Equal(65, puzzle.GetProperty("cells").GetInt32());
            var ball = Assert.Single(puzzle.GetProperty("balls").EnumerateArray());
            Assert.Equal(0, ball.GetProperty("color").GetInt32());
            Assert.Equal(new[] { 1, 2, 3 }, puzzle.GetProperty("sides").EnumerateArray().Select(e => e.GetInt32()));
            Assert.False(puzzle.GetProperty("bouncersDeployed").GetBoolean());

            var field = game.Parts.puzzlePlayfield!;
            field.bouncers.DeployBouncers();
            field.sides[1].SetColor(0);
            field.initializer.balls[0].GetComponent<PuzzleBallController>()!.ChangeColor(3);
            Frames(game, 1);
            puzzle = Dump(game).GetProperty("puzzle");
            Assert.True(puzzle.GetProperty("bouncersDeployed").GetBoolean());
            Assert.Equal(new[] { 1, 0, 3 }, puzzle.GetProperty("sides").EnumerateArray().Select(e => e.GetInt32()));
            Assert.Equal(3, puzzle.GetProperty("balls")[0].GetProperty("color").GetInt32());
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_round()
    {
        string Run()
        {
            var (game, _) = Start(seed: 12);
            using (game)
            {
                Frames(game, 900);
                return Dump(game).GetProperty("puzzle").GetRawText();
            }
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void When_no_ball_is_left_the_caption_says_so_and_Escape_leaves_the_game()
    {
        var (game, log) = Start();
        using (game)
        {
            var field = game.Parts.puzzlePlayfield!;
            Frames(game, 2);
            Assert.False(field.caption.Shown);

            // Every side the colour no ball can have: the first coloured ball to meet the shape is lost.
            var ball = field.initializer.balls[0];
            var lost = false;
            for (var i = 0; i < 60 * 240 && !lost; i++)
            {
                foreach (var side in field.sides)
                {
                    var wanted = ball.GetComponent<PuzzleBallController>()!.ColorIndex == 1 ? 2 : 1;
                    if (side.color != wanted)
                    {
                        side.SetColor(wanted);
                    }
                }

                Frames(game, 1);
                lost = field.initializer.balls.Count == 0;
            }

            Assert.True(lost, "the ball should be lost on a side of another colour");
            Frames(game, 60);
            Assert.True(field.caption.Shown);
            var texts = new List<Engine.UI.Label>();
            field.caption.caption!.GetComponentsInChildren(texts);
            Assert.Equal(new[] { "No ball left", "Press Escape to leave" }, texts.Select(t => t.Text));
            Assert.Equal(1f, field.caption.caption.GetComponent<Engine.UI.UIElement>()!.Alpha);
            Assert.True(log.Lines.Count(l => l == "Lost") >= 60);
            Assert.False(game.Scene.QuitRequested);

            game.Scene.Input.Queue(InputEventKind.KeyBack);
            Frames(game, 1);
            Assert.True(game.Scene.QuitRequested);
        }
    }

    [Fact]
    public void Without_puzzle_the_game_starts_on_the_menu_and_the_board_stays_hidden()
    {
        using var game = GameSceneBuilder.Build(new GameOptions { Headless = true, Seed = 4, DataDirectory = dataDirectory }, new EngineLog(echo: false), PuzzleRig.Shipped);
        Frames(game, 30);
        var field = game.Parts.puzzlePlayfield!;
        Assert.False(field.controllerObject.ActiveInHierarchy);
        Assert.False(field.view.ActiveInHierarchy);
        Assert.False(field.ui.ActiveInHierarchy);
        Assert.Equal(0, game.Scene.CountWithTag(HexInfo.HexTag));
        Assert.Equal(Spinshield.Flow.MenuController.StateMainMenu, game.MenuController.MenuState);
        Assert.False(Dump(game).TryGetProperty("puzzle", out _));
    }

    [Fact]
    public void The_command_line_takes_puzzle_headless_and_lists_it_in_its_help()
    {
        var script = Path.Combine(dataDirectory, "script.txt");
        File.WriteAllText(script, "30 key right\n60 dump\n");
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameCommandLine.Run(new[] { "--puzzle", "--headless", "--seed", "2", "--script", script, "--data-dir", Path.Combine(dataDirectory, "data") }, output, error);
        Assert.True(code == 0, error.ToString());
        var dump = JsonDocument.Parse(output.ToString().Trim()).RootElement;
        Assert.Equal(60, dump.GetProperty("frame").GetInt32());
        var puzzle = dump.GetProperty("puzzle");
        Assert.InRange(puzzle.GetProperty("cells").GetInt32(), 40, 65);
        Assert.Single(puzzle.GetProperty("balls").EnumerateArray());
        Assert.False(Directory.Exists(Path.Combine(dataDirectory, "data")));

        var help = new StringWriter();
        Assert.Equal(0, GameCommandLine.Run(new[] { "--help" }, help, new StringWriter()));
        Assert.Contains("--puzzle", help.ToString(), StringComparison.Ordinal);
        Assert.Contains("puzzle board", help.ToString(), StringComparison.Ordinal);
    }
}
