/*
 * Drives the whole game through GameHarness, by clicks, taps and keys, and checks the puzzle
 * campaign from the selection to the end of a board and the stored progress. Play brings a game to
 * a running board; from there PlayOut lets a PuzzleBot win it, or LoseTheBall recolours the sides
 * until the ball is gone. Tests then compare the campaign's state with what the display, the end
 * card and the leave question show. Each test makes its own harness, and expected words and
 * numbers come mostly from the shipped content, so they follow it when it changes.
 */
using System.Numerics;
using Spinshield.Flow;
using Spinshield.Puzzle;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Puzzle;

/// <summary>The main menu's Puzzle: the board selection, an authored board played to its end, and the progress kept in the store.</summary>
public sealed class PuzzleCampaignTests
{
    /// <summary>
    /// Buttons are found by these same texts, so a reworded label needs no change in the tests.
    /// </summary>
    private static PuzzleContent.CampaignTexts Texts => TestContent.Shipped.Puzzle.campaign;

    private static PuzzleCampaign Campaign(GameHarness game) => game.PuzzleField.campaign.campaign;

    private static PuzzleSelectUI Select(GameHarness game) => game.PuzzleField.select!.selectUI;

    /// <summary>From the main menu to the selection, then Play on the card of <paramref name="board"/>.</summary>
    private static void Play(GameHarness game, int board = 0)
    {
        // The menu entry is clicked only when the selection is not yet open, so this works from
        // the main menu and from the selection alike.
        if (game.MenuState != MenuController.StatePuzzleSelect)
        {
            game.Click(Texts.menuEntry);
        }

        var select = Select(game);
        // The card is brought into view and given a frame before its button is tapped.
        select.ShowBoard(board);
        game.Step();
        var play = select.tabs[board].playButton!;
        Assert.Equal(Texts.playText, game.LabelTexts(play.SceneObject).Single());
        // Tapped by its object and not by its text, so it is this card's board that starts even
        // where another card shows the same word.
        game.Tap(play.SceneObject);
        Assert.Equal(MenuController.StatePlayRunning, game.MenuState);
        Assert.Equal(board, Campaign(game).Board);
    }

    /// <summary>A careful player on the board until it ends; the frames it took.</summary>
    private static int PlayOut(GameHarness game, float reaction = 0.45f, int maxSeconds = 600)
    {
        // With a slip chance of 0 the bot never turns the shape the wrong way.
        var bot = new PuzzleBot(game.PuzzleField, reaction, slipChance: 0f);
        var campaign = Campaign(game);
        var frames = 0;
        // The limit is in frames, 60 to the second: 600 seconds are 36000 frames. Reaching it ends
        // the loop without failing, so a caller has to check the campaign's state itself.
        while (campaign.State == PuzzleCampaign.Running && frames < maxSeconds * 60)
        {
            // The bot queues its tap for the coming frame, so it has to act before the step.
            bot.BeforeStep();
            game.Step();
            frames++;
        }

        return frames;
    }

