/*
 * Builds the level selection screen in code: the strip of chapter cards, the missing-scenario
 * dialog and the result card. The Build that takes a scene context calls the other one, then adds
 * what needs the running game: the start of a story, the best times and the back action. The inner
 * Build creates the StorySelectLevelUI component first and fills in its references as the parts
 * come into being. Chapter cards are not made there; it stores two templates whose callbacks,
 * BuildTab and BuildMoreTab, fill an object handed to them. The finished screen is hidden and
 * returned with the parts a caller may need.
 */
using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;
using Spinshield.State;
using static Spinshield.SceneSetup.UiKit;
using static Spinshield.Story.CardStrip;

namespace Spinshield.Story;

/// <summary>What <see cref="LevelSelectScreenBuilder.Build"/> made, for the composition root to wire.</summary>
public sealed class LevelSelectScreen
{
    /// <summary>The level selection's object (hidden at start); carries <see cref="storySelectLevelUI"/>.</summary>
    public required SceneObject screen;

    /// <summary>
    /// The component on the screen object that holds the templates, the dialog and the result card.
    /// </summary>
    public required StorySelectLevelUI storySelectLevelUI;

    /// <summary>The header's back control; the menu binds it to leaving the selection.</summary>
    public required Button backButton;

    /// <summary>
    /// The scroll view CardStrip.Build hands out; the object that holds the cards is a separate
    /// one, kept in the component's content field.
    /// </summary>
    public required ScrollView strip;

    /// <summary>
    /// The same object as the component's PrerequisiteDialog, so hiding or showing it through
    /// either affects both.
    /// </summary>
    public required SceneObject prerequisiteDialog;

    /// <summary>
    /// Already bound to ClosePrerequisiteDialog by Build; assigning OnClick again replaces that
    /// handler.
    /// </summary>
    public required Button dialogCloseButton;

    /// <summary>The card a won chapter ends on.</summary>
    public required StoryResultCard resultCard;
}

/// <summary>
/// The level selection as a layout: a header with the back control and the title, a horizontal strip
/// of chapter cards in the 1080-wide middle column (the first card centred, its neighbours peeking in),
/// the level tab and trailing tab templates, and the missing-scenario dialog. The strip itself is
/// filled by <see cref="StorySelectLevelUI.PopulateLevels"/>.
/// </summary>
public static class LevelSelectScreenBuilder
{
    /// <summary>The level selection in the menu layer, wired to the levels, the backgrounds and the menu controller.</summary>
    public static LevelSelectScreen Build(SceneContext context, SceneObject menuView)
    {
        ArgumentNullException.ThrowIfNull(context);
        var menu = context.menuController;
        var select = Build(context.ui, context.content.LevelSelect, context.core.storyLevelManager, context.core.unlocksManager, menuView);
        // The field takes the menu's StartStory, not the menu controller itself. The other Build
        // assigns none of these three values, so whoever calls it directly must supply them.
        select.storySelectLevelUI.menuController = menu.StartStory;
        select.storySelectLevelUI.bestTimes = new StoryBestTimes(context.core.servicesClient);
        select.backButton.OnClick = menu.ExitStorySelect;
        return select;
    }

