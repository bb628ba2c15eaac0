using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;
using Spinshield.Services;

namespace Spinshield.Flow;

/// <summary>What <see cref="SaveNoticeBuilder.Build"/> made.</summary>
public sealed class SaveNoticeParts
{
    /// <summary>The banner over every screen, hidden until a save fails.</summary>
    public required SceneObject banner;

    /// <summary>The question before quitting with progress not saved, hidden until asked.</summary>
    public required SceneObject quitDialog;

    public required SaveNotice saveNotice;
}

/// <summary>
/// The save notice, over every screen: a banner under the screens' top bars ("Progress not saved", the
/// reason, Retry), hidden until a save fails, and the question asked before quitting with progress
/// not saved (Retry, Quit anyway), which dims everything behind it. Comes after every screen and
/// overlay in the scene, so it is drawn over them.
/// </summary>
public static class SaveNoticeBuilder
{
    public static SaveNoticeParts Build(SceneContext context, PlayServicesManager bridge)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(bridge);
        var ui = context.ui;
        var palette = ui.Palette;
        var texts = context.content.SaveNotice;
        var notice = new SaveNotice { playServicesManager = bridge, playfields = context.playfields, texts = texts };

        // The banner: below the screens' top bars (their back buttons, the coins and the music switch stay in reach); solid, to read over any screen.
        var banner = ui.Group("SaveNotice");
        var panel = ui.Panel("SaveNoticePanel", banner, new Vector2(0f, -390f), new Vector2(1000f, 170f), palette.Card, 36f, UiKit.Top).SceneObject;
        ui.Panel("SaveNoticeMark", panel, new Vector2(-478f, 0f), new Vector2(14f, 120f), palette.Coin, 7f);
        ui.Text("SaveNoticeTitle", panel, texts.title, new Vector2(-115f, 30f), new Vector2(680f, 60f), UiKit.BodySize, palette.Text, bold: true, align: TextAlign.Left);
        var reason = ui.Text("SaveNoticeReason", panel, string.Empty, new Vector2(-115f, -32f), new Vector2(680f, 50f), UiKit.SmallSize, palette.MutedText, align: TextAlign.Left);
        ui.Button("SaveNoticeRetry", panel, texts.retry, notice.Retry, new Vector2(355f, 0f), new Vector2(240f, 110f), primary: true, fontSize: UiKit.BodySize);
        banner.Hide();

        // The question before quitting: over everything, reaching the window's edges, catching every press behind it.
        var dialog = ui.Screen("QuitQuestion", backdrop: palette.Dimmer);
        var card = ui.Panel("QuitQuestionPanel", dialog, Vector2.Zero, new Vector2(900f, 860f), palette.Card, 44f).SceneObject;
        ui.Text("QuitQuestionTitle", card, texts.title, new Vector2(0f, 320f), new Vector2(820f, 100f), UiKit.HeadingSize * 0.8f, palette.Text, bold: true);
        var question = ui.Text("QuitQuestionText", card, texts.quitQuestion, new Vector2(0f, 170f), new Vector2(800f, 170f), UiKit.BodySize, palette.Text);
        question.Wrap = true;
        var dialogReason = ui.Text("QuitQuestionReason", card, string.Empty, new Vector2(0f, 40f), new Vector2(800f, 50f), UiKit.SmallSize, palette.MutedText);
        ui.Button("QuitQuestionRetry", card, texts.retry, notice.RetryAndQuit, new Vector2(0f, -140f), new Vector2(640f, UiKit.ButtonHeight), primary: true);
        ui.Button("QuitQuestionQuit", card, texts.quitAnyway, notice.QuitAnyway, new Vector2(0f, -310f), new Vector2(640f, UiKit.ButtonHeight));
        dialog.Hide();

        notice.banner = banner;
        notice.bannerReason = reason;
        notice.quitDialog = dialog;
        notice.quitReason = dialogReason;
        context.scene.CreateObject("SaveNoticeController").AddComponent(notice);
        bridge.saveNotice = notice;
        return new SaveNoticeParts { banner = banner, quitDialog = dialog, saveNotice = notice };
    }
}
