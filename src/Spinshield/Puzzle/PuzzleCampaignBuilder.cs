/*
 * Lays out the interface of the authored puzzle boards and wires it to their play. BuildBoardParts
 * puts the display, the result card and the leaving question on the puzzle overlay, makes a cell
 * and a ball template for each board, and then joins them all in one PuzzleCampaign, which must
 * come after the card and question it holds. BuildSelection separately makes the hidden selection
 * screen, whose templates lay out one tab per board and a closing tab. Both draw their words and
 * boards from the same PuzzleContent, and the text left empty here is for the components to fill.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;
using Spinshield.Story;
using static Spinshield.SceneSetup.UiKit;
using static Spinshield.Story.CardStrip;

namespace Spinshield.Puzzle;

/// <summary>What <see cref="PuzzleCampaignBuilder.BuildBoardParts"/> made: the authored boards' play, display, end and question.</summary>
public sealed class PuzzleCampaignParts
{
    /// <summary>
    /// Holds the state of the run. The display reads from it, and the card's buttons call into it.
    /// </summary>
    public required PuzzleCampaign campaign;
    public required PuzzleHud hud;

    /// <summary>The display's strip at the foot of the screen.</summary>
    public required SceneObject hudBar;

    /// <summary>
    /// Its three buttons are already bound to the campaign when these parts are returned, so a
    /// caller that sets OnClick again replaces that behaviour.
    /// </summary>
    public required PuzzleResultCard card;
    /// <summary>
    /// The campaign opens it from RequestLeave while a board is under way, handing it Leave as the
    /// action to confirm.
    /// </summary>
    public required PuzzleQuestion question;
}

/// <summary>What <see cref="PuzzleCampaignBuilder.BuildSelection"/> made.</summary>
public sealed class PuzzleSelectScreen
{
    /// <summary>The board selection's object (hidden at start); carries <see cref="selectUI"/>.</summary>
    public required SceneObject screen;

    public required PuzzleSelectUI selectUI;

    /// <summary>The header's back control; the menu binds it to leaving the selection.</summary>
    public required Button backButton;

    /// <summary>
    /// The scrolling view around the cards. The object that holds the cards themselves is a
    /// different one, kept in PuzzleSelectUI.content.
    /// </summary>
    public required ScrollView strip;
}

/// <summary>
/// The authored boards' parts as a layout: on the puzzle overlay the display (a strip at the foot
/// of the screen, away from the board, and the lesson's panel under the board), the result card
/// and the question before leaving; the cell and ball templates of each board; and the board
/// selection in the look of the story's level selection.
/// </summary>
public static class PuzzleCampaignBuilder
{
    /// <param name="startsOnBoard">The free board of --puzzle: the question is whether to quit the game.</param>
    public static PuzzleCampaignParts BuildBoardParts(UiKit kit, PuzzleContent content, PuzzlePlayfieldParts field, bool startsOnBoard, PuzzleProgress progress)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(field);
        // Here and in the three part builders below, ui is the overlay object that parts hang
        // from; in BuildSelection and the tab builders the same name means the kit.
        var ui = field.ui;
        var t = content.campaign;
        var (hud, bar) = BuildHud(kit, ui, t);
        var card = BuildCard(kit, ui, t);
        // startsOnBoard picks only the question's words. Free play itself begins with
        // PuzzleCampaign.BeginFreePlay, and the wording is fixed once built.
        var question = BuildQuestion(kit, ui, startsOnBoard ? t.quitTitle : t.leaveTitle, startsOnBoard ? t.quitHint : t.leaveHint, startsOnBoard ? t.quitYes : t.leaveYes, t.stayText);

        // Both arrays run parallel to content.boards: StartBoard(index) takes hexes[index] and
        // balls[index], so the order and length must stay the same as the boards'.
        var hexes = new Template[content.boards.Length];
        var balls = new Template[content.boards.Length];
        for (var i = 0; i < content.boards.Length; i++)
        {
            var plan = content.boards[i];
            // The with expressions copy the content and swap in this board's values and ball
            // speed, leaving the shared content as it was. The templates need this because cell
            // size and ball speed are built into them, while StartBoard sets the spawner's layout
            // values at play time.
            var variant = content with { board = content.BoardOf(plan), ball = content.ball with { speed = plan.ballSpeed } };
            hexes[i] = field.makeHex(variant);
            balls[i] = field.makeBall(variant);
        }

        var campaign = ui.AddComponent(new PuzzleCampaign
        {
            content = content,
            initializer = field.initializer,
            hexSpawner = field.hexSpawner,
            sides = field.sides,
            bouncers = field.bouncers,
            topLeft = field.topLeft,
            ballStart = field.ballStart,
            hexes = hexes,
            balls = balls,
            progress = progress,
            card = card,
            question = question,
        });
        // Display and campaign are joined in a second step, since the display is built before the
        // campaign exists. The card's buttons wait for the same reason.
        hud.campaign = campaign;
        card.nextButton.OnClick = campaign.Next;
        card.retryButton.OnClick = campaign.Retry;
        // Leave rather than RequestLeave: the card is shown only after the state has become Won or
        // Lost, so no run is left to lose and no question is due.
        card.backButton.OnClick = campaign.Leave;
        return new PuzzleCampaignParts { campaign = campaign, hud = hud, hudBar = bar, card = card, question = question };
    }

    /// <summary>The display: cells, balls, time and lost in a row over the goal, at the foot of the screen; the lesson under the board.</summary>
    private static (PuzzleHud Hud, SceneObject Bar) BuildHud(UiKit kit, SceneObject ui, PuzzleContent.CampaignTexts t)
    {
        var palette = kit.Palette;
        // Clear of the window's bottom-right corner, where the frame-time readout stands.
        var bar = kit.Element("PuzzleHud", ui, Bottom, new Vector2(0f, 96f), new Vector2(1040f, 230f));
        // The backing does not catch the pointer, so the strip takes no input meant for the game
        // beneath it.
        Fill(bar, palette.Panel.WithAlpha(0.72f), 36f, catchesPointer: false);
        var goal = kit.TextAt("Goal", bar, Top, new Vector2(0f, -14f), new Vector2(980f, 56f), string.Empty, 36f, palette.SoftText);
        var labels = new Label[4];
        var captions = new Label[4];
        // This order fixes the columns: labels[0] to labels[3] below are cells, balls, time and
        // lost. Changing it here means changing those assignments too, or a value stands under the
        // wrong caption.
        var names = new[] { t.hudCells, t.hudBalls, t.hudTime, t.hudLost };
        for (var i = 0; i < 4; i++)
        {
            // Columns stand 260 apart and are 240 wide, with centres at −390, −130, 130 and 390.
            // The outer edges fall at ±510, inside the strip's ±520; a fifth column would need a
            // new start and step.
            var cell = kit.Element("Stat" + names[i], bar, Bottom, new Vector2(-390f + (i * 260f), 18f), new Vector2(240f, 140f));
            captions[i] = kit.TextAt("Caption", cell, Top, Vector2.Zero, new Vector2(240f, 44f), names[i], SmallSize, palette.MutedText);
            labels[i] = kit.TextAt("Value", cell, Bottom, Vector2.Zero, new Vector2(240f, 90f), "0", 68f, palette.Text, bold: true);
        }

        // Between the shape and the display, where it hides neither the board nor the shape.
        var lesson = kit.Element("Lesson", ui, Bottom, new Vector2(0f, 470f), new Vector2(960f, 180f));
        Fill(lesson, palette.Card.WithAlpha(0.9f), 36f, catchesPointer: false);
        var lessonText = kit.TextAt("LessonText", lesson, Centre, Vector2.Zero, new Vector2(900f, 160f), string.Empty, 38f, palette.Text, wrap: true);
        // Hidden from the start; the display keeps both the panel and its text, so it can fill and
        // show them for a board that has a lesson.
        lesson.Hide();

        var hud = ui.AddComponent(new PuzzleHud
        {
            texts = t,
            cellsText = labels[0],
            ballsText = labels[1],
            timeText = labels[2],
            timeCaption = captions[2],
            lostText = labels[3],
            goalText = goal,
            lessonPanel = lesson,
            lessonText = lessonText,
        });
        return (hud, bar);
    }

    /// <summary>
    /// Builds the card with its changing texts empty and its buttons unbound; BuildBoardParts binds
    /// them once there is a campaign. The component sits on the overlay and not on the dialog, so
    /// hiding the dialog does not hide the object that carries it.
    /// </summary>
    private static PuzzleResultCard BuildCard(UiKit kit, SceneObject ui, PuzzleContent.CampaignTexts t)
    {
        var palette = kit.Palette;
        var dialog = kit.Dialog("PuzzleResult", ui, new Vector2(880f, 1120f), out var panel);
        var title = kit.TextAt("Title", panel, Top, new Vector2(0f, -60f), new Vector2(800f, 120f), string.Empty, HeadingSize, palette.Text, bold: true);
        var name = kit.TextAt("BoardName", panel, Top, new Vector2(0f, -175f), new Vector2(800f, 60f), string.Empty, BodySize, palette.SoftText);
        var row = kit.Element("Stars", panel, Top, new Vector2(0f, -255f), new Vector2(560f, 170f));
        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // The stars' centres are at −180, 0 and 180, each star 160 wide, and the middle one
            // stands 12 higher. Array order is left to right.
            var star = kit.Element("Star", row, Centre, new Vector2((i - 1) * 180f, i == 1 ? 12f : 0f), new Vector2(160f, 160f));
            stars[i] = star.AddComponent(new Image { Picture = new Picture(StarPicture.Texture), Color = palette.Coin, RaycastTarget = false });
        }

        var rule = kit.TextAt("Rule", panel, Top, new Vector2(0f, -440f), new Vector2(800f, 100f), string.Empty, SmallSize, palette.MutedText, wrap: true);
        var time = kit.TextAt("Time", panel, Top, new Vector2(0f, -545f), new Vector2(800f, 70f), string.Empty, 56f, palette.Text, bold: true);
        var lost = kit.TextAt("Lost", panel, Top, new Vector2(0f, -620f), new Vector2(800f, 60f), string.Empty, BodySize, palette.SoftText);
        var best = kit.TextAt("Best", panel, Top, new Vector2(0f, -685f), new Vector2(800f, 50f), string.Empty, 38f, palette.Coin, bold: true);
        var next = kit.Pill("Next", panel, Bottom, new Vector2(0f, 190f), new Vector2(600f, 130f), t.nextText, palette.Primary, palette.PrimaryPillText, 54f);
        // Retry and Back share the bottom row: 290 wide with centres at ±160, they leave a gap of
        // 30 between them.
        var retry = kit.Pill("Retry", panel, Bottom, new Vector2(-160f, 40f), new Vector2(290f, 120f), t.retryText, palette.Neutral, palette.Text, 46f);
        var back = kit.Pill("Back", panel, Bottom, new Vector2(160f, 40f), new Vector2(290f, 120f), t.leaveText, palette.Neutral, palette.Text, 46f);
        return ui.AddComponent(new PuzzleResultCard
        {
            texts = t,
            card = dialog,
            titleText = title,
            nameText = name,
            ruleText = rule,
            timeText = time,
            lostText = lost,
            bestText = best,
            stars = stars,
            starLit = palette.Coin,
            starDim = palette.Line,
            starRow = row,
            nextButton = next,
            retryButton = retry,
            backButton = back,
        });
    }

    /// <summary>
    /// Staying gets the primary colour and leaving the neutral one, so the choice that keeps the
    /// run stands out.
    /// </summary>
    private static PuzzleQuestion BuildQuestion(UiKit kit, SceneObject ui, string title, string hint, string yes, string stay)
    {
        var palette = kit.Palette;
        var dialog = kit.Dialog("PuzzleQuestion", ui, new Vector2(820f, 560f), out var panel);
        // The question can be raised from the pause overlay's Menu, when the game clock is
        // stopped, so its dialog must go on running then.
        dialog.RunsWhilePaused = true;
        kit.TextAt("Title", panel, Top, new Vector2(0f, -70f), new Vector2(740f, 110f), title, 68f, palette.Text, bold: true);
        kit.TextAt("Hint", panel, Top, new Vector2(0f, -190f), new Vector2(740f, 100f), hint, 38f, palette.SoftText, wrap: true);
        var yesButton = kit.Pill("Yes", panel, Bottom, new Vector2(-180f, 60f), new Vector2(320f, 124f), yes, palette.Neutral, palette.Text, 50f);
        var stayButton = kit.Pill("Stay", panel, Bottom, new Vector2(180f, 60f), new Vector2(320f, 124f), stay, palette.Primary, palette.PrimaryPillText, 50f);
        var question = ui.AddComponent(new PuzzleQuestion { dialog = dialog, stayButton = stayButton });
        // Yes goes to the question and not straight to the campaign, because the action to run is
        // whatever was last passed to Ask.
        yesButton.OnClick = question.Yes;
        stayButton.OnClick = question.Stay;
        return question;
    }

    /// <summary>The board selection: a header with Back and the title, the subtitle, and the strip of board cards.</summary>
    /// <param name="cellColors">The looks of the cells by colour index (0 white, then the play colours), for the cards' little boards.</param>
    public static PuzzleSelectScreen BuildSelection(UiKit ui, PuzzleContent content, LevelStripLayout layout, PuzzleProgress progress, Color[] cellColors, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(content);
        var palette = ui.Palette;
        var t = content.campaign;
        var screen = ui.Screen("PuzzleSelectUI", parent, palette.Veil);
        var select = screen.AddComponent(new PuzzleSelectUI { boards = content.boards, texts = t, progress = progress, layout = layout });
        var strip = CardStrip.Build(ui, screen, "Board", t.title, t.backText, t.subtitle, layout, out var back, out var scroll);

        // The tabs' parent, and the two templates after it, are set once the strip exists;
        // PuzzleSelectUI makes its cards from them. This strip is the card holder, not the
        // ScrollView returned under the same name.
        select.content = strip;
        select.tabTemplate = new Template("BoardTab", o => BuildTab(ui, o, content, cellColors));
        select.moreTabTemplate = new Template("MoreBoardsTab", o => BuildMoreTab(ui, o, t));
        // Hidden last, with everything in place; whoever opens the selection shows it.
        screen.Hide();
        return new PuzzleSelectScreen { screen = screen, selectUI = select, backButton = back, strip = scroll };
    }

    /// <summary>
    /// Lays out one card with two faces, locked and open, and hands its parts to PuzzleBoardTab.
    /// Nothing here knows which board the card is for, so the name, goal, lesson, best and number
    /// start empty.
    /// </summary>
    private static void BuildTab(UiKit ui, SceneObject o, PuzzleContent content, Color[] cellColors)
    {
        var palette = ui.Palette;
        var t = content.campaign;
        TabCard(o);
        var tab = o.AddComponent<PuzzleBoardTab>();

        var locked = CardStrip.LockedFace(ui, o, "BoardLocked", t.lockedTitle, t.lockedText);

        var unlocked = ui.Stretched("BoardUnlocked", o);
        Fill(unlocked, palette.Card, TabRadius);
        tab.preview = Honeycomb(ui, unlocked);
        tab.cellColors = cellColors;
        // Effect cells carry colour index 5, outside the run of play colours, so their colour
        // travels separately. It comes from the content's base board and is the same on every
        // card.
        tab.effectColor = content.board.effectColor;
        var panel = ui.Scene.CreateObject("Panel", unlocked);
        // The anchors span the card's bottom edge, so the width is relative: −36 makes the panel
        // 36 narrower than the card, 18 on each side.
        panel.AddComponent(new UIElement { AnchorMin = BottomLeft, AnchorMax = BottomRight, Pivot = Bottom, AnchoredPosition = new Vector2(0f, 18f), Size = new Vector2(-36f, 560f) });
        Fill(panel, palette.Inset.WithAlpha(0.92f), TabRadius - 12f, catchesPointer: false);
        var name = ui.TextAt("BoardName", panel, Top, new Vector2(0f, -30f), new Vector2(480f, 76f), string.Empty, 54f, palette.Text, bold: true);
        var goal = ui.TextAt("BoardGoal", panel, Top, new Vector2(0f, -112f), new Vector2(490f, 90f), string.Empty, 34f, palette.Primary, bold: true, wrap: true);
        var lesson = ui.TextAt("BoardLesson", panel, Top, new Vector2(0f, -210f), new Vector2(490f, 130f), string.Empty, 30f, palette.SoftText, vertical: VerticalAlign.Top, wrap: true);
        var best = ui.TextAt("BoardBest", panel, Bottom, new Vector2(0f, 175f), new Vector2(490f, 50f), string.Empty, 34f, palette.SoftText, bold: true);
        var play = ui.Pill("Play", unlocked, Bottom, PlayAt, PlaySize, t.playText, palette.Green, palette.Text, 54f);
        play.OnClick = tab.ButtonPlay;
        tab.playButton = play;

        // Hangs from the card itself and not from a face, so the number shows on locked and open
        // cards alike. The stars' row below belongs to the open face only.
        var badge = ui.Element("BoardBadge", o, TopLeft, new Vector2(28f, -28f), new Vector2(230f, 66f));
        Fill(badge, palette.Inset.WithAlpha(0.88f), 33f, catchesPointer: false);
        var number = ui.TextAt("BoardNumber", badge, Centre, Vector2.Zero, new Vector2(200f, 50f), string.Empty, 32f, palette.Primary, bold: true);

        // The best stars, top right, on every open card (dim until won).
        var row = ui.Element("BestStars", unlocked, TopRight, new Vector2(-28f, -28f), new Vector2(210f, 66f), pivot: TopRight);
        Fill(row, palette.Inset.WithAlpha(0.88f), 33f, catchesPointer: false);
        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var star = ui.Element("Star", row, Left, new Vector2(20f + (i * 60f), 0f), new Vector2(54f, 54f));
            stars[i] = star.AddComponent(new Image { Picture = new Picture(StarPicture.Texture), Color = palette.Line, RaycastTarget = false });
        }

        tab.boardLocked = locked;
        tab.boardUnlocked = unlocked;
        tab.numberText = number;
        tab.nameText = name;
        tab.goalText = goal;
        tab.lessonText = lesson;
        tab.bestText = best;
        tab.stars = stars;
        tab.starLit = palette.Coin;
        tab.starDim = palette.Line;
        // Both faces start hidden, so a card shows neither until its tab has been told the board's
        // state and shows one.
        locked.Hide();
        unlocked.Hide();
    }

    /// <summary>A small board across the top of an open card, coloured by its card from the board's own colours.</summary>
    private static Image[] Honeycomb(UiKit ui, SceneObject card)
    {
        var look = ui.Element("Honeycomb", card, Top, new Vector2(0f, -120f), new Vector2(480f, 300f));
        var cells = new List<Image>();
        // Five rows of 4, 3, 4, 3 and 4 make 18 cells, whatever the real board's size. Even rows
        // have x at −180, −60, 60 and 180, odd rows at −120, 0 and 120, and y falls from 84 to −84
        // in steps of 42.
        for (var r = 0; r < 5; r++)
        {
            var n = 4 - (r % 2);
            for (var c = 0; c < n; c++)
            {
                // Flat-topped cells as the board lays them: odd rows a half step over, between the even ones.
                var x = -180f + (c * 120f) + ((r % 2) * 60f);
                var cell = ui.Element("Cell", look, Centre, new Vector2(x, 84f - (r * 42f)), new Vector2(80f, 80f));
                cells.Add(cell.AddComponent(new Image { Picture = new Picture(PuzzleLooks.SharedHexagon), RaycastTarget = false }));
            }
        }

        // Row by row from the top, left to right, the order in which the spawner also lays its
        // cells. No colour is set here; the tab holds the images as its preview.
        return [.. cells];
    }

    /// <summary>
    /// A plain card of fixed words: it has no tab component and no button, so it needs no wiring
    /// after it is made.
    /// </summary>
    private static void BuildMoreTab(UiKit ui, SceneObject o, PuzzleContent.CampaignTexts t)
    {
        var palette = ui.Palette;
        TabCard(o);
        Fill(o, palette.CardLocked, TabRadius, catchesPointer: false);
        ui.TextAt("MoreTitle", o, Centre, new Vector2(0f, -10f), new Vector2(480f, 80f), t.moreTitle, 50f, palette.SoftText, bold: true);
        ui.TextAt("MoreText", o, Centre, new Vector2(0f, -120f), new Vector2(460f, 130f), t.moreText, 32f, palette.DimText, wrap: true);
    }
}
