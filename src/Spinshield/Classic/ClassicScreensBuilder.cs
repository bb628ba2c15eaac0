/*
 * Builds the classic mode's side-count and score screens in code, along with the advertising
 * service and manager behind their advert buttons. BuildAdvertising has to run first, because
 * Build takes its result and hands the manager to both screens. The link runs both ways: each
 * screen component holds the manager, and each private builder writes its component back into the
 * manager before returning. Both screens are fully wired and then hidden, so the caller receives
 * them ready but not showing. Sizes and positions are written here, while texts, timings and
 * colours mostly come from the context's content and palette.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Platform.Ads;
using Spinshield.Presentation;
using Spinshield.SceneSetup;
using Spinshield.Services;

namespace Spinshield.Classic;

/// <summary>What <see cref="ClassicScreensBuilder.BuildAdvertising"/> made.</summary>
public sealed class Advertising
{
    /// <summary>
    /// The same instance the manager holds as its advertisingService.
    /// </summary>
    public required LocalAdvertisingService adService;

    /// <summary>
    /// Comes without its two screen references; ClassicScreensBuilder.Build fills them in.
    /// </summary>
    public required AdsManager adsManager;
}

/// <summary>What the classic screens' builders made.</summary>
public sealed class ClassicScreens
{
    /// <summary>The side-count choice (hidden at start); carries <see cref="typeSelectUI"/> and its slide.</summary>
    public required SceneObject classicGameSelectTypeUI;

    /// <summary>
    /// Also held by the advert manager as its classicTypeSelectUI, so both refer to one component.
    /// </summary>
    public required ClassicTypeSelectUI typeSelectUI;

    /// <summary>The score screen (hidden at start); carries <see cref="scoreUI"/>, <see cref="scoreScreen"/> and its slide.</summary>
    public required SceneObject classicScoreUI;

    /// <summary>
    /// Also held by the advert manager as its classicScoreUI; its advert button starts hidden.
    /// </summary>
    public required ClassicScoreUI scoreUI;

    /// <summary>
    /// Its two labels read "0" until SetScoreText is called.
    /// </summary>
    public required ClassicScoreScreen scoreScreen;
}

/// <summary>
/// The classic mode's two menu screens: the side-count choice (outside the menu layer, since it
/// slides out while the match already shows) and the score screen (inside the menu layer, shown
/// with it), and the advertising service with its manager behind their advert buttons.
/// </summary>
public static class ClassicScreensBuilder
{
    /// <summary>The advertising service and the advert manager; before the screens, which point to the manager.</summary>
    public static Advertising BuildAdvertising(SceneContext context, bool fail)
    {
        ArgumentNullException.ThrowIfNull(context);
        var classic = context.content.Classic;
        // The rewarded placement is the one placement registered, so an advert asked for under
        // another name has no entry here. The fail flag is passed on unchanged.
        var service = new LocalAdvertisingService(context.scene, new AdvertisingSettings
        {
            LoadDelay = classic.ads.loadDelay,
            VideoLength = classic.ads.videoLength,
            SkipAfter = classic.ads.skipAfter,
            Placements = new[] { AdsManager.RewardedPlacement },
            Fail = fail,
        });
        // The screens do not exist yet, so classicTypeSelectUI and classicScoreUI stay unset here
        // and are assigned at the end of each screen's builder.
        var manager = context.scene.CreateObject("AdsManager").AddComponent(new AdsManager(classic.ads.gameID)
        {
            menuController = context.menuController,
            advertisingService = service,
        });
        return new Advertising { adService = service, adsManager = manager };
    }

    /// <summary>The score screen, in the menu layer; then the side-count screen, outside it and over it.</summary>
    public static ClassicScreens Build(SceneContext context, SceneObject menuView, Advertising ads)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(ads);
        var (scoreScreenObject, scoreUI, scoreScreen) = BuildScoreScreen(context, menuView, ads.adsManager);
        var (sideCountScreen, typeSelectUI) = BuildSideCountScreen(context, ads.adsManager);
        return new ClassicScreens
        {
            classicGameSelectTypeUI = sideCountScreen,
            typeSelectUI = typeSelectUI,
            classicScoreUI = scoreScreenObject,
            scoreUI = scoreUI,
            scoreScreen = scoreScreen,
        };
    }

    /// <summary>
    /// Builds the side-count choice from top to bottom, sorting its buttons into a left and a right
    /// group for the slide as it goes. The select component must exist before the advert button,
    /// whose click handler is bound to it.
    /// </summary>
    private static (SceneObject Screen, ClassicTypeSelectUI Select) BuildSideCountScreen(SceneContext context, AdsManager adsManager)
    {
        var ui = context.ui;
        var menu = context.content.Menu;
        var classic = context.content.Classic;
        var palette = ui.Palette;
        var controller = context.menuController;
        // No parent is passed, which keeps this screen out of the menu layer. The content gives
        // the alpha on a 0 to 255 scale and WithAlpha takes a fraction, so 51 would become 0.2;
        // the float divisor also rules out integer division.
        var screen = ui.Screen("ClassicGameSelectTypeUI", backdrop: palette.Backdrop.WithAlpha(classic.screens.slideStartAlpha / 255f));
        var backdrop = screen.GetComponent<Image>()!;
        Bobbling(context, screen, "Heading", menu.screens.classicTitle, new Vector2(0f, 760f), UiKit.HeadingSize, palette.Text);
        ui.Text("Hint", screen, classic.screens.sideCountHint, new Vector2(0f, 640f), new Vector2(900f, 110f), UiKit.SmallSize + 4f, palette.MutedText).Wrap = true;

        var left = new List<UIElement>();
        var right = new List<UIElement>();
        var colors = context.content.Shape.colors;
        // Gives 2, 3 and 4 sides at heights 380, 190 and 0. The middle one is the primary button
        // and goes to the right group, the other two to the left. The content's sideCounts needs
        // at least three entries, in this order.
        for (var k = 0; k < 3; k++)
        {
            // Declared inside the loop so that each click handler captures its own value.
            // Capturing k instead would make all three buttons see its final value, 3, and start a
            // match with 5 sides.
            var sides = k + 2;
            var button = ui.Button($"Sides{sides}Button", screen, classic.screens.sideCounts[k], () => controller.StartClassic(sides), new Vector2(0f, 380f - (190f * k)), new Vector2(760f, 160f), primary: k == 1);
            SideDots(context, button.SceneObject, sides, colors);
            (k % 2 == 0 ? left : right).Add(button.SceneObject.GetComponent<UIElement>()!);
        }

        var select = screen.AddComponent(new ClassicTypeSelectUI { menuController = controller, adsManager = adsManager });
        var ad = ui.Button("WhiteBonusAdButton", screen, classic.screens.whiteBonusAd, select.ShowRewardedVideo, new Vector2(0f, -300f), new Vector2(860f, 130f), fontSize: UiKit.BodySize);
        // This button stays visible but disabled until DisplayAdButton finds an advert ready and
        // none yet asked for, unlike the score screen's advert button, which is hidden instead.
        ad.Interactable = false;
        right.Add(ad.SceneObject.GetComponent<UIElement>()!);
        var tick = ui.Panel("WhiteBonusTick", screen, new Vector2(0f, -440f), new Vector2(760f, 90f), palette.Panel, 45f);
        tick.RaycastTarget = false;
        ui.Text("WhiteBonusTickText", tick.SceneObject, "\u2713  " + classic.screens.whiteBonusWon, Vector2.Zero, new Vector2(720f, 70f), UiKit.SmallSize + 4f, palette.Coin, bold: true);
        // ShowTick reveals this, and DisplayAdButton hides it again when it next offers an advert.
        tick.SceneObject.Hide();
        // Set only now because the button needed the component first. Both this and the tick are
        // declared as required in the component's NeedReferences, so neither may be left out.
        select.adButton = ad.SceneObject;
        select.tick = tick.SceneObject;

        var back = ui.BackButton(screen, menu.screens.back, controller.ExitClassicTypeChoiceMenu);
        left.Add(back.SceneObject.GetComponent<UIElement>()!);

        // The groups are copied to arrays here, so a button added to either list after this point
        // would not slide. The start alpha is passed in its raw 0 to 255 form, not as the fraction
        // used for the backdrop.
        screen.AddComponent(new MenuSlideInfo
        {
            slideDuration = classic.screens.slideDuration,
            buttonWidth = classic.screens.buttonWidth,
            slideLeftObjs = left.ToArray(),
            slideRightObjs = right.ToArray(),
            slideBackgroundImage = backdrop,
            slideStartAlpha = classic.screens.slideStartAlpha,
        });
        // Gives the manager its way back to this screen, whose adReady flag it sets and clears.
        adsManager.classicTypeSelectUI = select;

        screen.Hide();
        return (screen, select);
    }

    /// <summary>
    /// Builds the score screen under the menu view: a card with the two numbers, then the advert,
    /// replay and menu buttons. As on the other screen, the component comes before the advert
    /// button that calls it.
    /// </summary>
    private static (SceneObject Screen, ClassicScoreUI ScoreUI, ClassicScoreScreen ScoreScreen) BuildScoreScreen(SceneContext context, SceneObject menuView, AdsManager adsManager)
    {
        var ui = context.ui;
        var menu = context.content.Menu;
        var classic = context.content.Classic;
        var palette = ui.Palette;
        var controller = context.menuController;
        // The backdrop starts fully transparent here, whereas the side-count screen starts at the
        // configured alpha.
        var screen = ui.Screen("ClassicScoreUI", menuView, palette.Backdrop.WithAlpha(0f));
        var backdrop = screen.GetComponent<Image>()!;
        ui.Heading(screen, menu.screens.scoreTitle);

        var card = ui.Panel("ScoreCard", screen, new Vector2(0f, 330f), new Vector2(860f, 700f), palette.Panel, 48f);
        card.RaycastTarget = false;
        ui.Text("ScoreCaption", card.SceneObject, classic.screens.scoreLabel, new Vector2(0f, 250f), new Vector2(760f, 70f), UiKit.BodySize, palette.MutedText);
        var score = ui.Text("ScoreValue", card.SceneObject, "0", new Vector2(0f, 120f), new Vector2(760f, 200f), 180f, palette.Text, bold: true);
        ui.Text("CoinsCaption", card.SceneObject, classic.screens.coinsLabel, new Vector2(0f, -60f), new Vector2(760f, 70f), UiKit.BodySize, palette.MutedText);
        var coins = Bobbling(context, card.SceneObject, "CoinsValue", "0", new Vector2(0f, -190f), 150f, palette.Coin);

        var scoreUI = screen.AddComponent(new ClassicScoreUI { menuController = controller, adsManager = adsManager });
        var ad = ui.Button("ContinueAdButton", screen, classic.screens.continueAd, scoreUI.ShowRewardedVideo, new Vector2(0f, -200f), new Vector2(860f, 150f), primary: true, fontSize: UiKit.BodySize + 4f);
        // Hidden separately from the screen, so that DisplayAdButton decides whether a
        // continuation is offered; a press hides it again through ShowRewardedVideo.
        ad.SceneObject.Hide();
        scoreUI.adButton = ad.SceneObject;
        ui.Button("ReplayButton", screen, classic.screens.replay, controller.RestartClassicFromScoreScreen, new Vector2(0f, -390f), new Vector2(720f, UiKit.ButtonHeight));
        ui.Button("MenuButton", screen, classic.screens.menu, controller.ExitClassicScoreScreen, new Vector2(0f, -570f), new Vector2(420f, 130f));

        // Connects the card's labels: the plain one takes the score, the bobbling one the coins.
        var scoreScreen = screen.AddComponent(new ClassicScoreScreen { scoreText = score, bonusText = coins });
        // No left or right group is given, so only the backdrop is named for this screen's slide.
        screen.AddComponent(new MenuSlideInfo
        {
            slideDuration = classic.screens.slideDuration,
            buttonWidth = classic.screens.buttonWidth,
            slideBackgroundImage = backdrop,
            slideStartAlpha = classic.screens.slideStartAlpha,
        });
        adsManager.classicScoreUI = scoreUI;

        screen.Hide();
        return (screen, scoreUI, scoreScreen);
    }

    /// <summary>A label that drifts slowly about its place (its holder sits at the place, the label at the holder's centre).</summary>
    private static Label Bobbling(SceneContext context, SceneObject parent, string name, string text, Vector2 at, float fontSize, Color color)
    {
        // Holder and label get the same size, 1.4 times the font size in height: the coins at size
        // 150 get a box 210 high. To move the text's resting place, move the holder, since the
        // label carries the bobbler.
        var holder = context.scene.CreateObject(name + "Holder", parent);
        context.ui.Place(holder, at, new Vector2(960f, fontSize * 1.4f));
        var label = context.ui.Text(name, holder, text, Vector2.Zero, new Vector2(960f, fontSize * 1.4f), fontSize, color, bold: true);
        var classic = context.content.Classic;
        label.SceneObject.AddComponent(new CanvasBobbler { bobbleSpeed = classic.screens.bobbleSpeed, bobbleMaxDistance = classic.screens.bobbleMaxDistance });
        return label;
    }

    /// <summary>
    /// A row of dots in the colours of a shape's sides, at the right end of its button, each on a
    /// dark ring and carrying its colour's mark while the colour symbols are on.
    /// </summary>
    private static void SideDots(SceneContext context, SceneObject button, int sides, Color[] colors)
    {
        var disc = new Picture(BuiltinTextures.Disc);
        var ring = context.ui.Palette.Backdrop.WithAlpha(0.55f);
        for (var i = 0; i < sides; i++)
        {
            // Counts back from the right edge so the last dot always sits at -36 and the row grows
            // leftwards. With three sides the centres are at -128, -82 and -36; the step of 46
            // leaves 2 between rings 44 wide.
            var at = new Vector2(-36f - (46f * (sides - 1 - i)), 0f);
            var back = context.scene.CreateObject("DotRing", button);
            context.ui.Place(back, at, new Vector2(44f, 44f), UiKit.Right);
            back.AddComponent(new Image { Picture = disc, Color = ring, RaycastTarget = false });
            var dot = context.scene.CreateObject("Dot", button);
            context.ui.Place(dot, at, new Vector2(36f, 36f), UiKit.Right);
            // Side colours start at index 1, so entry 0 is skipped and four sides need at least
            // five entries in the table.
            dot.AddComponent(new Image { Picture = disc, Color = colors[i + 1], RaycastTarget = false });
            var mark = context.scene.CreateObject("DotMark", dot);
            context.ui.Place(mark, Vector2.Zero, new Vector2(24f, 24f));
            // Uses the same index as the colour, so mark and colour stay paired. Mark must return
            // a texture for 1 to 4, as the result is used without a null check.
            var image = mark.AddComponent(new Image { Picture = new Picture(SymbolPainter.Mark(i + 1)!), Color = context.palette.Symbol, RaycastTarget = false });
            // Receives the live settings object, so the mark can follow the colour symbols option.
            mark.AddComponent(new ColourSymbolImage { image = image, settings = context.core.settings });
        }
    }
}
