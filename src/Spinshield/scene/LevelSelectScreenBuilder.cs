using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.State;
using Spinshield.Story;
using static Spinshield.SceneSetup.ScreenWidgets;

namespace Spinshield.SceneSetup;

/// <summary>What <see cref="LevelSelectScreenBuilder.Build"/> made, for the composition root to wire.</summary>
public sealed class LevelSelectScreen
{
    /// <summary>The level selection's object (hidden at start); carries <see cref="storySelectLevelUI"/>.</summary>
    public required SceneObject screen;

    public required StorySelectLevelUI storySelectLevelUI;

    /// <summary>The header's back control; the menu binds it to leaving the selection.</summary>
    public required Button backButton;

    public required ScrollView strip;

    public required SceneObject prerequisiteDialog;

    public required Button dialogCloseButton;
}

/// <summary>
/// The level selection as a layout: a header with the back control and the title, a horizontal strip
/// of chapter cards in the 1080-wide middle column (the first card centred, its neighbours peeking in),
/// the level tab and trailing tab templates, and the missing-scenario dialog. The strip itself is
/// filled by <see cref="StorySelectLevelUI.PopulateLevels"/>.
/// </summary>
public static class LevelSelectScreenBuilder
{
    private const float HeaderHeight = 300f;
    private const float TabWidth = 580f;

    /// <summary>9 : 16, the shape of the scenario pictures, so the art fills the card unstretched.</summary>
    private const float TabHeight = 1031f;
    private const float TabRadius = 44f;
    private static readonly Vector2 PlaySize = new(440f, 124f);
    private static readonly Vector2 PlayAt = new(0f, 54f);

    /// <summary>The level selection in the menu layer, wired to the levels, the backgrounds and the menu controller.</summary>
    public static LevelSelectScreen Build(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var menu = parts.menuController!;
        var select = Build(parts.scene, parts.content.LevelSelect, parts.storyLevelManager, parts.unlocksManager, parts.menuView);
        select.storySelectLevelUI.menuController = menu.StartStory;
        select.backButton.OnClick = menu.ExitStorySelect;
        parts.storySelectLevelUI = select.screen;
        return select;
    }

    public static LevelSelectScreen Build(Engine.Scene scene, LevelSelectScreenContent content, StoryLevelManager? storyLevelManager, UnlocksManager? unlocksManager, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);

        var screen = scene.CreateObject("StorySelectLevelUI", parent);
        screen.AddComponent(new UIElement { RelativeToScreen = parent == null }).Stretch();
        Fill(screen, ScreenPalette.Veil);
        var select = screen.AddComponent(new StorySelectLevelUI
        {
            storyLevelManager = storyLevelManager,
            unlocksManager = unlocksManager,
            layout = content.strip,
        });

        Header(scene, screen, content.title, content.backText, HeaderHeight, out var back, out _);
        TextAt(scene, "Subtitle", screen, Top, new Vector2(0f, -HeaderHeight - 60f), new Vector2(960f, 60f), content.subtitle, 36f, ScreenPalette.SoftText);

        // The strip: the view keeps to the middle column; the first tab's centre (firstTabX from the
        // strip's left) stands on the column's centre line, so the strip starts that far left of it.
        var stripOrigin = (Canvas.ReferenceWidth / 2f) - content.strip.firstTabX;
        var view = Element(scene, "LevelScroll", screen, Centre, new Vector2(0f, -190f), new Vector2(Canvas.ReferenceWidth, TabHeight + 80f));
        var scroll = view.AddComponent(new ScrollView { Axis = ScrollAxis.Horizontal });
        var strip = scene.CreateObject("LevelStrip", view);
        var originAnchor = stripOrigin / Canvas.ReferenceWidth;
        strip.AddComponent(new UIElement { AnchorMin = new Vector2(originAnchor, 0f), AnchorMax = new Vector2(originAnchor, 1f), Pivot = Left, Size = new Vector2(0f, 0f) });
        scroll.Content = strip;

        var dialog = Dialog(scene, "PrerequisiteDialog", screen, new Vector2(860f, 660f), out var panel);
        Padlock(scene, "Lock", panel, Top, new Vector2(0f, -60f), 110f, ScreenPalette.Coin, ScreenPalette.Card);
        var name = TextAt(scene, "ScenarioName", panel, Top, new Vector2(0f, -200f), new Vector2(780f, 150f), string.Empty, 50f, ScreenPalette.Text, bold: true, wrap: true);
        name.LineSpacing = 1.3f;
        TextAt(scene, "Hint", panel, Top, new Vector2(0f, -370f), new Vector2(740f, 60f), content.scenarioHint, 36f, ScreenPalette.SoftText, wrap: true);
        var close = Pill(scene, "DialogClose", panel, Bottom, new Vector2(0f, 52f), new Vector2(340f, 116f), content.closeText, ScreenPalette.Sky, ScreenPalette.OnSky, 50f);
        close.OnClick = select.ClosePrerequisiteDialog;

        select.content = strip;
        select.PrerequisiteDialog = dialog;
        select.scenarioName = name;
        select.tabTemplate = new Template("LevelTab", o => BuildTab(o, content));
        select.moreTabTemplate = new Template("MoreTab", o => BuildMoreTab(o, content));

