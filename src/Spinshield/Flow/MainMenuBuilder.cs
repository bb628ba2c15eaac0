using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Presentation;
using Spinshield.SceneSetup;

namespace Spinshield.Flow;

/// <summary>What <see cref="MainMenuBuilder.Build"/> made.</summary>
public sealed class MainMenuScreen
{
    /// <summary>The main menu's object (hidden until the record is ready).</summary>
    public required SceneObject screen;

    public required Label coinText;

    /// <summary>The lock over the story entry, shown until the first classic match.</summary>
    public required SceneObject storyLocked;

    public required SoundUI soundUI;

    /// <summary>The small gear beside the music switch; it opens the settings screen (bound once that is built).</summary>
    public required Button settingsButton;

    /// <summary>Today's daily match (bound once the daily challenge is built).</summary>
    public required Button dailyButton;

    /// <summary>The line under "Daily": today's result, the best day and the streak.</summary>
    public required Label dailyStatus;

    /// <summary>The list of kept runs (bound once the replays are built).</summary>
    public required Button replaysButton;
}

/// <summary>
/// The main menu over the selected background: the title and the spinning emblem, the mode and
/// shop entries (the story entry under its lock until the first classic match), the services'
/// screens, the music switch, the coin count, and quit.
/// </summary>
public static class MainMenuBuilder
{
    public static MainMenuScreen Build(SceneContext context, SceneObject menuView, Texture emblem)
    {
        ArgumentNullException.ThrowIfNull(context);
        var ui = context.ui;
        var menu = context.content.Menu;
        var palette = ui.Palette;
        var controller = context.menuController;
        var services = context.core.playServicesManager;
        var texts = menu.mainMenu;

        // No backdrop of its own: the selected background shows through (its middle is kept quiet).
        var screen = ui.Group("MenuUI", menuView);

        ui.Text("Title", screen, texts.title, new Vector2(0f, 640f), new Vector2(1000f, 170f), UiKit.TitleSize, bold: true);
        ui.Text("Tagline", screen, texts.tagline, new Vector2(0f, 520f), new Vector2(960f, 70f), UiKit.BodySize, palette.MutedText);
        var logo = ui.Picture("Emblem", screen, emblem, new Vector2(0f, 250f), new Vector2(380f, 380f));
        logo.SceneObject.AddComponent(new LoadingIco { speed = menu.emblemSpeed });

        // The five entries under the emblem, a step of 139 apart; puzzle is open from the start (its
        // first boards teach it), the story waits for the first classic match; the daily's line of
        // today's result sits in its entry.
        var entry = new Vector2(720f, 124f);
        ui.Button("ClassicButton", screen, texts.classic, controller.OpenClassicTypeChoiceMenu, new Vector2(0f, -22f), entry, primary: true);
        var (daily, dailyStatus) = BuildDaily(ui, screen, context.content.Replays.daily.button, new Vector2(0f, -161f), entry);
        ui.Button("StoryButton", screen, texts.story, controller.StorySelectLevel, new Vector2(0f, -300f), entry);
        var storyLocked = BuildStoryLock(ui, screen, texts.story, texts.storyLocked, new Vector2(0f, -300f));
        ui.Button("PuzzleButton", screen, context.content.Puzzle.campaign.menuEntry, controller.OpenPuzzleSelect, new Vector2(0f, -439f), entry);
        ui.Button("ShopButton", screen, texts.shop, controller.OpenShop, new Vector2(0f, -578f), entry);

        var small = new Vector2(330f, 110f);
        ui.Button("LeaderboardsButton", screen, texts.leaderboards, services.ShowLeaderboards, new Vector2(-350f, -715f), small, fontSize: UiKit.BodySize - 4f);
        ui.Button("AchievementsButton", screen, texts.achievements, services.ShowAchievements, new Vector2(0f, -715f), small, fontSize: UiKit.BodySize - 4f);
        var replays = ui.Button("ReplaysButton", screen, context.content.Replays.list.button, () => { }, new Vector2(350f, -715f), small, fontSize: UiKit.BodySize - 4f);
        ui.Button("QuitButton", screen, texts.quit, controller.Quit, new Vector2(0f, -840f), new Vector2(360f, 104f), fontSize: UiKit.BodySize);

        var coinText = BuildCoinBadge(ui, screen);
        var soundUI = BuildMusicSwitch(context, screen, texts.music);
        var settingsButton = BuildGear(context, screen, context.content.Desktop.settings.gear);

        screen.Hide();
        return new MainMenuScreen
        {
            screen = screen,
            coinText = coinText,
            storyLocked = storyLocked,
            soundUI = soundUI,
            settingsButton = settingsButton,
            dailyButton = daily,
            dailyStatus = dailyStatus,
            replaysButton = replays,
        };
    }

