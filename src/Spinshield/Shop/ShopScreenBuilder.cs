/*
 * Assembles the shop's object tree and hands back the parts that other code has to reach. The
 * Build overload taking a SceneContext calls the longer one and then adds the menu controller, the
 * sounds and the back action. The longer one creates the screen with its ShopUI first, then the
 * scroll list, header and dialog, and last stores these in the ShopUI with three templates. The
 * templates hold callbacks to the tab and divider builders, which dress the object they are given
 * and leave the item texts blank for later calls to fill.
 */
using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;
using Spinshield.State;
using static Spinshield.SceneSetup.UiKit;

namespace Spinshield.Shop;

/// <summary>What <see cref="ShopScreenBuilder.Build"/> made, for the composition root to wire.</summary>
public sealed class ShopScreen
{
    /// <summary>The shop screen's object (hidden at start); carries <see cref="shopUI"/>.</summary>
    public required SceneObject screen;

    public required ShopUI shopUI;

    /// <summary>The header's back control; the menu binds it to leaving the shop.</summary>
    public required Button backButton;

    /// <summary>
    /// The same object that shopUI.insufficientCoinDialog refers to.
    /// </summary>
    public required SceneObject insufficientCoinDialog;

    /// <summary>
    /// Build has already bound this to the ShopUI's CloseInsufficientCoinDialog; assigning OnClick
    /// again replaces that.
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
    private const float CardWidth = 760f;
    /// <summary>
    /// The text and the action control share this height exactly: the description ends 98 + 64 =
    /// 162 below the top, and the action control begins at 280 - 26 - 92 = 162. Lowering it makes
    /// them overlap.
    /// </summary>
    private const float CardHeight = 280f;
    private const float CardRadius = 34f;
    private static readonly Vector2 ActionSize = new(250f, 92f);
    /// <summary>
    /// Offset from the card's bottom right corner: 26 units in to the left and 26 up. The buy,
    /// equip and in-use controls share this place, which works because just one of them is shown at
    /// a time.
    /// </summary>
    private static readonly Vector2 ActionAt = new(-26f, 26f);

    /// <summary>The shop in the menu layer, wired to the record, the bridge and the menu controller.</summary>
    public static ShopScreen Build(SceneContext context, SceneObject menuView)
    {
        ArgumentNullException.ThrowIfNull(context);
        var menu = context.menuController;
        var core = context.core;
        var shop = Build(context.ui, context.content.ShopScreen, core.gameState, core.unlocksManager, core.playServicesManager, menuView);
        // The menu controller, the sounds and the back action are set in this overload alone; a
        // caller of the other one has to supply them itself.
        shop.shopUI.menuController = menu;
        shop.shopUI.sounds = core.sounds;
        shop.backButton.OnClick = menu.ExitShop;
        return shop;
    }

    /// <summary>
    /// Throws on a null ui or content, while gameState, unlocksManager and playServicesManager may
    /// be null and go to the ShopUI unchecked.
    /// </summary>
    public static ShopScreen Build(UiKit ui, ShopScreenContent content, GameState? gameState, UnlocksManager? unlocksManager, ISaveGameWriter? playServicesManager, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(content);
        var scene = ui.Scene;
        var palette = ui.Palette;

        var screen = ui.Screen("ShopUI", parent, palette.Veil);
        // Added before the rest of the screen exists, because the dialog's close button binds to
        // one of its methods; the references to list, coin label and dialog follow once those are
        // built.
        var shop = screen.AddComponent(new ShopUI
        {
            gameState = gameState,
            unlocksManager = unlocksManager,
            playServicesManager = playServicesManager,
            layout = content.list,
        });

        // The list runs the full height; its first item starts below the header.
        var scroll = ui.Element("ShopScroll", screen, Top, Vector2.Zero, new Vector2(content.list.scrollWidth, Canvas.ReferenceHeight));
        var view = scroll.AddComponent(new ScrollView { Axis = ScrollAxis.Vertical });
        var list = scene.CreateObject("ShopContent", scroll);
        // Anchored to both top corners, so a width of 0 means as wide as the scroll area; the
        // height is only the starting value from the content.
        list.AddComponent(new UIElement { AnchorMin = TopLeft, AnchorMax = TopRight, Pivot = Top, Size = new Vector2(0f, content.list.contentBaseHeight) });
        view.Content = list;

        ui.Header(screen, content.title, content.backText, HeaderHeight, out var back, out var column);
        var balance = ui.Element("CoinBalance", column, Right, new Vector2(-48f, 0f), new Vector2(270f, 104f));
        // The radius is half the 104 unit height, which rounds the ends fully.
        Fill(balance, palette.Inset, 52f);
        ui.CoinMark(balance, Left, new Vector2(22f, 0f), 62f);
        var coins = ui.TextAt("Coins", balance, Right, new Vector2(-28f, 0f), new Vector2(160f, 80f), "0", 48f, palette.Coin, bold: true, align: TextAlign.Right);

        var dialog = ui.Dialog("InsufficientCoinDialog", screen, new Vector2(840f, 600f), out var panel);
        ui.CoinMark(panel, Top, new Vector2(0f, -56f), 110f);
        ui.TextAt("DialogTitle", panel, Top, new Vector2(0f, -196f), new Vector2(760f, 84f), content.insufficientCoins.title, 62f, palette.Text, bold: true);
        ui.TextAt("DialogText", panel, Top, new Vector2(0f, -290f), new Vector2(700f, 120f), content.insufficientCoins.text, 38f, palette.SoftText, wrap: true);
        var close = ui.DialogClose(panel, content.insufficientCoins.close);
        close.OnClick = shop.CloseInsufficientCoinDialog;

        shop.content = list;
        shop.scrollView = scroll.GetComponent<UIElement>();
        shop.coinText = coins;
        shop.insufficientCoinDialog = dialog;
        // The callback captures ui and content, so the card's fixed texts are read from content
        // when the callback runs, not here.
        shop.shopItemTemplate = new Template("ShopItemBackground", o => BuildBackgroundTab(ui, o, content));
        shop.nukeItemTemplate = new Template("ShopNukeUpgrade", o => BuildNukeTab(ui, o, content));
        shop.shopDividerTemplate = new Template("ShopDivider", o => BuildDivider(ui, o));

        screen.Hide();
        return new ShopScreen { screen = screen, shopUI = shop, backButton = back, insufficientCoinDialog = dialog, dialogCloseButton = close };
    }