    /// <summary>
    /// Needs no scene context. Both managers may be null and are passed on unchecked to the
    /// component; without a parent, null goes to ui.Screen.
    /// </summary>
    public static LevelSelectScreen Build(UiKit ui, LevelSelectScreenContent content, StoryLevelManager? storyLevelManager, UnlocksManager? unlocksManager, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(content);
        var palette = ui.Palette;

        var screen = ui.Screen("StorySelectLevelUI", parent, palette.Veil);
        // Added before the screen has any children, because the dialog's close handler and the
        // result card both need this instance. Its layout is the same content.strip that
        // CardStrip.Build gets below, so the component and the strip work from one set of values.
        var select = screen.AddComponent(new StorySelectLevelUI
        {
            storyLevelManager = storyLevelManager,
            unlocksManager = unlocksManager,
            layout = content.strip,
        });

        var strip = CardStrip.Build(ui, screen, "Level", content.title, content.backText, content.subtitle, content.strip, out var back, out var scroll);

        var dialog = ui.Dialog("PrerequisiteDialog", screen, new Vector2(860f, 660f), out var panel);
        ui.Padlock("Lock", panel, Top, new Vector2(0f, -60f), 110f, palette.Coin, palette.Card);
        // The text stays empty here; the component gets the label as scenarioName, since the name
        // depends on which chapter is concerned.
        var name = ui.TextAt("ScenarioName", panel, Top, new Vector2(0f, -200f), new Vector2(780f, 150f), string.Empty, 50f, palette.Text, bold: true, wrap: true);
        name.LineSpacing = 1.3f;
        ui.TextAt("Hint", panel, Top, new Vector2(0f, -370f), new Vector2(740f, 60f), content.scenarioHint, 36f, palette.SoftText, wrap: true);
        var close = ui.DialogClose(panel, content.closeText);
        close.OnClick = select.ClosePrerequisiteDialog;

        // The card and the component refer to each other: the card takes select in its
        // initializer, and select gets the card a few lines down.
        var card = BuildResultCard(ui, screen, content.result, select);

        select.content = strip;
        select.resultCard = card;
        select.bestFormat = content.bestText;
        select.PrerequisiteDialog = dialog;
        select.scenarioName = name;
        // The callbacks capture ui and content, so every card made from a template uses the same
        // palette and texts as the rest of the screen.
        select.tabTemplate = new Template("LevelTab", o => BuildTab(ui, o, content));
        select.moreTabTemplate = new Template("MoreTab", o => BuildMoreTab(ui, o, content));

        screen.Hide();
        return new LevelSelectScreen { screen = screen, storySelectLevelUI = select, backButton = back, strip = scroll, prerequisiteDialog = dialog, dialogCloseButton = close, resultCard = card };
    }

    /// <summary>
    /// The result card: the chapter won, three rows (time, sparks, best), the new-best mark and the
    /// three ways on at its foot; between the mark and "Next chapter" stays room for one more control.
    /// </summary>
    private static StoryResultCard BuildResultCard(UiKit ui, SceneObject screen, LevelSelectScreenContent.ResultTexts texts, StorySelectLevelUI select)
    {
        var palette = ui.Palette;
        var dialog = ui.Dialog("StoryResultCard", screen, new Vector2(900f, 1180f), out var panel);
        var medal = ui.Element("Medal", panel, Top, new Vector2(0f, -48f), new Vector2(130f, 130f));
        // The 130 disc under a centred 90 disc leaves a ring 20 wide all round.
        Disc(medal, palette.Coin);
        var inner = ui.Element("MedalFace", medal, Centre, Vector2.Zero, new Vector2(90f, 90f));
        Disc(inner, palette.CoinLight);
        var title = ui.TextAt("ResultTitle", panel, Top, new Vector2(0f, -225f), new Vector2(820f, 96f), string.Empty, 70f, palette.Text, bold: true);

        // Builds one caption and value line and returns the value label alone, as the caption does
        // not change after this. The name prefixes the names of both labels.
        Label Row(string name, string caption, float y)
        {
            var row = ui.Element(name, panel, Top, new Vector2(0f, y), new Vector2(780f, 96f));
            Fill(row, palette.Inset, 30f, catchesPointer: false);
            ui.TextAt(name + "Caption", row, Left, new Vector2(36f, 0f), new Vector2(420f, 70f), caption, 40f, palette.SoftText, align: TextAlign.Left);
            return ui.TextAt(name + "Value", row, Right, new Vector2(-36f, 0f), new Vector2(300f, 70f), string.Empty, 48f, palette.Text, bold: true, align: TextAlign.Right);
        }

        // Rows are 105 apart and 96 high, which leaves a gap of 9: -330, -435, -540. Another row
        // would need the new-best mark at -628 and what follows moved down.
        var time = Row("ResultTime", texts.time, -330f);
        var sparks = Row("ResultSparks", texts.sparks, -435f);
        var best = Row("ResultBest", texts.best, -540f);
        var mark = ui.Element("NewBest", panel, Top, new Vector2(0f, -628f), new Vector2(300f, 60f));
        Fill(mark, palette.Green, 30f, catchesPointer: false);
        ui.TextAt("NewBestText", mark, Centre, Vector2.Zero, new Vector2(280f, 50f), texts.newBest, 34f, palette.GreenText, bold: true);

        var next = ui.Pill("ResultNext", panel, Bottom, new Vector2(0f, 200f), new Vector2(640f, 124f), texts.next, palette.Green, palette.GreenText, 52f);
        // Replay and back sit 340 apart and are 300 wide, so 40 lies between them and the pair
        // spans 640, the width of the next button above.
        var replay = ui.Pill("ResultReplay", panel, Bottom, new Vector2(-170f, 56f), new Vector2(300f, 110f), texts.replay, palette.Primary, palette.PrimaryPillText, 46f);
        var leave = ui.Pill("ResultBack", panel, Bottom, new Vector2(170f, 56f), new Vector2(300f, 110f), texts.back, palette.Neutral, palette.Text, 46f);

        // Sits on the dialog's root rather than its panel. The leave button is not handed over; it
        // needs nothing but its click handler.
        var card = dialog.AddComponent(new StoryResultCard
        {
            title = title,
            timeValue = time,
            sparksValue = sparks,
            bestValue = best,
            newBestMark = mark,
            nextButton = next,
            replayButton = replay,
            storySelectLevelUI = select,
            titleFormat = texts.title,
        });
        // Bound last because the handlers are methods of the card, which needs the next and replay
        // buttons to exist first.
        next.OnClick = card.NextChapter;
        replay.OnClick = card.Replay;
        leave.OnClick = card.Close;
        return card;
    }