    /// <summary>The Daily entry: its word above, and under it a small line of today's result, the best day and the streak.</summary>
    private static (Button Button, Label Status) BuildDaily(UiKit ui, SceneObject screen, string title, Vector2 at, Vector2 size)
    {
        var button = ui.Button("DailyButton", screen, title, () => { }, at, size);
        var label = button.SceneObject.FindChild("DailyButtonLabel")!;
        var caption = label.GetComponent<UIElement>()!;
        caption.Size = new Vector2(-24f, -64f);
        caption.AnchoredPosition = new Vector2(0f, 22f);
        label.GetComponent<Label>()!.FontSize = UiKit.ButtonSize - 8f;
        var status = ui.TextAt("DailyStatus", button.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(660f, 36f), string.Empty, UiKit.SmallSize - 4f, ui.Palette.MutedText);
        return (button, status);
    }

    /// <summary>Covers the story entry and takes its presses while the story is locked.</summary>
    private static SceneObject BuildStoryLock(UiKit ui, SceneObject screen, string title, string text, Vector2 at)
    {
        var lockPanel = ui.Panel("StoryLocked", screen, at, new Vector2(720f, UiKit.ButtonHeight), Color.Lerp(ui.Palette.Button, ui.Palette.Backdrop, 0.55f), UiKit.ButtonRadius);
        ui.Text("LockTitle", lockPanel.SceneObject, title, new Vector2(0f, 22f), new Vector2(660f, 70f), UiKit.ButtonSize * 0.9f, ui.Palette.MutedText, bold: true);
        ui.Text("LockText", lockPanel.SceneObject, text, new Vector2(0f, -38f), new Vector2(660f, 44f), UiKit.SmallSize - 2f, ui.Palette.MutedText);
        return lockPanel.SceneObject;
    }

    private static Label BuildCoinBadge(UiKit ui, SceneObject screen)
    {
        var badge = ui.Panel("CoinBadge", screen, new Vector2(-40f, -40f), new Vector2(300f, 100f), ui.Palette.Panel, 50f, UiKit.TopRight);
        badge.SceneObject.GetComponent<UIElement>()!.Pivot = UiKit.TopRight;
        badge.RaycastTarget = false;
        ui.Picture("CoinIcon", badge.SceneObject, IconPainter.Coin(ui.Palette.Coin), new Vector2(60f, 0f), new Vector2(68f, 68f), anchor: UiKit.Left);
        return ui.Text("CoinText", badge.SceneObject, "0", new Vector2(-34f, 0f), new Vector2(170f, 70f), UiKit.BodySize + 4f, bold: true, align: TextAlign.Right, anchor: UiKit.Right, pivot: UiKit.Right);
    }

    /// <summary>A pill like the music switch, beside it: the gear and its word.</summary>
    private static Button BuildGear(SceneContext context, SceneObject screen, string label)
    {
        var ui = context.ui;
        var gear = context.scene.CreateObject("SettingsGear", screen);
        ui.Place(gear, new Vector2(290f, -40f), new Vector2(250f, 100f), UiKit.TopLeft, UiKit.TopLeft);
        gear.AddComponent(new Image { Color = ui.Palette.Panel, CornerRadius = 50f });
        ui.Picture("GearIcon", gear, IconPainter.Gear(), new Vector2(-78f, 0f), new Vector2(64f, 64f));
        ui.Text("GearLabel", gear, label, new Vector2(32f, 0f), new Vector2(160f, 50f), UiKit.SmallSize, ui.Palette.Text, bold: true);
        return gear.AddComponent(new Button());
    }

    private static SoundUI BuildMusicSwitch(SceneContext context, SceneObject screen, string label)
    {
        var ui = context.ui;
        var on = new Picture(IconPainter.MusicNote(off: false));
        var off = new Picture(IconPainter.MusicNote(off: true));

        var switchObject = context.scene.CreateObject("MusicSwitch", screen);
        ui.Place(switchObject, new Vector2(40f, -40f), new Vector2(230f, 100f), UiKit.TopLeft, UiKit.TopLeft);
        switchObject.AddComponent(new Image { Color = ui.Palette.Panel, CornerRadius = 50f });
        var icon = ui.Picture("MusicIcon", switchObject, on.Texture, new Vector2(-62f, 0f), new Vector2(72f, 72f));
        icon.Picture = on;
        ui.Text("MusicLabel", switchObject, label, new Vector2(34f, 0f), new Vector2(120f, 50f), UiKit.SmallSize, ui.Palette.Text, bold: true);
        var sound = switchObject.AddComponent(new SoundUI
        {
            buttonImage = icon,
            gameMusic = context.core.gameMusic,
            gameState = context.core.gameState,
            active = on,
            disabled = off,
        });
        switchObject.AddComponent(new Button { OnClick = sound.ToggleStatus });
        return sound;
    }
}