        screen.Hide();
        return new LevelSelectScreen { screen = screen, storySelectLevelUI = select, backButton = back, strip = scroll, prerequisiteDialog = dialog, dialogCloseButton = close };
    }

    /// <summary>A card on the strip, centred on its position from the strip's left edge.</summary>
    private static void TabCard(SceneObject o) =>
        o.AddComponent(new UIElement { Anchor = Left, Pivot = Centre, Size = new Vector2(TabWidth, TabHeight) });

    private static void BuildTab(SceneObject o, LevelSelectScreenContent content)
    {
        var scene = o.Scene;
        TabCard(o);
        var info = o.AddComponent<UILevelInfo>();

        // Locked: a dark card with a large padlock.
        var locked = Stretched(scene, "LevelLocked", o);
        Fill(locked, ScreenPalette.CardLocked, TabRadius);
        Padlock(scene, "Lock", locked, Centre, new Vector2(0f, 120f), 190f, ScreenPalette.Line, ScreenPalette.CardLocked);
        TextAt(scene, "LockedTitle", locked, Centre, new Vector2(0f, -60f), new Vector2(480f, 80f), content.lockedTitle, 56f, ScreenPalette.DimText, bold: true);
        TextAt(scene, "LockedText", locked, Centre, new Vector2(0f, -160f), new Vector2(460f, 110f), content.lockedText, 32f, ScreenPalette.DimText, wrap: true);

        // Unlocked: the scenario's picture, the chapter's texts on a panel, and the play control.
        var unlocked = Stretched(scene, "LevelUnlocked", o);
        Fill(unlocked, ScreenPalette.Card, TabRadius);
        var art = Stretched(scene, "Scenario", unlocked).AddComponent(new Image { CornerRadius = TabRadius, RaycastTarget = false });
        var panel = scene.CreateObject("Panel", unlocked);
        panel.AddComponent(new UIElement { AnchorMin = BottomLeft, AnchorMax = BottomRight, Pivot = Bottom, AnchoredPosition = new Vector2(0f, 18f), Size = new Vector2(-36f, 450f) });
        Fill(panel, ScreenPalette.Inset.WithAlpha(0.92f), TabRadius - 12f, catchesPointer: false);
        var title = TextAt(scene, "ChapterTitle", panel, Top, new Vector2(0f, -34f), new Vector2(470f, 76f), string.Empty, 54f, ScreenPalette.Text, bold: true);
        var description = TextAt(scene, "ChapterDescription", panel, Top, new Vector2(0f, -122f), new Vector2(480f, 130f), string.Empty, 33f, ScreenPalette.SoftText, vertical: VerticalAlign.Top, wrap: true);
        var play = Pill(scene, "Play", unlocked, Bottom, PlayAt, PlaySize, content.playText, ScreenPalette.Green, ScreenPalette.Text, 54f);
        play.OnClick = info.ButtonPlay;

        // The lock on the play control: a veil over it (presses pass through to the button) with a padlock.
        var playLock = Element(scene, "PlayButtonLock", o, Bottom, PlayAt, PlaySize);
        Fill(playLock, ScreenPalette.Neutral.WithAlpha(0.72f), PlaySize.Y / 2f, catchesPointer: false);
        Padlock(scene, "Lock", playLock, Left, new Vector2(44f, 0f), 64f, ScreenPalette.Coin, ScreenPalette.Inset);

        // The chapter number stays on the card in every state.
        var badge = Element(scene, "ChapterBadge", o, TopLeft, new Vector2(28f, -28f), new Vector2(230f, 66f));
        Fill(badge, ScreenPalette.Inset.WithAlpha(0.88f), 33f, catchesPointer: false);
        var number = TextAt(scene, "ChapterNumber", badge, Centre, Vector2.Zero, new Vector2(200f, 50f), string.Empty, 32f, ScreenPalette.Sky, bold: true);

        info.levelLocked = locked;
        info.levelUnlocked = unlocked;
        info.playButtonLock = playLock;
        info.chapterNumberText = number;
        info.chapterTitleText = title;
        info.chapterDescriptionText = description;
        info.scenarioImage = art;

        // SetState shows the look of the tab's state.
        locked.Hide();
        unlocked.Hide();
        playLock.Hide();
    }

    private static void BuildMoreTab(SceneObject o, LevelSelectScreenContent content)
    {
        var scene = o.Scene;
        TabCard(o);
        Fill(o, ScreenPalette.CardLocked, TabRadius, catchesPointer: false);
        var dots = Element(scene, "Dots", o, Centre, new Vector2(0f, 130f), new Vector2(240f, 50f));
        var disc = new Engine.Rendering.Picture(Engine.Rendering.BuiltinTextures.Disc);
        for (var i = 0; i < 3; i++)
        {
            var dot = Element(scene, "Dot", dots, Left, new Vector2(20f + (i * 80f), 0f), new Vector2(44f, 44f));
            dot.AddComponent(new Image { Picture = disc, Color = i == 1 ? ScreenPalette.Sky : ScreenPalette.Line, RaycastTarget = false });
        }

        TextAt(scene, "MoreTitle", o, Centre, new Vector2(0f, -10f), new Vector2(480f, 80f), content.moreTitle, 50f, ScreenPalette.SoftText, bold: true);
        TextAt(scene, "MoreText", o, Centre, new Vector2(0f, -120f), new Vector2(460f, 130f), content.moreText, 32f, ScreenPalette.DimText, wrap: true);
    }
}
