using System.Numerics;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;

namespace Spinshield.SceneSetup;

/// <summary>
/// The save notice, over every screen: a banner under the top controls ("Progress not saved", the
/// reason, Retry), hidden until a save fails, and the question asked before quitting with progress
/// not saved (Retry, Quit anyway), which dims everything behind it.
/// </summary>
public static class SaveNoticeBuilder
{
    /// <summary>Builds the notice and hands it to the bridge and the menu controller; comes after every screen.</summary>
    public static SaveNotice Build(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var ui = parts.ui;
        var palette = ui.Palette;
        var texts = parts.content.SaveNotice;
        var bridge = parts.playServicesManager ?? throw new InvalidOperationException("The services bridge is made before the save notice.");
        var menu = parts.menuController ?? throw new InvalidOperationException("The menu controller is made before the save notice.");
        var notice = new SaveNotice { playServicesManager = bridge, texts = texts };

        // Solid, unlike the menu's glassy panels: the notice must read over any screen.
        var solid = palette.Panel with { A = 1f };

        // The banner: below the coin badge and the music switch, so they stay in reach.
        var banner = ui.Group("SaveNotice");
        var top = new Vector2(0.5f, 1f);
        var panel = ui.Panel("SaveNoticePanel", banner, new Vector2(0f, -245f), new Vector2(1000f, 170f), solid, 36f, top).SceneObject;
        ui.Panel("SaveNoticeMark", panel, new Vector2(-478f, 0f), new Vector2(14f, 120f), palette.Danger, 7f);
        ui.Text("SaveNoticeTitle", panel, texts.Title, new Vector2(-115f, 30f), new Vector2(680f, 60f), UiKit.BodySize, palette.Text, bold: true, align: TextAlign.Left);
        var reason = ui.Text("SaveNoticeReason", panel, string.Empty, new Vector2(-115f, -32f), new Vector2(680f, 50f), UiKit.SmallSize, palette.MutedText, align: TextAlign.Left);
        ui.Button("SaveNoticeRetry", panel, texts.Retry, notice.Retry, new Vector2(355f, 0f), new Vector2(240f, 110f), primary: true, fontSize: UiKit.BodySize);
        banner.Hide();

        // The question before quitting: over everything, catching every press behind it.
        var dialog = ui.Screen("QuitQuestion", backdrop: new Color(0f, 0f, 0f, 0.72f));
        var card = ui.Panel("QuitQuestionPanel", dialog, Vector2.Zero, new Vector2(900f, 860f), solid, 40f).SceneObject;
        ui.Text("QuitQuestionTitle", card, texts.Title, new Vector2(0f, 320f), new Vector2(820f, 100f), UiKit.HeadingSize * 0.8f, palette.Text, bold: true);
        var question = ui.Text("QuitQuestionText", card, texts.QuitQuestion, new Vector2(0f, 170f), new Vector2(800f, 170f), UiKit.BodySize, palette.Text);
        question.Wrap = true;
        var dialogReason = ui.Text("QuitQuestionReason", card, string.Empty, new Vector2(0f, 40f), new Vector2(800f, 50f), UiKit.SmallSize, palette.MutedText);
        ui.Button("QuitQuestionRetry", card, texts.Retry, notice.RetryAndQuit, new Vector2(0f, -140f), new Vector2(640f, UiKit.ButtonHeight), primary: true);
        ui.Button("QuitQuestionQuit", card, texts.QuitAnyway, notice.QuitAnyway, new Vector2(0f, -310f), new Vector2(640f, UiKit.ButtonHeight));
        dialog.Hide();

        notice.banner = banner;
        notice.bannerReason = reason;
        notice.quitDialog = dialog;
        notice.quitReason = dialogReason;
        parts.scene.CreateObject("SaveNoticeController").AddComponent(notice);
        bridge.saveNotice = notice;
        menu.saveNotice = notice;
        return notice;
    }

    /// <summary>The notice in every state dump: its text (or null) and whether progress is unsaved.</summary>
    public static void Finish(Game game, SaveNotice notice)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(notice);
        game.AddDumpSection(json =>
        {
            if (notice.NoticeText is { } text)
            {
                json.WriteString("saveNotice", text);
            }
            else
            {
                json.WriteNull("saveNotice");
            }

            json.WriteBoolean("unsavedChanges", notice.playServicesManager!.UnsavedChanges);
        });
    }
}
