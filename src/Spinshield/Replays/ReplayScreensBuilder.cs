/*
 * Adds the replay list, the replay viewer, the watch buttons and the daily challenge's labels to a
 * game whose menus, score screens and level dialogs are already built. Build makes the daily
 * component first, then the viewer, then the buttons that open it, and last the list, which is
 * handed both. The buttons read the recorder when clicked, so they play the run it holds at that
 * moment and not one fixed at build time. BuildList and BuildViewer each lay out one screen,
 * connect its controls to a component and leave it hidden. ReplayScreens carries the results back
 * to the caller.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;
using static Spinshield.SceneSetup.UiKit;

namespace Spinshield.Replays;

/// <summary>What <see cref="ReplayScreensBuilder.Build"/> made.</summary>
public sealed class ReplayScreens
{
    /// <summary>
    /// The same instance that listens to the recorder's kept runs and is handed to the list screen.
    /// </summary>
    public required DailyChallenge daily;
    public required ReplaysScreen list;
    /// <summary>
    /// One viewer is shared by the list and the watch buttons, so they all act on the same open or
    /// closed state.
    /// </summary>
    public required ReplayViewer viewer;

    /// <summary>"Watch replay" on the classic score screen.</summary>
    public required Button scoreWatch;

    /// <summary>"Watch replay" on a won chapter's card.</summary>
    public required Button storyWatch;

    /// <summary>"Watch replay" under a failed level's Retry and Leave: the run up to its failure.</summary>
    public required Button failedWatch;
}

/// <summary>
/// The replays and the daily challenge in the scene: the Daily and Replays entries of the main
/// menu are bound here, "Watch replay" joins the score screen, a won chapter's card and a failed
/// level's Retry and Leave, the daily
/// lines join the classic display and the score screen, and the list and the viewer are built, the
/// viewer last, over everything.
/// </summary>
public static class ReplayScreensBuilder
{
    /// <param name="viewerHolder">An object earlier in the scene than the menu controller, for the viewer's component.</param>
    public static ReplayScreens Build(Game game, SceneObject menuView, SceneObject viewerHolder)
    {
        ArgumentNullException.ThrowIfNull(viewerHolder);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(menuView);
        var scene = game.Scene;
        var ui = new UiKit(scene, game.Content.Palette);
        var palette = ui.Palette;
        var texts = game.Content.Replays;
        var recorder = game.Recorder;

        // Its two labels are not set here: hudText and scoreText are assigned further down, once
        // the labels exist.
        var daily = scene.CreateObject("DailyChallenge").AddComponent(new DailyChallenge
        {
            menuController = game.MenuController,
            recorder = recorder,
            store = game.Core.servicesClient,
            mainMenu = game.MainMenu.screen,
            statusText = game.MainMenu.dailyStatus,
            texts = texts.daily,
        });
        game.MainMenu.dailyButton.OnClick = daily.Play;
        // Added with +=, which keeps other handlers in place, while the OnClick assignments here
        // replace whatever was set before. Building twice on one game would therefore leave two
        // daily components listening.
        recorder.RunKept += daily.RunKept;

        // Top left, clear of the score, the top spawner's lane, the pause button and the meter.
        var hud = ui.TextAt("DailyLine", game.Classic.ui, TopLeft, new Vector2(40f, -56f), new Vector2(560f, 56f), string.Empty, SmallSize, palette.MutedText, bold: true, align: TextAlign.Left);
        hud.SceneObject.Hide();
        daily.hudText = hud;
        var scoreScreen = game.ClassicScreens.classicScoreUI;
        var scoreLine = ui.Text("DailyScoreLine", scoreScreen, string.Empty, new Vector2(0f, -72f), new Vector2(900f, 60f), SmallSize + 4f, palette.MutedText, bold: true);
        scoreLine.SceneObject.Hide();
        daily.scoreText = scoreLine;

        // Must come before the watch buttons and the list: their handlers capture the viewer, and
        // BuildList passes it on to its component.
        var viewer = BuildViewer(game, ui, menuView, viewerHolder, texts);
        void WatchLast()
        {
            // Finished is read at the click, so this plays the latest finished run the recorder
            // holds; with none, the click does nothing.
            if (recorder.Finished is { } run)
            {
                viewer.Open(run);
            }
        }

        var scoreWatch = ui.Button("WatchReplayButton", scoreScreen, texts.player.watch, WatchLast, new Vector2(0f, -735f), new Vector2(520f, 110f), fontSize: BodySize);
        var card = game.LevelSelect.resultCard;
        // The pill goes on whatever panel holds the card's next button. The null-forgiving marks
        // check nothing at run time, so the level selection must already have built that button
        // under a parent, or this throws.
        var panel = card.nextButton!.SceneObject.Parent!;
        var storyWatch = ui.Pill("ResultWatch", panel, Bottom, new Vector2(0f, 330f), new Vector2(420f, 96f), texts.player.watch, palette.Neutral, palette.Text, 40f);
        storyWatch.OnClick = WatchLast;

        // Under the failure dialog's card, clear of its Retry and Leave; the viewer covers the level while it plays.
        var failDialog = game.Playfield<Story.StoryPlayfield>().panels.menuDialog;
        failDialog.AddComponent(new LevelFailedNote { recorder = recorder });
        var failedWatch = ui.Pill("FailedWatch", failDialog, Bottom, new Vector2(0f, 440f), new Vector2(420f, 96f), texts.player.watch, palette.Neutral, palette.Text, 40f);
        failedWatch.OnClick = () =>
        {
            // A failed run is kept apart from a finished one, so this button reads Failure where
            // WatchLast reads Finished; sharing WatchLast would play another run or none.
            if (recorder.Failure is { } run)
            {
                viewer.Open(run);
            }
        };

        // Watched from a failed level, the level still runs beneath: the pause key (and focus loss) are the viewer's.
        game.Desktop.pauseController.covered = () => viewer.IsOpen;

        var list = BuildList(game, ui, menuView, texts.list, viewer, daily);
        game.MainMenu.replaysButton.OnClick = list.Open;
        return new ReplayScreens { daily = daily, list = list, viewer = viewer, scoreWatch = scoreWatch, storyWatch = storyWatch, failedWatch = failedWatch };
    }

    /// <summary>
    /// The tabs and the component need each other: the component takes the tabs' images, and the
    /// tabs call the component. So the tabs are made first with empty handlers, then the component,
    /// and the real handlers are set after it.
    /// </summary>
    private static ReplaysScreen BuildList(Game game, UiKit ui, SceneObject menuView, ReplayContent.ListTexts texts, ReplayViewer viewer, DailyChallenge daily)
    {
        var palette = ui.Palette;
        var screen = ui.Screen("ReplaysUI", menuView, palette.Veil);
        ui.Heading(screen, texts.title);
        var runsTab = ui.Button("RunsTab", screen, texts.runsTab, () => { }, new Vector2(-190f, -300f), new Vector2(360f, 110f), fontSize: BodySize, anchor: Top);
        var dailyTab = ui.Button("DailyTab", screen, texts.dailyTab, () => { }, new Vector2(190f, -300f), new Vector2(360f, 110f), fontSize: BodySize, anchor: Top);
        var summary = ui.Text("DailySummary", screen, string.Empty, new Vector2(0f, -390f), new Vector2(960f, 56f), SmallSize + 2f, palette.MutedText, anchor: Top);
        var empty = ui.Text("EmptyText", screen, texts.empty, new Vector2(0f, 200f), new Vector2(900f, 200f), BodySize, palette.MutedText);

        // At least one row is made even when the content asks for zero or fewer. Labels get the
        // same length, so one index names a row's button and its text in both arrays.
        var rows = new Button[Math.Max(1, texts.rows)];
        var labels = new Label?[rows.Length];
        var component = screen.AddComponent(new ReplaysScreen
        {
            store = game.Core.servicesClient,
            viewer = viewer,
            daily = daily,
            mainMenu = game.MainMenu.screen,
            emptyText = empty,
            summaryText = summary,
            texts = texts,
            runsTabFill = runsTab.SceneObject.GetComponent<Image>()!,
            dailyTabFill = dailyTab.SceneObject.GetComponent<Image>()!,
            tabFills = (palette.Primary, palette.Button),
        });
        for (var i = 0; i < rows.Length; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy every row
            // would open the index the loop ended on: with 6 rows, each click would call
            // OpenRow(6), past the last row.
            var row = i;
            // Rows step down 118 units and are 104 high, leaving a gap of 14: row 0 sits at -470,
            // row 1 at -588, row 2 at -706.
            rows[i] = ui.Button("ReplayRow" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), screen, string.Empty, () => component.OpenRow(row), new Vector2(0f, -470f - (i * 118f)), new Vector2(980f, 104f), fontSize: SmallSize + 4f, anchor: Top);
            // Relies on the caption being the button's first child; a button with no child would
            // throw here, while a first child without a Label gives a null entry.
            labels[i] = rows[i].SceneObject.Children[0].GetComponent<Label>();
        }

        component.rows = rows;
        component.rowTexts = labels;
        runsTab.OnClick = component.ShowRuns;
        dailyTab.OnClick = component.ShowDaily;
        var previous = ui.Button("PreviousPage", screen, "←", component.PreviousPage, new Vector2(-330f, 330f), new Vector2(160f, 100f), anchor: Bottom);
        component.pageText = ui.Text("PageText", screen, string.Empty, new Vector2(0f, 330f), new Vector2(400f, 70f), BodySize, palette.MutedText, anchor: Bottom);
        var next = ui.Button("NextPage", screen, "→", component.NextPage, new Vector2(330f, 330f), new Vector2(160f, 100f), anchor: Bottom);
        component.pageButtons = [previous.SceneObject, next.SceneObject];
        ui.BackButton(screen, texts.back, component.Close);
        screen.Hide();
        return component;
    }

    /// <summary>
    /// The visuals hang under their own root group, not under the menu view, which is among the
    /// objects the viewer is told it covers. The component itself sits on the holder, so its place
    /// in the scene order is the holder's.
    /// </summary>
    private static ReplayViewer BuildViewer(Game game, UiKit ui, SceneObject menuView, SceneObject holder, ReplayContent texts)
    {
        var palette = ui.Palette;
        var t = texts.player;
        var root = ui.Group("ReplayViewerScreen");
        var viewer = holder.AddComponent(new ReplayViewer
        {
            screen = root,
            content = game.Content,
            covered = [menuView, game.Core.backdrop, game.Playfield<Story.StoryPlayfield>().view],
            texts = t,
            speedFills = (palette.Primary, palette.Button),
        });

        var bar = ui.Panel("ViewerBar", root, new Vector2(0f, -92f), new Vector2(1040f, 160f), palette.Panel.WithAlpha(0.88f), 40f, Top);
        bar.RaycastTarget = false;
        var pause = ui.Button("ViewerPause", bar.SceneObject, t.pause, viewer.TogglePause, new Vector2(-395f, 14f), new Vector2(220f, 100f), fontSize: BodySize);
        viewer.pauseCaption = pause.SceneObject.Children[0].GetComponent<Label>()!;
        var speeds = new Button[3];
        for (var i = 0; i < speeds.Length; i++)
        {
            // Doubles with each button: 1, 2, 4. Being declared inside the loop, it gives each
            // handler its own value.
            var speed = 1 << i;
            // The caption index is clamped to the last one, so with two captions the third button
            // repeats the second; at least one caption is required. The buttons stand at x = -140,
            // 10 and 160.
            speeds[i] = ui.Button("ViewerSpeed" + speed.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.SceneObject, t.speeds[Math.Min(i, t.speeds.Length - 1)], () => viewer.SetSpeed(speed), new Vector2(-140f + (i * 150f), 14f), new Vector2(136f, 100f), fontSize: BodySize);
            speeds[i].Focusable = false;
        }

        viewer.speedButtons = speeds;
        ui.Button("ViewerBack", bar.SceneObject, t.back, viewer.Close, new Vector2(395f, 14f), new Vector2(220f, 100f), fontSize: BodySize);

        // Used for both the track and progressWidth, so a full bar ends exactly at the track's
        // edge; change them together.
        const float width = 960f;
        var track = ui.Panel("ViewerTrack", bar.SceneObject, new Vector2(0f, 18f), new Vector2(width, 16f), palette.Inset, 8f, Bottom);
        track.RaycastTarget = false;
        // Anchored left with zero width, so the bar starts empty and widening it can fill the
        // track from the left.
        var fill = ui.Element("ViewerFill", track.SceneObject, Left, Vector2.Zero, new Vector2(0f, 16f));
        Fill(fill, palette.Primary, 8f, catchesPointer: false);
        viewer.progressFill = fill.GetComponent<UIElement>()!;
        viewer.progressWidth = width;
        var state = ui.Panel("ViewerStatePanel", root, new Vector2(0f, 40f), new Vector2(760f, 96f), palette.Panel.WithAlpha(0.88f), 48f, Bottom);
        state.RaycastTarget = false;
        viewer.stateText = ui.TextAt("ViewerState", state.SceneObject, Centre, Vector2.Zero, new Vector2(720f, 80f), string.Empty, BodySize, palette.Text, bold: true);
        viewer.statePanel = state.SceneObject;

        var mismatch = ui.Panel("ViewerMismatch", root, Vector2.Zero, new Vector2(900f, 420f), palette.Card, 44f);
        ui.TextAt("MismatchText", mismatch.SceneObject, Centre, Vector2.Zero, new Vector2(800f, 300f), t.mismatch, BodySize + 4f, palette.Text, bold: true, wrap: true);
        viewer.mismatchPanel = mismatch.SceneObject;
        // Hidden on its own as well as through the root, so that showing the root does not bring
        // up the mismatch message.
        mismatch.SceneObject.Hide();
        root.Hide();
        return viewer;
    }
}
