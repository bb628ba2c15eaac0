/*
 * Starts the complete game in puzzle mode, mostly through GameHarness and once through
 * GameCommandLine, and checks what the mode shows, plays, dumps and leaves alone. The tests step
 * the game a set number of frames and then read the live field objects, the JSON dump or the log.
 * Fixed seeds make the rounds repeatable, which one test checks by playing the same round twice.
 * The last harness test starts without the option, to show that the board then stays hidden.
 */
using System.Text.Json;
using Spinshield.Puzzle;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Puzzle;

/// <summary>The whole game started with --puzzle: straight onto the board, the saved game untouched, Escape leaves.</summary>
public sealed class PuzzleStartTests
{
    /// <summary>
    /// The caller owns the harness and must dispose it.
    /// </summary>
    private static GameHarness Start(int seed = 4) => new(new GameHarnessOptions { Puzzle = true, Seed = seed });

    [Fact]
    public void The_game_starts_on_the_puzzle_board_instead_of_the_menu_and_never_touches_the_saved_game()
    {
        using var game = Start();
        game.Step(240);
        var field = game.PuzzleField;
        Assert.True(field.puzzleGameController.ActiveInHierarchy);
        Assert.True(field.view.ActiveInHierarchy);
        Assert.True(field.ui.ActiveInHierarchy);
        Assert.False(game.Menu.SceneObject.ActiveInHierarchy);
        Assert.False(game.LoadingUI.ActiveInHierarchy);
        Assert.False(game.MenuView.ActiveInHierarchy);
        Assert.False(game.ClassicField.controllerObject.ActiveInHierarchy);
        Assert.Equal(0, game.MenuState);

        // The three-sided shape answers the arrow keys as in the other modes.
        var shape = field.shape.controller;
        // Shape 1 is the three-sided one, so a press turns it by 360 / 3 = 120 degrees. Left
        // brings the target to 120, and two presses of Right take it through 0 to -120.
        Assert.Equal(1, shape.shapeIndex);
        Assert.True(field.shape.shapes[1].ActiveInHierarchy);
        game.Press(Key.Left, 30);
        Assert.Equal(120f, shape.bounceBackTargetAngle);
        game.Press(Key.Right, 30);
        game.Press(Key.Right, 30);
        Assert.Equal(-120f, shape.bounceBackTargetAngle);

        // No sign-in, no open, no read, no write: the services store was never even made.
        Assert.False(game.Services.IsInitialized);
        // The flag alone would not show a file written by another route, so the disk is checked
        // too: no database, and nothing else in the data directory.
        Assert.False(File.Exists(game.Services.DatabasePath));
        Assert.Empty(Directory.GetFileSystemEntries(game.DataDirectory));
        Assert.Equal(0, game.LogCount("savefile"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_music_plays_on_the_board_as_it_does_over_the_menu_at_the_volume_set(bool onTheBoard)
    {
        using var game = new GameHarness(new GameHarnessOptions { Puzzle = onTheBoard, Seed = 4 });
        game.Step(60);
        var music = game.Music;
        Assert.True(music.IsPlaying);
        Assert.False(music.Muted);
        // A playback time that has moved on shows that the clip really runs, which IsPlaying alone
        // would not.
        Assert.True(music.PlaybackTime > 0.5f);
        Assert.Equal(game.Game.Core.settings.current.MusicVolume, music.Volume, 4);
        Assert.True(game.Dump().GetProperty("musicPlaying").GetBoolean());
        Assert.Equal(0, game.LogCount("has no clip"));
    }

    [Fact]
    public void Dumps_carry_the_cells_the_live_balls_with_their_colours_the_sides_and_the_bouncers()
    {
        using var game = Start();
        // The first step starts the mode; before it there is no ball or cell to dump.
        game.Step();
        var puzzle = game.Dump().GetProperty("puzzle");
        Assert.Equal(65, puzzle.GetProperty("cells").GetInt32());
        var ball = Assert.Single(puzzle.GetProperty("balls").EnumerateArray());
        Assert.Equal(0, ball.GetProperty("color").GetInt32());
        // The ball may already have moved during that step, so its place is compared within 0.2.
        Assert.Equal(game.Content.Puzzle.ball.ballStartSpawnPosition.X, ball.GetProperty("x").GetSingle(), 0.2f);
        Assert.Equal(new[] { 1, 2, 3 }, puzzle.GetProperty("sides").EnumerateArray().Select(e => e.GetInt32()));
        Assert.False(puzzle.GetProperty("bouncersDeployed").GetBoolean());

        // The state is changed on the live objects and dumped again, to show that the dump follows
        // them and does not repeat the starting values. Side 1 goes from colour 2 to 0, hence 1,
        // 0, 3.
        var field = game.PuzzleField;
        field.bouncers.DeployBouncers();
        field.sides[1].SetColor(0);
        field.initializer.balls[0].GetComponent<PuzzleBallController>()!.ChangeColor(3);
        game.Step();
        puzzle = game.Dump().GetProperty("puzzle");
        Assert.True(puzzle.GetProperty("bouncersDeployed").GetBoolean());
        Assert.Equal(new[] { 1, 0, 3 }, puzzle.GetProperty("sides").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(3, puzzle.GetProperty("balls")[0].GetProperty("color").GetInt32());
    }

    [Fact]
    public void The_same_seed_plays_the_same_round()
    {
        // Each run has a game of its own, disposed before the next begins. The dumps are compared
        // as text after 900 frames, so a small drift anywhere in the round makes them differ.
        static string Run()
        {
            using var game = Start(seed: 12);
            game.Step(900);
            return game.Dump().GetProperty("puzzle").GetRawText();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void When_no_ball_is_left_the_caption_says_so_and_Escape_leaves_the_game()
    {
        using var game = Start();
        var field = game.PuzzleField;
        game.Step();
        Assert.False(field.caption.Shown);

        // Every side a colour the ball has not: the first time the coloured ball meets the shape, it is lost.
        var ball = field.initializer.balls[0];
        Assert.True(
            game.RunUntil(
                () =>
                {
                    // Worked out again at each check, because the ball can change colour on its
                    // way. A ball of colour 1 meets sides of colour 2, and a ball of any other
                    // colour meets sides of colour 1, so the two never match.
                    var wanted = ball.GetComponent<PuzzleBallController>()!.ColorIndex == 1 ? 2 : 1;
                    foreach (var side in field.sides)
                    {
                        if (side.color != wanted)
                        {
                            side.SetColor(wanted);
                        }
                    }

                    return field.initializer.balls.Count == 0;
                },
                60 * 240),
            "the ball should be lost on a side of another colour");

        // Gives the caption time to fade in fully before its alpha is compared with 1.
        game.Step(60);
        Assert.True(field.caption.Shown);
        Assert.Equal(new[] { "No ball left", "Press Escape to leave" }, game.LabelTexts(field.caption.caption!));
        Assert.Equal(1f, field.caption.caption!.GetComponent<Engine.UI.UIElement>()!.Alpha);
        // The line is logged again and again while no ball is left, at least once for each of
        // these 60 frames on average.
        Assert.True(game.Log.Lines.Count(l => l == "Lost") >= 60);
        // Losing the last ball must not end the game by itself; that takes the back key.
        Assert.False(game.Scene.QuitRequested);

        game.Back();
        Assert.True(game.Scene.QuitRequested);
    }

    [Fact]
    public void Without_puzzle_the_game_starts_on_the_menu_and_the_board_stays_hidden()
    {
        using var game = new GameHarness();
        var field = game.PuzzleField;
        Assert.False(field.puzzleGameController.ActiveInHierarchy);
        Assert.False(field.view.ActiveInHierarchy);
        Assert.False(field.ui.ActiveInHierarchy);
        // The board is not merely hidden: its cells have not been made at all.
        Assert.Equal(0, game.Scene.CountWithTag(HexInfo.HexTag));
        Assert.False(game.Dump().TryGetProperty("puzzle", out _));
    }

    [Fact]
    public void The_command_line_takes_puzzle_headless_and_lists_it_in_its_help()
    {
        using var dir = new TempDirectory();
        var script = Path.Combine(dir.Path, "script.txt");
        // Each script line gives a frame and a command: the key is pressed at frame 30 and the
        // dump is taken at frame 60, which the dump's own frame number confirms.
        File.WriteAllText(script, "30 key right\n60 dump\n");
        var output = new StringWriter();
        var error = new StringWriter();
        var data = Path.Combine(dir.Path, "data");
        var code = GameCommandLine.Run(new[] { "--puzzle", "--headless", "--seed", "2", "--script", script, "--data-dir", data }, output, error);
        Assert.True(code == 0, error.ToString());
        // The whole standard output is parsed as one JSON document, so any other text printed
        // there fails the test.
        var dump = JsonDocument.Parse(output.ToString().Trim()).RootElement;
        Assert.Equal(60, dump.GetProperty("frame").GetInt32());
        var puzzle = dump.GetProperty("puzzle");
        // A full board has 65 cells, and the ball may have broken some of them by frame 60.
        Assert.InRange(puzzle.GetProperty("cells").GetInt32(), 40, 65);
        Assert.NotEmpty(puzzle.GetProperty("balls").EnumerateArray());
        Assert.False(Directory.Exists(data));

        var help = new StringWriter();
        Assert.Equal(0, GameCommandLine.Run(new[] { "--help" }, help, new StringWriter()));
        Assert.Contains("--puzzle", help.ToString(), StringComparison.Ordinal);
        Assert.Contains("puzzle board", help.ToString(), StringComparison.Ordinal);
    }
}