    /// <summary>A card in the list: centred on its position, below the list's top edge.</summary>
    private static void Card(UiKit ui, SceneObject o, float height, float radius)
    {
        // The top anchor with a centred pivot makes a card's position its middle: a 280 high card
        // placed at y = -440 covers 300 to 580 units below the list's top edge.
        o.AddComponent(new UIElement { Anchor = Top, Pivot = Centre, Size = new Vector2(CardWidth, height) });
        Fill(o, ui.Palette.Card, radius);
    }

    private static void BuildBackgroundTab(UiKit ui, SceneObject o, ShopScreenContent content)
    {
        var palette = ui.Palette;
        Card(ui, o, CardHeight, CardRadius);

        // 134 by 238 is close to 9:16, the shape of a portrait screen, and leaves 21 units above
        // and below in the card.
        var icon = ui.Element("Icon", o, Left, new Vector2(22f, 0f), new Vector2(134f, 238f)).AddComponent(new Image { CornerRadius = 22f });
        // The icon ends at 22 + 134 = 156, so text starting at 184 stands 28 clear of it; 184 +
        // 548 = 732 leaves the same 28 at the right of the 760 wide card. Title and description
        // stay empty until ShopItemBackground.Init.
        var title = ui.TextAt("Title", o, TopLeft, new Vector2(184f, -30f), new Vector2(548f, 60f), string.Empty, 46f, palette.Text, bold: true, align: TextAlign.Left);
        var description = ui.TextAt("Description", o, TopLeft, new Vector2(184f, -98f), new Vector2(548f, 64f), string.Empty, 29f, palette.SoftText, align: TextAlign.Left, vertical: VerticalAlign.Top, wrap: true);

        // The component has to exist before the buttons, since their OnClick handlers are methods
        // of this instance.
        var item = o.AddComponent(new ShopItemBackground { icon = icon, title = title, description = description });

        // Locked: a gold price button.
        var buy = PriceButton(ui, "Buy", o, out var cost);
        buy.OnClick = item.Buy;
        item.buy = buy.SceneObject;
        item.cost = cost;

        // Owned: equip it.
        var equip = ui.Pill("Equip", o, BottomRight, ActionAt, ActionSize, content.equipText, palette.Primary, palette.PrimaryPillText);
        equip.OnClick = item.Equip;
        item.equip = equip.SceneObject;

        // In use: a green wash over the card and a marker where the buttons stand.
        var inUse = ui.Stretched("InUse", o);
        Fill(inUse, palette.Green.WithAlpha(0.13f), CardRadius, catchesPointer: false);
        var marker = ui.Element("Marker", inUse, BottomRight, ActionAt, ActionSize);
        Fill(marker, palette.Green.WithAlpha(0.28f), ActionSize.Y / 2f, catchesPointer: false);
        var dot = ui.Element("Dot", marker, Left, new Vector2(30f, 0f), new Vector2(26f, 26f));
        Disc(dot, palette.GreenText);
        ui.TextAt("Caption", marker, Right, new Vector2(-24f, 0f), new Vector2(170f, 70f), content.inUseText, 40f, palette.GreenText, bold: true);
        item.inUse = inUse;

        // Init shows the one control for the background's state.
        buy.SceneObject.Hide();
        equip.SceneObject.Hide();
        inUse.Hide();
    }