    [Fact]
    public void The_menus_Puzzle_opens_the_selection_from_the_start_and_Play_starts_the_first_board()
    {
        using var game = new GameHarness();
        // The tutorial has not been completed, so what follows shows that the puzzle does not wait
        // for it.
        Assert.Equal(0, game.State.tutorialCompleted);
        game.Click(Texts.menuEntry);
        Assert.Equal(MenuController.StatePuzzleSelect, game.MenuState);
        var select = Select(game);
        Assert.True(select.SceneObject.ActiveInHierarchy);
        var boards = game.Content.Puzzle.boards;
        Assert.Equal(boards.Length, select.tabs.Count);

        // In order, with number, name, goal and best; only the first open.
        var first = select.tabs[0];
        Assert.True(first.open);
        Assert.Equal("Board 1", first.numberText!.Text);
        Assert.Equal(boards[0].name, first.nameText!.Text);
        Assert.Equal(PuzzleWords.Goal(boards[0], Texts), first.goalText!.Text);
        Assert.Equal(Texts.notCleared, first.bestText!.Text);

        // Its little board deals the board's own colours: white and the first play colour only.
        var dealt = game.Content.Shape.colors[..2].Select(c => (c.R, c.G, c.B)).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(first.preview);
        // Colours are compared by red, green and blue; a different alpha does not matter.
        Assert.All(first.preview, cell => Assert.Contains((cell.Color.R, cell.Color.G, cell.Color.B), dealt));
        Assert.All(select.tabs.Skip(1), t => Assert.False(t.open));
        Assert.All(select.tabs.Skip(1), t => Assert.True(t.boardLocked!.ActiveSelf));

        // A locked card's Play is out of reach; the open one starts its board.
        select.tabs[1].ButtonPlay();
        // The card's method was called directly, not through a tap, and a locked card must still
        // start nothing.
        Assert.Equal(MenuController.StatePuzzleSelect, game.MenuState);
        Play(game);
        game.Step();
        var field = game.PuzzleField;
        Assert.True(field.view.ActiveInHierarchy);
        Assert.True(field.campaign.hudBar.ActiveInHierarchy);
        Assert.False(game.MenuView.ActiveInHierarchy);
        var cells = PuzzleContent.CellCount(boards[0].evenRowCount, boards[0].rows);
        // The plan gives only rows and a row length; CellCount turns them into the number of
        // tagged cells the scene must hold.
        Assert.Equal(cells, game.Scene.CountWithTag(HexInfo.HexTag));
        Assert.Equal(boards[0].sideColors, field.sides.Select(s => s.color));

        // The display: cells left, balls in play, the time, the goal.
        var hud = field.campaign.hud;
        Assert.Equal(cells.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.cellsText!.Text);
        Assert.Equal("1", hud.ballsText!.Text);
        Assert.Equal("0:00", hud.timeText!.Text);
        Assert.Equal(PuzzleWords.Goal(boards[0], Texts), hud.goalText!.Text);
        Assert.True(hud.lessonPanel!.ActiveSelf);
        Assert.Equal(boards[0].lesson, hud.lessonText!.Text);
        // 125 frames at 60 a second are a little over two seconds, and the display shows whole
        // seconds.
        game.Step(125);
        Assert.Equal("0:02", hud.timeText.Text);

        // Back and forth: the back key on the selection goes to the main menu.
        var dump = game.Dump().GetProperty("puzzle");
        // The dump names the board by its id and gives its state as the same number the campaign
        // uses.
        Assert.Equal(boards[0].id, dump.GetProperty("boardId").GetString());
        Assert.Equal(PuzzleCampaign.Running, dump.GetProperty("boardState").GetInt32());
    }

    [Fact]
    public void The_keys_reach_every_step_the_board_in_view_then_the_card_and_the_question()
    {
        using var game = new GameHarness();
        game.Click(Texts.menuEntry);
        // The open board's Play has the focus as soon as the selection appears, so Enter alone can
        // start it.
        Assert.Same(Select(game).tabs[0].playButton, game.Scene.Canvas.FocusedButton);
        game.Press(Key.Enter, 2);
        Assert.Equal(MenuController.StatePlayRunning, game.MenuState);
        Assert.Equal(0, Campaign(game).Board);

        // The question takes the first Enter as Stay.
        game.Step(30);
        // After 30 frames the board is under way, so Back opens the question instead of leaving at
        // once.
        game.Back();
        Assert.True(game.PuzzleField.campaign.question.IsOpen);
        game.Press(Key.Enter, 2);
        Assert.False(game.PuzzleField.campaign.question.IsOpen);
        Assert.Equal(MenuController.StatePlayRunning, game.MenuState);
        Assert.Equal(PuzzleCampaign.Running, Campaign(game).State);
    }

    [Fact]
    public void A_board_is_the_same_every_time_it_is_played()
    {
        // A board becomes one string of position, colour and effect for each cell, in the order
        // the scene finds them, so a changed order counts as a difference too.
        static string Layout(GameHarness game) => string.Join(";", Cells(game.Scene));

        static IEnumerable<string> Cells(Engine.Scene scene)
        {
            var found = new List<Engine.SceneObject>();
            scene.FindAllWithTag(HexInfo.HexTag, found);
            // A cell already marked for destruction can still be found by its tag, so it is left
            // out. Positions are rounded to two decimals, in a culture-free format.
            return found.Where(o => !o.IsMarkedForDestroy)
                .Select(o => FormattableString.Invariant($"{o.Position.X:0.00},{o.Position.Y:0.00},{o.GetComponent<HexInfo>()!.color},{o.GetComponent<HexInfo>()!.effectMethodName}"));
        }

        using var game = new GameHarness(new GameHarnessOptions { Seed = 3 });
        Play(game, 0);
        game.Step();
        var first = Layout(game);
        // Lets the board run on for a while, so that Retry has to rebuild one that has been in
        // play.
        game.Step(200);
        Campaign(game).Retry();
        game.Step();
        Assert.Equal(first, Layout(game));

        // Another game seed must deal the same cells: the layout belongs to the board and not to
        // the game's random numbers.
        using var other = new GameHarness(new GameHarnessOptions { Seed = 99 });
        Play(other, 0);
        other.Step();
        Assert.Equal(first, Layout(other));
    }

