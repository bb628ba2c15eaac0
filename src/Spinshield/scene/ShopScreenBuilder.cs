/*
 * Builds the shop screen's object tree and connects it to the ShopUI component that runs it.
 * Build(SceneParts) takes the services from the parts, calls the other Build for the layout, and
 * then binds the menu controller and the back button. The inner Build lays out the scrolling list,
 * header, coin balance and dialog, and gives ShopUI references to those it works with. List
 * entries aren't created directly there: ShopUI gets three templates, whose builders make a
 * background card, a nuke card or a divider. The screen is hidden when it is returned.
 */
using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Shop;
using Spinshield.State;
using static Spinshield.SceneSetup.ScreenWidgets;

namespace Spinshield.SceneSetup;

/// <summary>What <see cref="ShopScreenBuilder.Build"/> made, for the composition root to wire.</summary>
public sealed class ShopScreen
{
    /// <summary>The shop screen's object (hidden at start); carries <see cref="shopUI"/>.</summary>
    public required SceneObject screen;

    /// <summary>
    /// Its menuController is set only by the SceneParts overload; after the other one the caller
    /// has to supply it.
    /// </summary>
    public required ShopUI shopUI;

    /// <summary>The header's back control; the menu binds it to leaving the shop.</summary>
    public required Button backButton;

    /// <summary>
    /// The same object that shopUI holds under this name, exposed for callers that need to reach
    /// the dialog directly.
    /// </summary>
    public required SceneObject insufficientCoinDialog;

    /// <summary>
    /// Build has already bound its OnClick to closing the dialog; assigning another action replaces
    /// that one.
    /// </summary>
    public required Button dialogCloseButton;
}

/// <summary>
/// The shop screen as a layout: a full-height vertical list 800 units wide under a header with the
/// back control, the title and the coin balance; the templates of its background tab, nuke tab and
/// divider; and the insufficient-coins dialog. The list itself is filled by <see cref="ShopUI.PopulateShop"/>.
/// </summary>
public static class ShopScreenBuilder
{
    private const float HeaderHeight = 300f;
    /// <summary>
    /// In a list 800 units wide, this leaves 20 units free on each side of a card.
    /// </summary>
    private const float CardWidth = 760f;
    private const float CardHeight = 280f;
    private const float CardRadius = 34f;
    private static readonly Vector2 ActionSize = new(250f, 92f);
    /// <summary>
    /// Measured from a card's bottom right corner: 26 units in and 26 up. With ActionSize, a
    /// control covers x 484 to 734 of the 760-wide card and stands 26 to 118 above its lower edge.
    /// </summary>
    private static readonly Vector2 ActionAt = new(-26f, 26f);

    /// <summary>The shop in the menu layer, wired to the record, the bridge and the menu controller.</summary>
    public static ShopScreen Build(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // The menu controller must be in the parts before this runs, because its ExitShop method
        // is bound to the back button below.
        var menu = parts.menuController!;
        var shop = Build(parts.scene, parts.content.ShopScreen, parts.gameState, parts.unlocksManager, parts.playServicesManager, parts.menuView);
        shop.shopUI.menuController = menu;
        shop.backButton.OnClick = menu.ExitShop;
        // Despite its name, the parts' field receives the screen object, not the ShopUI component.
        parts.shopUI = shop.screen;
        return shop;
    }

    /// <summary>
    /// Builds the screen without a menu controller. The game state and the two managers may be null
    /// and are handed to ShopUI as they are. The back button gets no action here.
    /// </summary>
    public static ShopScreen Build(Engine.Scene scene, ShopScreenContent content, GameState? gameState, UnlocksManager? unlocksManager, ISaveGameWriter? playServicesManager, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);

        var screen = scene.CreateObject("ShopUI", parent);
        // Without a parent the screen is a root and is laid out relative to the window; under a
        // parent it fills that parent instead.
        screen.AddComponent(new UIElement { RelativeToScreen = parent == null }).Stretch();
        Fill(screen, ScreenPalette.Veil);
        // Added before the widgets so that the dialog's close button can bind to its method. The
        // references to the list, label and dialog follow further down, once those objects exist.
        var shop = screen.AddComponent(new ShopUI
        {
            gameState = gameState,
            unlocksManager = unlocksManager,
            playServicesManager = playServicesManager,
            layout = content.list,
        });