    /// <summary>
    /// Sets the tab's labels and its two alternative controls, but not its shopUI, gameState or
    /// insufficientCoinDialog. Those must be assigned before use: UpdateTab and Buy throw without a
    /// gameState.
    /// </summary>
    private static void BuildNukeTab(UiKit ui, SceneObject o, ShopScreenContent content)
    {
        var palette = ui.Palette;
        Card(ui, o, CardHeight, CardRadius);

        var badge = ui.Element("Badge", o, Left, new Vector2(24f, 0f), new Vector2(196f, 196f));
        Disc(badge, palette.Purple);
        // The 164 disc centred on the 196 one leaves a purple ring (196 - 164) / 2 = 16 units
        // wide.
        var inner = ui.Element("Inner", badge, Centre, Vector2.Zero, new Vector2(164f, 164f));
        Disc(inner, palette.Inset);
        ui.TextAt("Caption", inner, Top, new Vector2(0f, -30f), new Vector2(130f, 34f), content.levelCaption, 26f, palette.Purple, bold: true);
        // The zero is replaced by the current level on the first UpdateTab.
        var level = ui.TextAt("Level", inner, Centre, new Vector2(0f, -14f), new Vector2(130f, 84f), "0", 74f, palette.Text, bold: true);

        ui.TextAt("Title", o, TopLeft, new Vector2(244f, -30f), new Vector2(490f, 60f), content.nukeTitle, 46f, palette.Text, bold: true, align: TextAlign.Left);
        ui.TextAt("Description", o, TopLeft, new Vector2(244f, -98f), new Vector2(490f, 64f), content.nukeDescription, 29f, palette.SoftText, align: TextAlign.Left, vertical: VerticalAlign.Top, wrap: true);

        var nuke = o.AddComponent(new ShopNukeUpgrade { currentLevelText = level });
        var upgrade = PriceButton(ui, "Upgrade", o, out var price);
        upgrade.OnClick = nuke.Buy;
        nuke.upgrade = upgrade.SceneObject;
        nuke.priceText = price;

        var maxed = ui.Element("MaxedOut", o, BottomRight, ActionAt, ActionSize);
        Fill(maxed, palette.Purple.WithAlpha(0.25f), ActionSize.Y / 2f, catchesPointer: false);
        ui.TextAt("Caption", maxed, Centre, Vector2.Zero, new Vector2(220f, 70f), content.maxedOutText, 38f, palette.Purple, bold: true);
        nuke.maxedOut = maxed;
        // Starts in the below-maximum look, with the upgrade button visible; UpdateTab then sets
        // both controls from the level, so the two never show together after it.
        maxed.Hide();
    }

    private static void BuildDivider(UiKit ui, SceneObject o)
    {
        var palette = ui.Palette;
        o.AddComponent(new UIElement { Anchor = Top, Pivot = Centre, Size = new Vector2(CardWidth, 80f) });
        var title = ui.TextAt("Title", o, Left, new Vector2(12f, 0f), new Vector2(300f, 64f), string.Empty, 40f, palette.SoftText, bold: true, align: TextAlign.Left);
        // The line takes 760 - 300 = 460 units from the right edge, leaving the left part to the
        // title.
        var rule = ui.Element("Rule", o, Right, Vector2.Zero, new Vector2(CardWidth - 300f, 4f));
        Fill(rule, palette.Line, 2f, catchesPointer: false);
        o.AddComponent(new ShopDivider { title = title });
    }

    /// <summary>A gold button with a coin and a price, at the card's action place.</summary>
    private static Button PriceButton(UiKit ui, string name, SceneObject card, out Label price)
    {
        var palette = ui.Palette;
        var o = ui.Element(name, card, BottomRight, ActionAt, ActionSize);
        Fill(o, palette.Coin, ActionSize.Y / 2f);
        var button = o.AddComponent<Button>();
        ui.CoinMark(o, Left, new Vector2(20f, 0f), 58f, onGold: true);
        // Handed out so that the owning component can write the price: ShopItemBackground.Init
        // does it for a background, ShopNukeUpgrade.UpdateTab for the nuke, and only below its top
        // level.
        price = ui.TextAt("Price", o, Right, new Vector2(-16f, 0f), new Vector2(158f, 70f), "0", 46f, palette.OnCoin, bold: true);
        return button;
    }
}
