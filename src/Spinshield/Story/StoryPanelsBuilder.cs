using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;
using static Spinshield.SceneSetup.UiKit;

namespace Spinshield.Story;

/// <summary>What <see cref="StoryPanelsBuilder.Build"/> made.</summary>
public sealed class StoryPanels
{
    public required StoryHud hud;

    public required Button quitButton;

    public required SceneObject talkPanel;

    public required LevelTalkSequenceUI talk;

    public required Button nextButton;

    public required Button skipButton;

    public required SceneObject menuDialog;

    public required Button retryButton;

    public required Button leaveButton;
}

/// <summary>
/// The panels of a story level, on the canvas in the kit's look (reference units, 1080 × 1920,
/// following the screen's edges): the top bar with the quit button, the wave, the chapter and the
/// speaker's portrait; the dialogue panel with the chapter's banner, the speaker's portrait, name
/// and line and the "Skip" and "Next" buttons (Enter advances too); and the failure dialog with
/// "Retry" and "Leave".
/// </summary>
public static class StoryPanelsBuilder
{
    public static StoryPanels Build(Engine.Scene scene, StoryMatchTexts texts, UiKit ui, SceneObject view, StoryGameController controller)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(controller);
        var palette = ui.Palette;
        var root = ui.Group("StoryGameUI", view);
        root.GetComponent<UIElement>()!.RelativeToScreen = true;

        // ---- the top bar, shown with the quit button ----
        var bar = ui.Panel("TopBar", root, new Vector2(0f, -84f), new Vector2(1080f, 168f), palette.Panel.WithAlpha(0.72f), 0f, Top);
        bar.RaycastTarget = false;
        var barObject = bar.SceneObject;
        var barElement = barObject.GetComponent<UIElement>()!;
        barElement.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        barElement.Size = new Vector2(0f, 168f);
        var portrait = ui.Panel("SpeakerBadge", barObject, new Vector2(-302f, -84f), new Vector2(124f, 124f), Color.White, 62f, TopRight);
        portrait.RaycastTarget = false;
        var waveText = ui.Text("WaveText", barObject, string.Empty, new Vector2(0f, -64f), new Vector2(420f, 76f), 52f, palette.Text, bold: true, anchor: Top);
        var pulse = waveText.SceneObject.AddComponent(new AnimationPlayer());
        pulse.AddClip(AnimationClip.ScalePulse("wave", 0.45f, 1.18f));
        // Between the quit button and the speaker's badge (left of the pause button): a long title shrinks to fit.
        var chapterText = ui.Text("ChapterText", barObject, string.Empty, new Vector2(0f, -128f), new Vector2(420f, 46f), UiKit.SmallSize - 2f, palette.MutedText, anchor: Top);
        var quit = ui.Button("QuitButton", root, texts.quit, controller.ExitFromAnyPoint, new Vector2(124f, -84f), new Vector2(200f, 104f), fontSize: 44f, anchor: TopLeft);
        quit.SceneObject.Hide();

        // In play the keys are the level's: the arrows turn the shape, Escape leaves, Enter takes the
        // next line. The keyboard's focus keeps off these controls (the failure dialog's it takes).
        quit.Focusable = false;

        // ---- the dialogue panel ----
        var talkPanel = ui.Group("LevelTalkSequenceUI", root);
        var bannerName = ui.Text("BannerName", talkPanel, string.Empty, new Vector2(0f, -330f), new Vector2(900f, 60f), UiKit.BodySize, palette.Primary, bold: true, anchor: Top);
        var bannerTitle = ui.Text("BannerTitle", talkPanel, string.Empty, new Vector2(0f, -430f), new Vector2(960f, 130f), UiKit.HeadingSize + 12f, palette.Text, bold: true, anchor: Top);
        var cardImage = ui.Panel("TalkCard", talkPanel, new Vector2(0f, 360f), new Vector2(1000f, 640f), palette.Panel, 44f, Bottom);
        var card = cardImage.SceneObject;