        // The list runs the full height; its first item starts below the header.
        var scroll = Element(scene, "ShopScroll", screen, Top, Vector2.Zero, new Vector2(content.list.scrollWidth, Canvas.ReferenceHeight));
        var view = scroll.AddComponent(new ScrollView { Axis = ScrollAxis.Vertical });
        var list = scene.CreateObject("ShopContent", scroll);
        // Spans the scroll area's width, with only its height given. The top pivot holds the upper
        // edge in place, so a greater height extends the list downwards.
        list.AddComponent(new UIElement { AnchorMin = TopLeft, AnchorMax = TopRight, Pivot = Top, Size = new Vector2(0f, content.list.contentBaseHeight) });
        view.Content = list;

        // The title and back button are made inside the header; the column comes back so that the
        // coin balance can share it.
        Header(scene, screen, content.title, content.backText, HeaderHeight, out var back, out var column);
        var balance = Element(scene, "CoinBalance", column, Right, new Vector2(-48f, 0f), new Vector2(270f, 104f));
        Fill(balance, ScreenPalette.Inset, 52f);
        CoinMark(scene, balance, Left, new Vector2(22f, 0f), 62f);
        // Right-aligned, so more digits grow leftwards towards the coin, and a long amount shrinks
        // to fit. The "0" stands until another text is set through shop.coinText.
        var coins = TextAt(scene, "Coins", balance, Right, new Vector2(-28f, 0f), new Vector2(160f, 80f), "0", 48f, ScreenPalette.Coin, bold: true, align: TextAlign.Right);

        // The panel's contents are stacked by hand. Measured down from its top, the coin takes 56
        // to 166, the title 196 to 280, the text 290 to 410 and the close button 432 to 548 of the
        // 600 units. Making one taller means moving those below it.
        var dialog = Dialog(scene, "InsufficientCoinDialog", screen, new Vector2(840f, 600f), out var panel);
        CoinMark(scene, panel, Top, new Vector2(0f, -56f), 110f);
        TextAt(scene, "DialogTitle", panel, Top, new Vector2(0f, -196f), new Vector2(760f, 84f), content.insufficientCoins.title, 62f, ScreenPalette.Text, bold: true);
        TextAt(scene, "DialogText", panel, Top, new Vector2(0f, -290f), new Vector2(700f, 120f), content.insufficientCoins.text, 38f, ScreenPalette.SoftText, wrap: true);
        var close = Pill(scene, "DialogClose", panel, Bottom, new Vector2(0f, 52f), new Vector2(340f, 116f), content.insufficientCoins.close, ScreenPalette.Sky, ScreenPalette.OnSky, 50f);
        close.OnClick = shop.CloseInsufficientCoinDialog;

        shop.content = list;
        shop.scrollView = scroll.GetComponent<UIElement>();
        shop.coinText = coins;
        shop.insufficientCoinDialog = dialog;
        // A template is given a method that builds onto an object, not a finished card. The
        // lambdas capture content, so every card takes its captions from the same source as the
        // screen.
        shop.shopItemTemplate = new Template("ShopItemBackground", o => BuildBackgroundTab(o, content));
        shop.nukeItemTemplate = new Template("ShopNukeUpgrade", o => BuildNukeTab(o, content));
        shop.shopDividerTemplate = new Template("ShopDivider", BuildDivider);

