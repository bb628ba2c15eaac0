/*
 * Puts the classic mode's advertising and menu screens into the scene and leaves the results on
 * the shared SceneParts, where later steps pick them up. BuildAdvertising has to come before the
 * two screen methods, because they copy parts.adsManager into their components and then register
 * themselves on it; without a manager those links stay null. Both screen methods also need
 * parts.menuController to be set, since their buttons call straight into it. Finish comes last,
 * once a Game exists, and ties the match to the menu controller and to the state dump. Bobbling
 * and SideDots are layout helpers for the screens.
 */
using System.Numerics;
using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Platform.Ads;
using Spinshield.Services;

namespace Spinshield.SceneSetup;

/// <summary>
/// The classic mode's two menu screens: the side-count choice (outside the menu layer, since it
/// slides out while the match already shows) and the score screen (inside the menu layer, shown
/// with it), and the advertising service with its manager behind their advert buttons.
/// </summary>
public static class ClassicScreensBuilder
{
    /// <summary>The advertising service and the advert manager; before the screens, which point to the manager.</summary>
    public static void BuildAdvertising(SceneParts parts, bool fail)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var classic = parts.content.Classic;
        // Only the rewarded placement is offered. The fail flag goes to the service unchanged, so
        // the caller decides whether adverts fail in this run.
        var service = new LocalAdvertisingService(parts.scene, new AdvertisingSettings
        {
            LoadDelay = classic.ads.loadDelay,
            VideoLength = classic.ads.videoLength,
            SkipAfter = classic.ads.skipAfter,
            Placements = new[] { AdsManager.RewardedPlacement },
            Fail = fail,
        });
        // The manager takes the menu controller as it is at this moment; one assigned to parts
        // later would not reach it.
        var manager = parts.scene.CreateObject("AdsManager").AddComponent(new AdsManager(classic.ads.gameID)
        {
            menuController = parts.menuController,
            advertisingService = service,
        });
        parts.adService = service;
        parts.adsManager = manager;
        // The link runs both ways: the manager holds the controller, and the controller holds the
        // manager.
        if (parts.menuController != null)
        {
            parts.menuController.adsManager = manager;
        }
    }

    /// <summary>Once the menu controller has its object: the match reports to it, and dumps show the match.</summary>
    public static void Finish(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var parts = game.Parts;
        var field = parts.classicPlayfield;
        // Without a classic playfield there is no match to link or report, so the dump gets none
        // of the fields below.
        if (field == null)
        {
            return;
        }

        field.initializer.MenuControllerObj = parts.menuController?.SceneObject;
        // Looked up once and kept by the dump section, so the score screen must be built by now;
        // if it isn't, both of its texts are dumped as empty strings for good.
        var scoreScreen = parts.classicScoreUI?.GetComponent<ClassicScoreScreen>();
        // This runs on every Game.Dump, inside the already open root object, so it reads live
        // values and its field names must differ from the common ones such as "coins" and
        // "paused".
        game.AddDumpSection(json =>
        {
            var match = field.initializer;
            json.WriteNumber("score", match.score);
            json.WriteNumber("bonus", match.bonus);
            json.WriteNumber("charge", match.charge);
            json.WriteNumber("maxCharge", match.maxCharge);
            json.WriteNumber("sides", match.sides);
            json.WriteNumber("initialized", match.initialized);
            json.WriteNumber("balls", parts.scene.CountWithTag(ClassicGameInitializer.BallTag));
            json.WriteBoolean("whiteBonusActive", parts.menuController?.WhiteBonusActive ?? false);
            json.WriteString("scoreScreenScore", scoreScreen?.scoreText?.Text ?? string.Empty);
            json.WriteString("scoreScreenCoins", scoreScreen?.bonusText?.Text ?? string.Empty);
            json.WriteString("adService", parts.adService?.State.ToString() ?? string.Empty);
        });
    }

    public static void BuildSideCountScreen(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var ui = parts.ui;
        var menu = parts.content.Menu;
        var classic = parts.content.Classic;
        var palette = ui.Palette;
        var controller = parts.menuController!;
        // The configured alpha is on a 0 to 255 scale, while WithAlpha takes a fraction, hence the
        // division. The slide component below receives the undivided value.
        var screen = ui.Screen("ClassicGameSelectTypeUI", backdrop: palette.Backdrop.WithAlpha(classic.screens.slideStartAlpha / 255f));
        var backdrop = screen.GetComponent<Image>()!;
        Bobbling(parts, screen, "Heading", menu.screens.classicTitle, new Vector2(0f, 760f), UiKit.HeadingSize, palette.Text);
        ui.Text("Hint", screen, classic.screens.sideCountHint, new Vector2(0f, 640f), new Vector2(900f, 110f), UiKit.SmallSize + 4f, palette.MutedText).Wrap = true;

        var left = new List<UIElement>();
        var right = new List<UIElement>();
        var colors = parts.content.Shape.colors;
        // Three buttons for 2, 3 and 4 sides, at heights 380, 190 and 0, with the 3-side one drawn
        // as primary. The configured sideCounts must hold at least three labels.
        for (var k = 0; k < 3; k++)
        {
            // A fresh variable for each pass, because the click handler captures it. Capturing k
            // itself would leave all three buttons sharing its final value, 3.
            var sides = k + 2;
            var button = ui.Button($"Sides{sides}Button", screen, classic.screens.sideCounts[k], () => controller.StartClassic(sides), new Vector2(0f, 380f - (190f * k)), new Vector2(760f, 160f), primary: k == 1);
            // Alternate buttons go to opposite sides: 2 and 4 sides to the left, 3 sides to the
            // right.
            SideDots(parts, button.SceneObject, sides, colors);
            (k % 2 == 0 ? left : right).Add(button.SceneObject.GetComponent<UIElement>()!);
        }

        // Added before the advert button, whose click handler is a method of this component; the
        // button and the tick are handed back to it once they exist.
        var select = screen.AddComponent(new ClassicTypeSelectUI { menuController = controller, adsManager = parts.adsManager });
        var ad = ui.Button("WhiteBonusAdButton", screen, classic.screens.whiteBonusAd, select.ShowRewardedVideo, new Vector2(0f, -300f), new Vector2(860f, 130f), fontSize: UiKit.BodySize);
        // Starts visible but not clickable, unlike the score screen's advert button, which starts
        // hidden.
        ad.Interactable = false;
        right.Add(ad.SceneObject.GetComponent<UIElement>()!);
        var tick = ui.Panel("WhiteBonusTick", screen, new Vector2(0f, -440f), new Vector2(760f, 90f), palette.Panel, 45f);
        tick.RaycastTarget = false;
        ui.Text("WhiteBonusTickText", tick.SceneObject, "\u2713  " + classic.screens.whiteBonusWon, Vector2.Zero, new Vector2(720f, 70f), UiKit.SmallSize + 4f, palette.Coin, bold: true);
        tick.SceneObject.Hide();
        select.adButton = ad.SceneObject;
        select.tick = tick.SceneObject;

        var back = ui.BackButton(screen, menu.screens.back, controller.ExitClassicTypeChoiceMenu);
        left.Add(back.SceneObject.GetComponent<UIElement>()!);

        // The slide lists end up as the 2-side, 4-side and back buttons on the left, and the
        // 3-side and advert buttons on the right. The heading, hint and tick are in neither list.
        screen.AddComponent(new MenuSlideInfo
        {
            slideDuration = classic.screens.slideDuration,
            buttonWidth = classic.screens.buttonWidth,
            slideLeftObjs = left.ToArray(),
            slideRightObjs = right.ToArray(),
            slideBackgroundImage = backdrop,
            slideStartAlpha = classic.screens.slideStartAlpha,
        });
        if (parts.adsManager != null)
        {
            parts.adsManager.classicTypeSelectUI = select;
        }

        screen.Hide();
        parts.classicGameSelectTypeUI = screen;
    }

    public static void BuildScoreScreen(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var ui = parts.ui;
        var menu = parts.content.Menu;
        var classic = parts.content.Classic;
        var palette = ui.Palette;
        var controller = parts.menuController!;
        // The backdrop begins fully transparent here, yet the slide component below still gets the
        // configured start alpha for the same image.
        var screen = ui.Screen("ClassicScoreUI", parts.menuView, palette.Backdrop.WithAlpha(0f));
        var backdrop = screen.GetComponent<Image>()!;
        ui.Heading(screen, menu.screens.scoreTitle);

        var card = ui.Panel("ScoreCard", screen, new Vector2(0f, 330f), new Vector2(860f, 700f), palette.Panel, 48f);
        card.RaycastTarget = false;
        ui.Text("ScoreCaption", card.SceneObject, classic.screens.scoreLabel, new Vector2(0f, 250f), new Vector2(760f, 70f), UiKit.BodySize, palette.MutedText);
        var score = ui.Text("ScoreValue", card.SceneObject, "0", new Vector2(0f, 120f), new Vector2(760f, 200f), 180f, palette.Text, bold: true);
        ui.Text("CoinsCaption", card.SceneObject, classic.screens.coinsLabel, new Vector2(0f, -60f), new Vector2(760f, 70f), UiKit.BodySize, palette.MutedText);
        var coins = Bobbling(parts, card.SceneObject, "CoinsValue", "0", new Vector2(0f, -190f), 150f, palette.Coin);

        // Added first for the same reason as on the side-count screen: the advert button's handler
        // belongs to it.
        var scoreUI = screen.AddComponent(new ClassicScoreUI { menuController = controller, adsManager = parts.adsManager });
        var ad = ui.Button("ContinueAdButton", screen, classic.screens.continueAd, scoreUI.ShowRewardedVideo, new Vector2(0f, -200f), new Vector2(860f, 150f), primary: true, fontSize: UiKit.BodySize + 4f);
        ad.SceneObject.Hide();
        scoreUI.adButton = ad.SceneObject;
        ui.Button("ReplayButton", screen, classic.screens.replay, controller.RestartClassicFromScoreScreen, new Vector2(0f, -390f), new Vector2(720f, UiKit.ButtonHeight));
        ui.Button("MenuButton", screen, classic.screens.menu, controller.ExitClassicScoreScreen, new Vector2(0f, -570f), new Vector2(420f, 130f));

        // Finish finds this component through parts.classicScoreUI to dump the shown score and
        // coins, so it must stay on the screen's root object.
        screen.AddComponent(new ClassicScoreScreen { scoreText = score, bonusText = coins });
        // No left or right objects are given, so only the backdrop, duration and button width are
        // set for this screen.
        screen.AddComponent(new MenuSlideInfo
        {
            slideDuration = classic.screens.slideDuration,
            buttonWidth = classic.screens.buttonWidth,
            slideBackgroundImage = backdrop,
            slideStartAlpha = classic.screens.slideStartAlpha,
        });
        if (parts.adsManager != null)
        {
            parts.adsManager.classicScoreUI = scoreUI;
        }

        screen.Hide();
        parts.classicScoreUI = screen;
    }

    /// <summary>A label that drifts slowly about its place (its holder sits at the place, the label at the holder's centre).</summary>
    private static Label Bobbling(SceneParts parts, SceneObject parent, string name, string text, Vector2 at, float fontSize, Color color)
    {
        // The holder keeps the layout position while the bobbler sits on the label, so the drift
        // is relative to the holder's centre rather than to the whole screen.
        var holder = parts.scene.CreateObject(name + "Holder", parent);
        // Box height follows the font at 1.4 times its size: the coin value at 150 gets a box 210
        // high.
        parts.ui.Place(holder, at, new Vector2(960f, fontSize * 1.4f));
        var label = parts.ui.Text(name, holder, text, Vector2.Zero, new Vector2(960f, fontSize * 1.4f), fontSize, color, bold: true);
        var classic = parts.content.Classic;
        label.SceneObject.AddComponent(new CanvasBobbler { bobbleSpeed = classic.screens.bobbleSpeed, bobbleMaxDistance = classic.screens.bobbleMaxDistance });
        return label;
    }

    /// <summary>A row of dots in the colours of a shape's sides, at the right end of its button, each on a dark ring.</summary>
    private static void SideDots(SceneParts parts, SceneObject button, int sides, Color[] colors)
    {
        var disc = new Picture(BuiltinTextures.Disc);
        var ring = parts.ui.Palette.Backdrop.WithAlpha(0.55f);
        for (var i = 0; i < sides; i++)
        {
            // Counts back from the right edge so that the last dot is always 44 units in. With 3
            // sides the offsets are -124, -84 and -44; the step of 40 leaves 2 units between rings
            // 38 wide.
            var at = new Vector2(-44f - (40f * (sides - 1 - i)), 0f);
            var back = parts.scene.CreateObject("DotRing", button);
            parts.ui.Place(back, at, new Vector2(38f, 38f), new Vector2(1f, 0.5f));
            back.AddComponent(new Image { Picture = disc, Color = ring, RaycastTarget = false });
            // Created after its ring at the same spot; being 28 wide against 38, it leaves a rim
            // of 5 units showing all round.
            var dot = parts.scene.CreateObject("Dot", button);
            parts.ui.Place(dot, at, new Vector2(28f, 28f), new Vector2(1f, 0.5f));
            // Side colours start at index 1, so entry 0 is skipped and a 4-side button needs at
            // least five entries in the array.
            dot.AddComponent(new Image { Picture = disc, Color = colors[i + 1], RaycastTarget = false });
        }
    }
}