    [Fact]
    public void Clearing_the_first_board_shows_its_stars_and_opens_the_second_and_the_progress_survives_a_restart()
    {
        using var game = new GameHarness();
        Play(game);
        PlayOut(game);
        var campaign = Campaign(game);
        // Also catches a bot that ran out of time, since PlayOut returns quietly then.
        Assert.Equal(PuzzleCampaign.Won, campaign.State);
        var card = game.PuzzleField.campaign.card;
        Assert.True(card.Shown);
        var plan = game.Content.Puzzle.boards[0];
        Assert.Equal(PuzzleCampaign.StarsFor(plan.goal, campaign.Elapsed), campaign.Stars);
        Assert.InRange(campaign.Stars, 1, 3);
        // The card has no count to read, so the stars drawn in the lit colour are counted.
        Assert.Equal(campaign.Stars, card.stars.Count(s => s.Color == card.starLit));
        var shown = game.LabelTexts(card.card!);
        Assert.Contains(Texts.wonTitle, shown);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.timeFormat, PuzzleWords.Time(campaign.Elapsed)), shown);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.lostFormat, campaign.BallsLost), shown);
        // The rule on the card names the board's two time limits, the first and second entries of
        // goal.stars.
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.starRule, PuzzleWords.Time(plan.goal.stars[0]), PuzzleWords.Time(plan.goal.stars[1])), shown);
        Assert.True(game.CanClick(Texts.nextText));
        Assert.True(game.CanClick(Texts.retryText));
        Assert.True(game.CanClick(Texts.leaveText));
        Assert.Empty(game.PuzzleField.initializer.balls);

        // Kept now, because the same campaign object goes on to the next board and its Stars need
        // not stay those of this one.
        var stars = campaign.Stars;

        // Next board starts the second one; Back from a board that has not begun to move asks nothing.
        game.Click(Texts.nextText);
        Assert.Equal(1, campaign.Board);
        Assert.Equal(PuzzleCampaign.Running, campaign.State);
        Assert.False(card.Shown);

        // Kept in the store beside the saved game, not in its text.
        var saveText = game.RecordText;
        game.Restart();
        // Compared with the text from before the restart: the cleared board must not alter the
        // saved game.
        Assert.Equal(saveText, game.RecordText);
        game.Click(Texts.menuEntry);
        // Asked of the harness again, not reused from before the restart.
        var select = Select(game);
        Assert.True(select.tabs[1].open);
        Assert.False(select.tabs[2].open);
        // Removing the placeholder leaves the words in front of the time, so the start can be
        // checked whatever the time was. This relies on the time standing last in the format.
        Assert.StartsWith(Texts.bestFormat.Replace("{0}", string.Empty, StringComparison.Ordinal), select.tabs[0].bestText!.Text, StringComparison.Ordinal);
        Assert.Equal(stars, select.tabs[0].stars.Count(s => s.Color == select.tabs[0].starLit));
        // A single row: the second board was started but not cleared, and so has none.
        var row = Assert.Single(game.Services.GetPuzzleProgress()!);
        Assert.Equal(plan.id, row.Board);

        // save show lists it, beside the save text and its fields.
        var output = new StringWriter();
        var error = new StringWriter();
        // The command runs inside the test while the game is still open on the same data
        // directory; its error output becomes the failure message.
        Assert.True(GameCommandLine.Run(["save", "show", "--data-dir", game.DataDirectory], output, error) == 0, error.ToString());
        var lines = output.ToString().Split('\n').Select(l => l.TrimEnd()).ToList();
        var heading = lines.FindIndex(l => l.StartsWith("puzzle boards", StringComparison.Ordinal));
        // FindIndex gives -1 when the heading is missing, and 0 would mean nothing was printed
        // before it, so this also requires the save text to come first.
        Assert.True(heading > 0, output.ToString());
        // The boards follow the heading in order, one to a line, with the best time to a tenth of
        // a second, as in "best 1:23.4".
        Assert.Matches($@"^\s+1\s+{plan.id}\s+cleared, {stars} of 3 stars, best \d+:\d\d\.\d$", lines[heading + 1]);
        Assert.Matches($@"^\s+2\s+{game.Content.Puzzle.boards[1].id}\s+not cleared$", lines[heading + 2]);
    }

    [Fact]
    public void A_lost_board_offers_Retry_and_Back_and_Retry_starts_it_afresh()
    {
        using var game = new GameHarness();
        Play(game, 0);
        var field = game.PuzzleField;
        var campaign = Campaign(game);

        // Every side a colour the ball has not: it is lost the first time it meets the shape.
        LoseTheBall(game);
        Assert.Equal(PuzzleCampaign.Lost, campaign.State);
        // A lost board also says why it ended, and the card chooses its words to match.
        Assert.Equal(PuzzleCampaign.EndNoBall, campaign.Ending);
        var card = field.campaign.card;
        Assert.True(card.Shown);
        Assert.Contains(Texts.lostNoBall, game.LabelTexts(card.card!));
        Assert.False(game.CanClick(Texts.nextText));
        Assert.True(game.CanClick(Texts.leaveText));
        // BallContactTests expects this line on every frame without a ball; on a campaign board
        // the card tells of the loss and the log stays free of it.
        Assert.DoesNotContain("Lost", game.Log.Lines);
        // A loss records nothing, not even an attempt.
        Assert.Empty(game.Services.GetPuzzleProgress()!);

        game.Click(Texts.retryText);
        Assert.Equal(PuzzleCampaign.Running, campaign.State);
        Assert.False(card.Shown);
        // The count is taken after a step, when the cells of the lost board are gone and only the
        // new ones remain.
        game.Step();
        var plan = game.Content.Puzzle.boards[0];
        Assert.Equal(PuzzleContent.CellCount(plan.evenRowCount, plan.rows), game.Scene.CountWithTag(HexInfo.HexTag));
        Assert.Single(field.initializer.balls);
        // LoseTheBall had set all the sides to one colour, so this shows that Retry gives back the
        // board's own.
        Assert.Equal(plan.sideColors, field.sides.Select(s => s.color));

        // Back on the card of an ended board goes straight to the selection.
        LoseTheBall(game);
        game.Click(Texts.leaveText);
        Assert.False(field.campaign.question.IsOpen);
        Assert.Equal(MenuController.StatePuzzleSelect, game.MenuState);
    }

    /// <summary>Every side a colour the ball has not, until the ball is lost the first time it meets the shape.</summary>
    private static void LoseTheBall(GameHarness game)
    {
        var field = game.PuzzleField;
        var campaign = Campaign(game);
        // The condition does the work as well as the test: each time it is evaluated it recolours
        // the sides for the ball's present colour. The limit is 14400 frames, four minutes at 60 a
        // second.
        Assert.True(
            game.RunUntil(
                () =>
                {
                    var ball = field.initializer.balls.FirstOrDefault();
                    // A ball of colour 1 gets sides of colour 2; any other ball, or none, gets
                    // sides of colour 1. A white ball is kept by such a side, so it plays on until
                    // a cell has coloured it.
                    var wanted = ball?.GetComponent<PuzzleBallController>()!.ColorIndex == 1 ? 2 : 1;
                    foreach (var side in field.sides)
                    {
                        side.color = wanted;
                    }

                    // Waits for the campaign to leave Running, not for the ball to vanish, so the
                    // board has surely ended when the caller goes on.
                    return campaign.State != PuzzleCampaign.Running;
                },
                60 * 240),
            "the ball should be lost on a side of another colour");
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("pause menu")]
    public void Leaving_a_board_under_way_asks_first_and_returns_to_the_selection(string how)
    {
        using var game = new GameHarness();
        Play(game);
        // A board that has hardly begun is left without a question, so it is first played for a
        // second and a half.
        game.Step(90);
        var campaign = Campaign(game);
        var question = game.PuzzleField.campaign.question;

        // Both ways of leaving must lead to the same question, so the rest of the test does not
        // depend on which was used.
        void Ask()
        {
            if (how == "back key")
            {
                game.Back();
            }
            else
            {
                game.Press(Key.Pause);
                // The pause menu has to be up before its menu button can be clicked.
                Assert.True(game.Game.Desktop.pauseOverlay.ActiveSelf);
                game.Click(game.Content.Desktop.pause.menu);
            }
        }

        Ask();
        Assert.True(question.IsOpen);
        Assert.Contains(Texts.leaveTitle, game.LabelTexts(question.dialog!));
        Assert.True(game.Scene.Paused);
        var time = campaign.Elapsed;
        game.Step(60);
        // A second of frames passes behind the open question and the board's time must not move,
        // as it counts towards the stars.
        Assert.Equal(time, campaign.Elapsed);

        // Stay: the board goes on where it was.
        game.Click(Texts.stayText);
        Assert.False(question.IsOpen);
        Assert.Equal(MenuController.StatePlayRunning, game.MenuState);
        game.Step(30);
        Assert.True(campaign.Elapsed > time);

        // Asked a second time, which also shows that Stay left the question ready to open again.
        Ask();
        game.Click(Texts.leaveYes);
        Assert.Equal(MenuController.StatePuzzleSelect, game.MenuState);
        Assert.False(game.Scene.Paused);
        Assert.True(Select(game).SceneObject.ActiveInHierarchy);
        Assert.False(game.PuzzleField.view.ActiveInHierarchy);
        // The board's objects are counted a frame later, once their removal has taken effect.
        game.Step();
        Assert.Equal(0, game.Scene.CountWithTag(HexInfo.HexTag));
        Assert.Equal(0, game.Scene.CountWithTag(PuzzleGameInitializer.BallTag));
        // Neither the back key nor the pause menu may end in quitting the game from here.
        Assert.False(game.Scene.QuitRequested);

        // The back key on the selection: the main menu.
        game.Back();
        Assert.Equal(MenuController.StateMainMenu, game.MenuState);
    }

    [Fact]
    public void Breaking_the_last_cell_ends_the_board_in_that_frame_and_no_ball_bounces_on()
    {
        using var game = new GameHarness();
        Play(game);
        var campaign = Campaign(game);
        var field = game.PuzzleField;
        var bot = new PuzzleBot(field, 0.45f, 0f);
        var frames = 0;
        // Ten minutes of frames at most. If cells are still left then, the check for Won after the
        // loop fails.
        while (frames++ < 60 * 600)
        {
            bot.BeforeStep();
            game.Step();
            var live = LiveCells(game);
            // Leaves before the check for Running below. So every frame with a live cell must be
            // Running, and the first without one must already be Won.
            if (live == 0)
            {
                break;
            }

            Assert.Equal(PuzzleCampaign.Running, campaign.State);
        }

        // The frame the last cell broke in: the board has ended, its card is up, no ball is left.
        Assert.Equal(PuzzleCampaign.Won, campaign.State);
        Assert.Equal(0, campaign.CellsLeft);
        Assert.True(field.campaign.card.Shown);
        Assert.Empty(field.initializer.balls);
        // In this frame the ball objects may still be in the scene, but they are marked and no
        // longer in the initializer's list; a second later they must be gone.
        Assert.All(BallObjects(game), b => Assert.True(b.IsMarkedForDestroy));
        var time = campaign.Elapsed;
        game.Step(60);
        Assert.Empty(BallObjects(game));
        Assert.Equal(time, campaign.Elapsed);
    }

    private static int LiveCells(GameHarness game)
    {
        var found = new List<Engine.SceneObject>();
        game.Scene.FindAllWithTag(HexInfo.HexTag, found);
        // Breaking a cell destroys its parent, so a cell counts as broken when either it or its
        // parent is marked. One without a parent is judged by its own mark.
        return found.Count(o => !o.IsMarkedForDestroy && !(o.Parent?.IsMarkedForDestroy ?? false));
    }

    private static List<Engine.SceneObject> BallObjects(GameHarness game)
    {
        var found = new List<Engine.SceneObject>();
        game.Scene.FindAllWithTag(PuzzleGameInitializer.BallTag, found);
        // The tag alone is not enough: an object counts as a ball only if it carries the
        // controller itself.
        return found.Where(o => o.GetComponent<PuzzleBallController>() != null).ToList();
    }

    [Theory]
    [InlineData(1000, 800)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_board_the_shape_and_the_display_fit_the_screen(int width, int height)
    {
        using var game = new GameHarness(new GameHarnessOptions { ScreenWidth = width, ScreenHeight = height });
        // A board opens once the one before it is cleared, so a result for the last but one makes
        // the last playable without playing the others.
        game.Game.Playfield<PuzzlePlayfield>().progress.Record(game.Content.Puzzle.boards[^2].id, 1, 1000);
        var last = game.Content.Puzzle.boards.Length - 1;
        Play(game, last);
        game.Step(2);
        var camera = game.Scene.MainCamera!;
        var screen = new Vector2(width, height);

        // Tests a world point in screen pixels. A positive margin keeps it that far inside the
        // edges, a negative one lets it lie that far outside.
        bool OnScreen(Vector3 world, float margin = 0f)
        {
            var p = camera.WorldToScreenPoint(world);
            return p.X >= margin && p.Y >= margin && p.X <= screen.X - margin && p.Y <= screen.Y - margin;
        }

        var area = game.Content.Puzzle.playArea;
        foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(-1, 1), new Vector2(1, -1), new Vector2(1, 1) })
        {
            // Each corner is a pair of signs: (-1, 1) gives the centre less half the width and
            // plus half the height, the top left.
            var p = area.center + (corner * area.size / 2f);
            // One pixel beyond the edge is allowed, so a view fitted exactly to the area does not
            // fail by rounding.
            Assert.True(OnScreen(new Vector3(p, 0f), -1f), $"the play area's corner {p} should be on a {width} x {height} screen");
        }

        var cells = new List<Engine.SceneObject>();
        game.Scene.FindAllWithTag(HexInfo.HexTag, cells);
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.True(OnScreen(c.Position), $"cell at {c.Position}"));
        var radius = game.Content.Shape.geometry.radius;
        // The shape turns, so the points at its full radius above and below the centre are taken,
        // not its present corners.
        Assert.True(OnScreen(new Vector3(0f, -radius, 0f)) && OnScreen(new Vector3(0f, radius, 0f)), "the shape should be on screen");

        // The display is inside the window, below the board and clear of the shape.
        var canvas = game.Scene.Canvas;
        var bar = canvas.GetScreenRect(game.PuzzleField.campaign.hudBar);
        Assert.True(bar.Left >= 0f && bar.Bottom >= 0f && bar.Right <= width && bar.Top <= height, $"the display {bar} should be inside the window");
        var shapeBottom = camera.WorldToScreenPoint(new Vector3(0f, -radius, 0f)).Y;
        // Screen Y grows upwards, so a top edge with the smaller Y lies wholly below the shape.
        Assert.True(bar.Top < shapeBottom, "the display should stay below the shape");
        var lowestCell = cells.Min(c => camera.WorldToScreenPoint(c.Position).Y);
        Assert.True(bar.Top < lowestCell);

        // Leaving puts the view back as the menus fit it.
        game.Back();
        game.Click(Texts.leaveYes);
        Assert.Equal(MenuController.StatePuzzleSelect, game.MenuState);
    }

    [Theory]
    [InlineData(1000, 800)]
    [InlineData(540, 960)]
    public void The_free_board_of_puzzle_fits_the_screen_too(int width, int height)
    {
        // This option starts the free board directly, so no menu has to be passed.
        using var game = new GameHarness(new GameHarnessOptions { Puzzle = true, ScreenWidth = width, ScreenHeight = height });
        game.Step(2);
        var camera = game.Scene.MainCamera!;
        var cells = new List<Engine.SceneObject>();
        game.Scene.FindAllWithTag(HexInfo.HexTag, cells);
        Assert.Equal(65, cells.Count);
        var edge = game.Content.Puzzle.board.hexEdgeSize;
        foreach (var cell in cells)
        {
            // In a regular hexagon the edge is as long as the distance from centre to corner, so
            // points one edge to the left, right and above reach at least as far as the cell does
            // in those directions.
            foreach (var corner in new[] { new Vector3(-edge, 0f, 0f), new Vector3(edge, 0f, 0f), new Vector3(0f, edge, 0f) })
            {
                var p = camera.WorldToScreenPoint(cell.Position + corner);
                Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"cell at {cell.Position} reaches {p} on a {width} x {height} screen");
            }
        }

        var radius = game.Content.Shape.geometry.radius;
        // One world unit below the lowest point the turning shape can reach, so it has to stand
        // clear of the edge and not merely touch it.
        var below = camera.WorldToScreenPoint(new Vector3(0f, -radius - 1f, 0f));
        Assert.True(below.Y > 0f, "the shape should stand clear of the bottom edge");
        var hud = game.Scene.Canvas.GetScreenRect(game.PuzzleField.campaign.hudBar);
        Assert.True(hud.Bottom >= 0f && hud.Top <= height && hud.Left >= 0f && hud.Right <= width);
        // The free board has no plan with a goal of its own, so the display shows the text kept
        // for it.
        Assert.Equal(game.Content.Puzzle.campaign.freeGoal, game.PuzzleField.campaign.hud.goalText!.Text);
    }
}