        // Hidden after everything is in place; opening the shop means showing this object.
        screen.Hide();
        return new ShopScreen { screen = screen, shopUI = shop, backButton = back, insufficientCoinDialog = dialog, dialogCloseButton = close };
    }

    /// <summary>A card in the list: centred on its position, below the list's top edge.</summary>
    private static void Card(SceneObject o, float height, float radius)
    {
        // Sets no position, so whoever places the card must do it. The pivot is the centre: a
        // 280-high card placed at y = -440 covers -300 to -580 below the list's top edge.
        o.AddComponent(new UIElement { Anchor = Top, Pivot = Centre, Size = new Vector2(CardWidth, height) });
        Fill(o, ScreenPalette.Card, radius);
    }

    private static void BuildBackgroundTab(SceneObject o, ShopScreenContent content)
    {
        var scene = o.Scene;
        Card(o, CardHeight, CardRadius);

        // The icon is 238 high on a 280-high card, leaving 21 units above and below. It ends at x
        // = 156, and the texts start at 184. No picture is set here; the image is handed to the
        // item below.
        var icon = Element(scene, "Icon", o, Left, new Vector2(22f, 0f), new Vector2(134f, 238f)).AddComponent(new Image { CornerRadius = 22f });
        var title = TextAt(scene, "Title", o, TopLeft, new Vector2(184f, -30f), new Vector2(548f, 60f), string.Empty, 46f, ScreenPalette.Text, bold: true, align: TextAlign.Left);
        // Title and description fill the space above the action control: 30 to 90 and 98 to 162
        // from the card's top. The control begins at 280 - 118 = 162, so a taller description
        // would run into it.
        var description = TextAt(scene, "Description", o, TopLeft, new Vector2(184f, -98f), new Vector2(548f, 64f), string.Empty, 29f, ScreenPalette.SoftText, align: TextAlign.Left, vertical: VerticalAlign.Top, wrap: true);

        // The item comes before its buttons because their clicks are bound to its Buy and Equip
        // methods. The objects it switches between are assigned as they are made.
        var item = o.AddComponent(new ShopItemBackground { icon = icon, title = title, description = description });

        // Locked: a gold price button.
        var buy = PriceButton(scene, "Buy", o, out var cost);
        buy.OnClick = item.Buy;
        item.buy = buy.SceneObject;
        item.cost = cost;

        // Owned: equip it.
        var equip = Pill(scene, "Equip", o, BottomRight, ActionAt, ActionSize, content.equipText, ScreenPalette.Sky, ScreenPalette.OnSky);
        equip.OnClick = item.Equip;
        item.equip = equip.SceneObject;

        // In use: a green wash over the card and a marker where the buttons stand.
        var inUse = Stretched(scene, "InUse", o);
        // Uses the card's own radius so that the tint follows its corners, and lets presses
        // through.
        Fill(inUse, ScreenPalette.Green.WithAlpha(0.13f), CardRadius, catchesPointer: false);
        var marker = Element(scene, "Marker", inUse, BottomRight, ActionAt, ActionSize);
        Fill(marker, ScreenPalette.Green.WithAlpha(0.28f), ActionSize.Y / 2f, catchesPointer: false);
        var dot = Element(scene, "Dot", marker, Left, new Vector2(30f, 0f), new Vector2(26f, 26f));
        dot.AddComponent(new Image { Picture = new Engine.Rendering.Picture(Engine.Rendering.BuiltinTextures.Disc), Color = ScreenPalette.GreenText, RaycastTarget = false });
        // The caption is a child of the marker, and the marker of the wash, so hiding or showing
        // inUse switches all of them together.
        TextAt(scene, "Caption", marker, Right, new Vector2(-24f, 0f), new Vector2(170f, 70f), content.inUseText, 40f, ScreenPalette.GreenText, bold: true);
        item.inUse = inUse;

        // Init shows the one control for the background's state.
        buy.SceneObject.Hide();
        equip.SceneObject.Hide();
        inUse.Hide();
    }

    private static void BuildNukeTab(SceneObject o, ShopScreenContent content)
    {
        var scene = o.Scene;
        Card(o, CardHeight, CardRadius);
        var disc = new Engine.Rendering.Picture(Engine.Rendering.BuiltinTextures.Disc);

        // The ring is made of two discs: 196 across outside and 164 inside, which leaves a purple
        // edge 16 units wide. The badge ends at x = 220, and the texts start at 244.
        var badge = Element(scene, "Badge", o, Left, new Vector2(24f, 0f), new Vector2(196f, 196f));
        badge.AddComponent(new Image { Picture = disc, Color = ScreenPalette.Purple, RaycastTarget = false });
        var inner = Element(scene, "Inner", badge, Centre, Vector2.Zero, new Vector2(164f, 164f));
        inner.AddComponent(new Image { Picture = disc, Color = ScreenPalette.Inset, RaycastTarget = false });
        TextAt(scene, "Caption", inner, Top, new Vector2(0f, -30f), new Vector2(130f, 34f), content.levelCaption, 26f, ScreenPalette.Purple, bold: true);
        // The "0" is only a starting text; the label goes to ShopNukeUpgrade as currentLevelText.
        var level = TextAt(scene, "Level", inner, Centre, new Vector2(0f, -14f), new Vector2(130f, 84f), "0", 74f, ScreenPalette.Text, bold: true);

        TextAt(scene, "Title", o, TopLeft, new Vector2(244f, -30f), new Vector2(490f, 60f), content.nukeTitle, 46f, ScreenPalette.Text, bold: true, align: TextAlign.Left);
        TextAt(scene, "Description", o, TopLeft, new Vector2(244f, -98f), new Vector2(490f, 64f), content.nukeDescription, 29f, ScreenPalette.SoftText, align: TextAlign.Left, vertical: VerticalAlign.Top, wrap: true);

        var nuke = o.AddComponent(new ShopNukeUpgrade { currentLevelText = level });
        var upgrade = PriceButton(scene, "Upgrade", o, out var price);
        upgrade.OnClick = nuke.Buy;
        nuke.upgrade = upgrade.SceneObject;
        nuke.priceText = price;

        // Shares the upgrade button's place and size, so the two are alternatives. Only this one
        // is hidden at the end, so a newly built card shows the upgrade button.
        var maxed = Element(scene, "MaxedOut", o, BottomRight, ActionAt, ActionSize);
        Fill(maxed, ScreenPalette.Purple.WithAlpha(0.25f), ActionSize.Y / 2f, catchesPointer: false);
        TextAt(scene, "Caption", maxed, Centre, Vector2.Zero, new Vector2(220f, 70f), content.maxedOutText, 38f, ScreenPalette.Purple, bold: true);
        nuke.maxedOut = maxed;
        maxed.Hide();
    }

    private static void BuildDivider(SceneObject o)
    {
        var scene = o.Scene;
        // Anchored and centred like a card, so dividers and cards can be positioned by the same
        // rule, but 80 high and without a fill.
        o.AddComponent(new UIElement { Anchor = Top, Pivot = Centre, Size = new Vector2(CardWidth, 80f) });
        var title = TextAt(scene, "Title", o, Left, new Vector2(12f, 0f), new Vector2(300f, 64f), string.Empty, 40f, ScreenPalette.SoftText, bold: true, align: TextAlign.Left);
        // Right-anchored and 760 - 300 = 460 units wide, so the line starts at x = 300 and ends at
        // the card width's right edge.
        var rule = Element(scene, "Rule", o, Right, Vector2.Zero, new Vector2(CardWidth - 300f, 4f));
        Fill(rule, ScreenPalette.Line, 2f, catchesPointer: false);
        o.AddComponent(new ShopDivider { title = title });
    }

    /// <summary>A gold button with a coin and a price, at the card's action place.</summary>
    private static Button PriceButton(Engine.Scene scene, string name, SceneObject card, out Label price)
    {
        // Returns the button without a click action and the price label through the out parameter,
        // so each card binds its own purchase and keeps the label for its amount.
        var o = Element(scene, name, card, BottomRight, ActionAt, ActionSize);
        Fill(o, ScreenPalette.Coin, ActionSize.Y / 2f);
        var button = o.AddComponent<Button>();
        // The coin stands on a fill of ScreenPalette.Coin, the colour its own face normally has,
        // so it needs the onGold colours to stay visible.
        CoinMark(scene, o, Left, new Vector2(20f, 0f), 58f, onGold: true);
        price = TextAt(scene, "Price", o, Right, new Vector2(-16f, 0f), new Vector2(158f, 70f), "0", 46f, ScreenPalette.OnCoin, bold: true);
        return button;
    }
}