        // The fail lines' own look: a danger edge along the card's top and a mark by the speaker.
        var failLook = ui.Group("FailLook", card);
        var edge = ui.Panel("FailEdge", failLook, new Vector2(0f, -12f), new Vector2(1000f, 24f), palette.Danger, 12f, Top);
        edge.RaycastTarget = false;
        var failMark = ui.Panel("FailMark", failLook, new Vector2(-90f, -92f), new Vector2(96f, 96f), palette.Danger, 48f, TopRight);
        failMark.RaycastTarget = false;
        ui.Text("FailMarkText", failMark.SceneObject, "!", Vector2.Zero, new Vector2(96f, 96f), 72f, palette.Text, bold: true);
        failLook.Hide();
        var talkerImage = ui.Panel("TalkerImage", card, new Vector2(140f, -140f), new Vector2(200f, 200f), Color.White, 100f, TopLeft);
        talkerImage.RaycastTarget = false;
        var talkerName = ui.Text("TalkerName", card, string.Empty, new Vector2(272f, -92f), new Vector2(680f, 76f), 54f, palette.Text, bold: true, align: TextAlign.Left, anchor: TopLeft, pivot: Left);
        var line = ui.Text("TalkerText", card, string.Empty, new Vector2(0f, -385f), new Vector2(900f, 250f), UiKit.BodySize, palette.Text, align: TextAlign.Left, anchor: Top);
        line.Wrap = true;
        line.VerticalAlignment = VerticalAlign.Top;
        line.LineSpacing = 1.3f;
        var lineCount = ui.Text("LineCount", card, string.Empty, new Vector2(0f, 100f), new Vector2(200f, 60f), UiKit.SmallSize, palette.MutedText, anchor: Bottom);
        var skip = ui.Button("SkipButton", card, texts.skip, controller.SkipText, new Vector2(210f, 100f), new Vector2(320f, 124f), fontSize: 50f, anchor: BottomLeft);
        var next = ui.Button("NextButton", card, texts.next, controller.NextText, new Vector2(-210f, 100f), new Vector2(320f, 124f), primary: true, fontSize: 50f, anchor: BottomRight);
        skip.Focusable = false;
        next.Focusable = false;
        var talk = talkPanel.AddComponent(new LevelTalkSequenceUI { talkerImage = talkerImage, talkerNameText = talkerName, talkerText = line });
        talkPanel.AddComponent(new TalkKeys { controller = controller });
        talkPanel.Hide();

        // ---- the failure dialog ----
        var dialog = scene.CreateObject("MenuDialog", root);
        dialog.AddComponent<UIElement>().Stretch();
        dialog.AddComponent(new Image { Color = palette.Dimmer });
        var box = ui.Panel("DialogCard", dialog, new Vector2(0f, 40f), new Vector2(880f, 780f), palette.Panel.WithAlpha(1f), 48f).SceneObject;
        var mark = ui.Panel("DialogMark", box, new Vector2(0f, -130f), new Vector2(150f, 150f), palette.Danger, 75f, Top);
        mark.RaycastTarget = false;
        ui.Text("DialogMarkText", mark.SceneObject, "!", Vector2.Zero, new Vector2(150f, 150f), 110f, palette.Text, bold: true);
        ui.Text("DialogTitle", box, texts.failedTitle, new Vector2(0f, -285f), new Vector2(800f, 100f), 70f, palette.Text, bold: true, anchor: Top);
        var hint = ui.Text("DialogHint", box, texts.failedHint, new Vector2(0f, -375f), new Vector2(760f, 70f), UiKit.SmallSize + 4f, palette.MutedText, anchor: Top);
        hint.Wrap = true;
        var retry = ui.Button("RetryButton", box, texts.retry, () => { }, new Vector2(0f, 260f), new Vector2(640f, 150f), primary: true, anchor: Bottom);

        // The dialog stays up through RetryLevel, so the control that retries closes it first.
        retry.OnClick = () =>
        {
            dialog.Hide();
            controller.RetryLevel();
        };
        var leave = ui.Button("LeaveButton", box, texts.leave, controller.ExitFromAnyPoint, new Vector2(0f, 100f), new Vector2(640f, 130f), anchor: Bottom);
        dialog.AddComponent(new DialogFocus { primary = retry });
        dialog.Hide();

        var hud = root.AddComponent(new StoryHud
        {
            controller = controller,
            bar = barObject,
            waveText = waveText,
            chapterText = chapterText,
            portrait = portrait,
            bannerName = bannerName,
            bannerTitle = bannerTitle,
            wavePulse = pulse,
            lineCount = lineCount,
            waveFormat = texts.wave,
            failLook = failLook,
            card = cardImage,
            cardColor = palette.Panel,
            failCardColor = Color.Lerp(palette.Panel, palette.Danger, 0.22f).WithAlpha(palette.Panel.A),
            failBanner = texts.failedBanner,
            titleColor = palette.Text,
            failTitleColor = palette.Danger,
        });
        barObject.Hide();

        return new StoryPanels
        {
            hud = hud,
            quitButton = quit,
            talkPanel = talkPanel,
            talk = talk,
            nextButton = next,
            skipButton = skip,
            menuDialog = dialog,
            retryButton = retry,
            leaveButton = leave,
        };
    }
}