    private static void BuildTab(UiKit ui, SceneObject o, LevelSelectScreenContent content)
    {
        var scene = ui.Scene;
        var palette = ui.Palette;
        TabCard(o);
        // Created ahead of the faces so that the play button can bind to its ButtonPlay; the
        // references to the faces and texts follow at the end.
        var info = o.AddComponent<UILevelInfo>();

        var locked = CardStrip.LockedFace(ui, o, "LevelLocked", content.lockedTitle, content.lockedText);

        // Unlocked: the scenario's picture, the chapter's texts on a panel, and the play control.
        var unlocked = ui.Stretched("LevelUnlocked", o);
        Fill(unlocked, palette.Card, TabRadius);
        // No picture is set here; the image is reached through info.scenarioImage. It ignores the
        // pointer, so it does not take presses meant for the card.
        var art = ui.Stretched("Scenario", unlocked).AddComponent(new Image { CornerRadius = TabRadius, RaycastTarget = false });
        var panel = scene.CreateObject("Panel", unlocked);
        // Anchored to both bottom corners, so Size.X is added to the parent's width: -36 leaves 18
        // on each side, matching the 18 below. The height is a fixed 450.
        panel.AddComponent(new UIElement { AnchorMin = BottomLeft, AnchorMax = BottomRight, Pivot = Bottom, AnchoredPosition = new Vector2(0f, 18f), Size = new Vector2(-36f, 450f) });
        Fill(panel, palette.Inset.WithAlpha(0.92f), TabRadius - 12f, catchesPointer: false);
        var title = ui.TextAt("ChapterTitle", panel, Top, new Vector2(0f, -34f), new Vector2(470f, 76f), string.Empty, 54f, palette.Text, bold: true);
        var description = ui.TextAt("ChapterDescription", panel, Top, new Vector2(0f, -122f), new Vector2(480f, 130f), string.Empty, 33f, palette.SoftText, vertical: VerticalAlign.Top, wrap: true);
        var play = ui.Pill("Play", unlocked, Bottom, PlayAt, PlaySize, content.playText, palette.Green, palette.Text, 54f);
        play.OnClick = info.ButtonPlay;
        info.playButton = play;

        // The lock on the play control: a veil over it (presses pass through to the button) with a padlock.
        var playLock = ui.Element("PlayButtonLock", o, Bottom, PlayAt, PlaySize);
        Fill(playLock, palette.Neutral.WithAlpha(0.72f), PlaySize.Y / 2f, catchesPointer: false);
        ui.Padlock("Lock", playLock, Left, new Vector2(44f, 0f), 64f, palette.Coin, palette.Inset);

        // The chapter number stays on the card in every state.
        var badge = ui.Element("ChapterBadge", o, TopLeft, new Vector2(28f, -28f), new Vector2(230f, 66f));
        // A radius of 33 is half the height of 66, which rounds the ends fully; the won mark does
        // the same.
        Fill(badge, palette.Inset.WithAlpha(0.88f), 33f, catchesPointer: false);
        var number = ui.TextAt("ChapterNumber", badge, Centre, Vector2.Zero, new Vector2(200f, 50f), string.Empty, 32f, palette.Primary, bold: true);

        // A chapter won says so on its card.
        var won = ui.Element("Won", o, TopRight, new Vector2(-28f, -28f), new Vector2(150f, 66f), pivot: TopRight);
        Fill(won, palette.Green, 33f, catchesPointer: false);
        ui.TextAt("WonText", won, Centre, Vector2.Zero, new Vector2(130f, 50f), content.wonText, 32f, palette.Text, bold: true);
        won.Hide();
        info.completedMark = won;
        var bestTime = ui.TextAt("BestTime", o, TopRight, new Vector2(-28f, -104f), new Vector2(260f, 46f), string.Empty, 30f, palette.Text, bold: true, align: TextAlign.Right);
        // Pivoting on the top right corner makes the -28 offset count from the text's right edge,
        // in line with the won mark. That mark reaches from -28 to -94, so the time at -104 starts
        // 10 below it. The lookup relies on TextAt having put a UIElement on the label's object.
        bestTime.SceneObject.GetComponent<UIElement>()!.Pivot = TopRight;
        bestTime.SceneObject.Hide();
        info.bestTimeText = bestTime;

        info.levelLocked = locked;
        info.levelUnlocked = unlocked;
        info.playButtonLock = playLock;
        info.chapterNumberText = number;
        info.chapterTitleText = title;
        info.chapterDescriptionText = description;
        info.scenarioImage = art;

        // SetState shows the look of the tab's state.
        locked.Hide();
        // With all three hidden, a card that has not been given a state shows neither face nor a
        // play lock.
        unlocked.Hide();
        playLock.Hide();
    }

    private static void BuildMoreTab(UiKit ui, SceneObject o, LevelSelectScreenContent content)
    {
        var palette = ui.Palette;
        // This card gets no UILevelInfo and no button: its texts are final once built, and it has
        // no state to set.
        TabCard(o);
        Fill(o, palette.CardLocked, TabRadius, catchesPointer: false);
        var dots = ui.Element("Dots", o, Centre, new Vector2(0f, 130f), new Vector2(240f, 50f));
        for (var i = 0; i < 3; i++)
        {
            // Offsets run 20, 100, 180; at 44 wide the dots stand 36 apart, and the middle one (i
            // == 1) takes the accent colour.
            var dot = ui.Element("Dot", dots, Left, new Vector2(20f + (i * 80f), 0f), new Vector2(44f, 44f));
            Disc(dot, i == 1 ? palette.Primary : palette.Line);
        }

        ui.TextAt("MoreTitle", o, Centre, new Vector2(0f, -10f), new Vector2(480f, 80f), content.moreTitle, 50f, palette.SoftText, bold: true);
        ui.TextAt("MoreText", o, Centre, new Vector2(0f, -120f), new Vector2(460f, 130f), content.moreText, 32f, palette.DimText, wrap: true);
    }
}
