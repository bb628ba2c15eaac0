/*
 * Builds the desktop-only screens and overlays in a scene whose core services, content and palette
 * already exist, and returns them in one DesktopParts. Build runs its helpers in dependency order:
 * the settings screen, the Controls page that returns to it, the pause overlay with a controller
 * that refers to both, then the readout and the focus ring. The helpers lay out objects, wire
 * button presses to component methods and hand over value labels that are still empty. The two
 * pages, the pause overlay and the readout's panel are left hidden.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;
using Spinshield.SceneSetup;

namespace Spinshield.Flow;

/// <summary>What <see cref="DesktopBuilder.Build"/> made.</summary>
public sealed class DesktopParts
{
    public required SettingsScreen settingsScreen;

    /// <summary>The Controls page, opened from the settings screen.</summary>
    public required ControlsScreen controlsScreen;

    /// <summary>
    /// Sits on an object of its own, not on pauseOverlay, so hiding the overlay leaves the
    /// controller's object active.
    /// </summary>
    public required PauseController pauseController;

    /// <summary>The pause overlay's object, hidden until a pause.</summary>
    public required SceneObject pauseOverlay;

    public required FrameTimeReadout frameTimeReadout;

    public required FocusRing focusRing;
}

/// <summary>
/// What a desktop player has beyond the phone's rules, over every screen: the settings screen, the
/// pause overlay and its controller, the frame-time readout in the window's corner, and the
/// keyboard's focus ring last of all, so it is drawn over everything. All of them run while paused.
/// </summary>
public static class DesktopBuilder
{
    /// <summary>
    /// Size of each settings row; the Controls page takes only its width and uses lower rows.
    /// </summary>
    private static readonly Vector2 RowSize = new(940f, 150f);

    /// <summary>
    /// Creation order matters here: an object made later is drawn over the earlier ones, so call
    /// this once the other screens exist. The save notice is only passed on to the pause
    /// controller.
    /// </summary>
    public static DesktopParts Build(SceneContext context, SaveNotice saveNotice)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The settings screen comes first because the Controls page and the pause controller both
        // take a reference to it. Its Controls row comes back with no action, since the page it
        // opens does not exist yet.
        var settingsScreen = BuildSettingsScreen(context, out var controlsRow);
        var controlsScreen = BuildControlsScreen(context, settingsScreen);
        // Closes the loop between the two pages: the row opens the Controls page, whose Close
        // shows the settings screen again. Without this line the row would do nothing.
        controlsRow.OnClick = controlsScreen.Open;
        var (overlay, pause) = BuildPause(context, settingsScreen, saveNotice);
        pause.controlsScreen = controlsScreen;
        var readout = BuildReadout(context);

        var ring = context.scene.CreateObject("FocusRing");
        ring.RunsWhilePaused = true;
        // Both measures come from desktop.json, where the thickness must be above 0 and the margin
        // may be 0 but not negative.
        var look = context.content.Desktop.focusRing;
        var focusRing = ring.AddComponent(new FocusRing { Color = context.palette.Focus, Thickness = look.thickness, Margin = look.margin });

        return new DesktopParts
        {
            settingsScreen = settingsScreen,
            controlsScreen = controlsScreen,
            pauseController = pause,
            pauseOverlay = overlay,
            frameTimeReadout = readout,
            focusRing = focusRing,
        };
    }

    private static SettingsScreen BuildSettingsScreen(SceneContext context, out Button controlsRow)
    {
        var ui = context.ui;
        var palette = ui.Palette;
        var t = context.content.Desktop.settings;
        var screen = ui.Screen("SettingsScreen", backdrop: palette.Backdrop);
        screen.RunsWhilePaused = true;
        // Created before its rows because their buttons bind to its methods; the value labels,
        // firstButton and notSavedNotice are filled in below.
        var settings = screen.AddComponent(new SettingsScreen
        {
            settings = context.core.settings,
            volumeStep = t.volumeStep,
            onText = t.on,
            offText = t.off,
            notSavedText = t.notSaved,
        });
        ui.Header(screen, t.title, t.back, 190f, out var back, out _);
        back.OnClick = settings.Close;

        // Nine rows and the hints fit the reference height with this pitch.
        const float gap = 16f;
        var rows = ui.Element("Rows", screen, UiKit.Top, new Vector2(0f, -240f), new Vector2(RowSize.X, 1300f));
        // Top of the next row, counted downwards from the top of Rows, so it only gets more
        // negative.
        var y = 0f;
        // Builds a row at the current y, then moves y down by one pitch of 150 + 16 = 166. The
        // rows are passed as lambdas so that y is read when make runs, before the step: the first
        // row gets 0, the second -166, the third -332.
        Label Next(Func<Label> make)
        {
            var label = make();
            y -= RowSize.Y + gap;
            return label;
        }

        // The out argument keeps the music row's Quieter button as the screen's firstButton; the
        // effects row discards its own.
        settings.musicValue = Next(() => VolumeRow(ui, rows, "Music", t.musicVolume, t.quieter, t.louder, settings.MusicDown, settings.MusicUp, y, out settings.firstButton));
        settings.effectsValue = Next(() => VolumeRow(ui, rows, "Effects", t.effectsVolume, t.quieter, t.louder, settings.EffectsDown, settings.EffectsUp, y, out _));
        settings.symbolsValue = Next(() => SwitchRow(ui, rows, "Symbols", t.colourSymbols, settings.ToggleSymbols, y));
        settings.flashesValue = Next(() => SwitchRow(ui, rows, "Flashes", t.reduceFlashes, settings.ToggleFlashes, y));
        settings.shakeValue = Next(() => SwitchRow(ui, rows, "Shake", t.screenShake, settings.ToggleShake, y));
        settings.fullscreenValue = Next(() => SwitchRow(ui, rows, "Fullscreen", t.fullscreen, settings.ToggleFullscreen, y));
        settings.frameTimeValue = Next(() => SwitchRow(ui, rows, "FrameTime", t.showFrameTime, settings.ToggleFrameTime, y));
        settings.onlineValue = Next(() => SwitchRow(ui, rows, "Online", t.onlineServices, settings.ToggleOnlineServices, y));
        // This row yields a button and not a label, so it cannot go through Next and y is stepped
        // by hand. After eight rows it lands at -1328, which leaves y at -1494 for the two lines
        // below.
        controlsRow = PageRow(ui, rows, "Controls", context.content.Desktop.controls.row, y);
        y -= RowSize.Y + gap;
        ui.TextAt("KeysHint", rows, UiKit.Top, new Vector2(0f, y - 20f), new Vector2(RowSize.X, 60f), t.keysHint, UiKit.SmallSize, palette.MutedText);
        settings.notSavedNotice = ui.TextAt("NotSaved", rows, UiKit.Top, new Vector2(0f, y - 100f), new Vector2(RowSize.X, 60f), string.Empty, UiKit.SmallSize, palette.Text);

        screen.Hide();
        return settings;
    }

    /// <summary>A row that is one button opening a page of its own: its name on the left.</summary>
    private static Button PageRow(UiKit ui, SceneObject rows, string name, string text, float y)
    {
        var row = ui.Element(name + "Row", rows, UiKit.Top, new Vector2(0f, y), RowSize);
        UiKit.Fill(row, ui.Palette.Card, 36f);
        // Left without an action; the caller must set OnClick once the page exists.
        var button = row.AddComponent(new Button());
        ui.TextAt(name + "Name", row, UiKit.Left, new Vector2(44f, 0f), new Vector2(600f, 80f), text, UiKit.BodySize, ui.Palette.Text, bold: true, align: TextAlign.Left);
        return button;
    }

    /// <summary>
    /// The Controls page: a row an action (its name, then its keys and buttons), "Reset to
    /// defaults", and a line saying what to press, what changed or what clashed.
    /// </summary>
    private static ControlsScreen BuildControlsScreen(SceneContext context, SettingsScreen settingsScreen)
    {
        var ui = context.ui;
        var palette = ui.Palette;
        var t = context.content.Desktop.controls;
        var screen = ui.Screen("ControlsScreen", backdrop: palette.Backdrop);
        screen.RunsWhilePaused = true;
        // The page has to exist before the buttons that call it. Its rows, keys, status and both
        // buttons are assigned further down, and NeedReferences asks for the last three.
        var page = screen.AddComponent(new ControlsScreen { settings = context.core.settings, texts = t, settingsScreen = settingsScreen });
        ui.Header(screen, t.title, t.back, 190f, out var back, out _);
        back.OnClick = page.Close;
        page.backButton = back;

        var actions = Engine.InputBindings.Actions;
        var rowSize = new Vector2(RowSize.X, 104f);
        // The height follows the number of actions: 118 for each row plus 340 for the reset button
        // and the status line, so ten actions give 1520.
        var list = ui.Element("ControlRows", screen, UiKit.Top, new Vector2(0f, -230f), new Vector2(RowSize.X, (actions.Count * 118f) + 340f));
        // Both arrays run parallel to InputBindings.Actions: the page's Refresh writes the
        // controls of action i into keys[i], so the order must match.
        page.rows = new Button[actions.Count];
        page.keys = new Label[actions.Count];
        for (var i = 0; i < actions.Count; i++)
        {
            // A local of the loop body, so each row's lambda keeps its own action. Capturing i
            // instead would leave every row reading its final value, past the end of the list.
            var action = actions[i];
            var name = action.ToString();
            var row = ui.Element(name + "Row", list, UiKit.Top, new Vector2(0f, -118f * i), rowSize);
            UiKit.Fill(row, palette.Card, 28f);
            page.rows[i] = row.AddComponent(new Button { OnClick = () => page.Choose(action) });
            ui.TextAt(name + "Name", row, UiKit.Left, new Vector2(36f, 0f), new Vector2(360f, 70f), t.actions.Of(action), UiKit.SmallSize, palette.Text, bold: true, align: TextAlign.Left);
            // Empty until the page's Refresh, first run by Open, fills in the control names.
            page.keys[i] = ui.TextAt(name + "Keys", row, UiKit.Right, new Vector2(-30f, 0f), new Vector2(520f, 70f), string.Empty, UiKit.SmallSize * 0.85f, palette.MutedText, align: TextAlign.Right);
        }

        // Where the next row would start, so the button and the status line move down as actions
        // are added: with ten actions it is -1180, the button goes to -1280 and the status to
        // -1400.
        var below = -118f * actions.Count;
        page.resetButton = ui.Button("ResetControls", list, t.reset, page.ResetToDefaults, Vector2.Zero, new Vector2(600f, 120f), anchor: UiKit.Top);
        // Replaces the zero position given at creation: a gap of 40 below the rows, plus 60, half
        // the button's height.
        page.resetButton.SceneObject.GetComponent<UIElement>()!.AnchoredPosition = new Vector2(0f, below - 40f - 60f);
        page.status = ui.TextAt("ControlsStatus", list, UiKit.Top, new Vector2(0f, below - 220f), new Vector2(RowSize.X, 100f), string.Empty, UiKit.SmallSize, palette.MutedText, wrap: true);
        screen.Hide();
        return page;
    }

    /// <summary>A row that is one button: the setting's name on the left, On or Off on the right.</summary>
    private static Label SwitchRow(UiKit ui, SceneObject rows, string name, string text, Action toggle, float y)
    {
        var row = ui.Element(name + "Row", rows, UiKit.Top, new Vector2(0f, y), RowSize);
        UiKit.Fill(row, ui.Palette.Card, 36f);
        row.AddComponent(new Button { OnClick = toggle });
        ui.TextAt(name + "Name", row, UiKit.Left, new Vector2(44f, 0f), new Vector2(600f, 80f), text, UiKit.BodySize, ui.Palette.Text, bold: true, align: TextAlign.Left);
        var pill = ui.Element(name + "Pill", row, UiKit.Right, new Vector2(-30f, 0f), new Vector2(190f, 88f));
        // The pill lets the pointer through, so a press on it still reaches the row's button
        // underneath.
        UiKit.Fill(pill, ui.Palette.Neutral, 44f, catchesPointer: false);
        return UiKit.LabelOn(pill, string.Empty, UiKit.BodySize, ui.Palette.Text, bold: true);
    }

    /// <summary>A volume: its name, Quieter and Louder either side of the value.</summary>
    private static Label VolumeRow(UiKit ui, SceneObject rows, string name, string text, string quieter, string louder, Action down, Action up, float y, out Button first)
    {
        var row = ui.Element(name + "Row", rows, UiKit.Top, new Vector2(0f, y), RowSize);
        UiKit.Fill(row, ui.Palette.Card, 36f);
        ui.TextAt(name + "Name", row, UiKit.Left, new Vector2(44f, 0f), new Vector2(330f, 80f), text, UiKit.BodySize, ui.Palette.Text, bold: true, align: TextAlign.Left);
        var pillSize = new Vector2(200f, 88f);
        // Offsets count leftwards from the row's right edge: Louder takes 30 + 200 = 230, the
        // value 240 + 120 = 360, and Quieter starts at 370, which leaves 10 between neighbours.
        first = ui.Pill(name + "Quieter", row, UiKit.Right, new Vector2(-370f, 0f), pillSize, quieter, ui.Palette.Neutral, ui.Palette.Text, UiKit.SmallSize);
        first.OnClick = down;
        ui.Pill(name + "Louder", row, UiKit.Right, new Vector2(-30f, 0f), pillSize, louder, ui.Palette.Neutral, ui.Palette.Text, UiKit.SmallSize).OnClick = up;
        return ui.TextAt(name + "Value", row, UiKit.Right, new Vector2(-240f, 0f), new Vector2(120f, 80f), string.Empty, UiKit.BodySize, ui.Palette.Text, bold: true);
    }

    private static (SceneObject Overlay, PauseController Controller) BuildPause(SceneContext context, SettingsScreen settingsScreen, SaveNotice saveNotice)
    {
        var ui = context.ui;
        var t = context.content.Desktop.pause;
        var overlay = ui.Screen("PauseOverlay", backdrop: ui.Palette.Dimmer);
        overlay.RunsWhilePaused = true;
        var card = ui.Panel("PauseCard", overlay, Vector2.Zero, new Vector2(780f, 900f), ui.Palette.Card, 48f).SceneObject;
        ui.Text("PauseTitle", card, t.title, new Vector2(0f, 320f), new Vector2(700f, 130f), UiKit.HeadingSize, bold: true);
        ui.Text("PauseHint", card, t.hint, new Vector2(0f, 220f), new Vector2(700f, 60f), UiKit.SmallSize, ui.Palette.MutedText);

        // Made before the buttons, which bind to its methods. Build adds controlsScreen to it
        // afterwards.
        var controller = context.scene.CreateObject("Pause").AddComponent(new PauseController
        {
            playfields = context.playfields,
            saveNotice = saveNotice,
            overlay = overlay,
            settings = context.core.settings,
            settingsScreen = settingsScreen,
        });
        var size = new Vector2(600f, UiKit.ButtonHeight);
        // The controller keeps a reference to this button alone; the other two are only wired to
        // its methods.
        controller.resumeButton = ui.Button("ResumeButton", card, t.resume, controller.Resume, new Vector2(0f, 50f), size, primary: true);
        ui.Button("PauseSettingsButton", card, t.settings, controller.OpenSettings, new Vector2(0f, -140f), size);
        ui.Button("PauseMenuButton", card, t.menu, controller.Menu, new Vector2(0f, -330f), size);
        overlay.Hide();
        return (overlay, controller);
    }

    /// <summary>
    /// The readout in the window's bottom-right corner, above everything but the focus ring. The
    /// screens keep their controls off that corner (headers, the coin count, the match's quit and
    /// the puzzle board are all at the top), so it covers nothing the player reads or presses.
    /// </summary>
    private static FrameTimeReadout BuildReadout(SceneContext context)
    {
        var ui = context.ui;
        var values = context.content.Desktop.readout;
        var holder = context.scene.CreateObject("FrameTime");
        var element = holder.AddComponent<UIElement>();
        element.Stretch();
        element.RelativeToScreen = true;
        // The panel scales with the font: at size 20 it is 400 by 28, and the text inside is 384
        // by 24, which leaves 8 free on either side.
        var panel = ui.Element("FrameTimePanel", holder, UiKit.BottomRight, new Vector2(-6f, 4f), new Vector2(values.fontSize * 20f, values.fontSize * 1.4f));
        UiKit.Fill(panel, ui.Palette.ConsolePanel, 10f, catchesPointer: false);
        var text = ui.TextAt("FrameTimeText", panel, UiKit.Centre, Vector2.Zero, new Vector2((values.fontSize * 20f) - 16f, values.fontSize * 1.2f), string.Empty, values.fontSize, ui.Palette.ConsoleText);
        // Hides the panel and not the holder, so the object carrying FrameTimeReadout stays
        // active.
        panel.Hide();
        return holder.AddComponent(new FrameTimeReadout
        {
            text = text,
            panel = panel,
            settings = context.core.settings,
            refreshInterval = values.refreshInterval,
        });
    }
}
