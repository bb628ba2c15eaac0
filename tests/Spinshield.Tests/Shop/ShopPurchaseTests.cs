/*
 * Checks buying and equipping backgrounds: the coins taken, the state changes, the controls shown
 * and the saves made. A background's state is 0 when for sale, 1 when owned and 2 when in use, and
 * its price in MakeBackgrounds is 100 * (index + 1). Some tests call the shop or tab methods
 * directly, and others click a button or queue pointer input, which also exercises hit testing and
 * scrolling. The rig's writer collects the saves, so their number shows whether an action was
 * recorded.
 */
using System.Text;
using Spinshield.State;

namespace Spinshield.Tests.Shop;

public sealed class ShopPurchaseTests
{
    [Fact]
    public void Buying_with_exactly_the_price_pays_owns_refreshes_the_menu_and_saves_once()
    {
        // Tab 1 costs 200, so this is the smallest balance that can pay for it.
        var rig = new MenuScreensRig(MenuScreensRig.MakeBackgrounds(2, 0, 0), coins: 200).Populate().OpenShop();

        rig.Tab(1).buy!.GetComponent<Engine.UI.Button>()!.Click();

        Assert.Equal(0, rig.State.coins);
        Assert.Equal(1, rig.Unlocks.backgrounds[1].state);
        Assert.Equal("equip", MenuScreensRig.Shown(rig.Tab(1)));
        Assert.Equal("buy", MenuScreensRig.Shown(rig.Tab(2)));
        // The menu's label held "-" until now, so "0" shows that the purchase refreshed the menu
        // too.
        Assert.Equal("0", rig.MenuCoins.Text);
        Assert.Equal("0", rig.Shop.shopUI.coinText!.Text);
        var save = Assert.Single(rig.Writer.Saves);
        // The list holds index.state pairs: background 1 has gone from 0 to 1, and background 0 is
        // still in use.
        Assert.StartsWith("5,0,0,0.2|1.1|2.0,", Encoding.UTF8.GetString(save));
        Assert.Equal(rig.Record, rig.LastSave);
        Assert.False(rig.Shop.insufficientCoinDialog.ActiveSelf);
    }

    [Fact]
    public void Buying_with_too_few_coins_shows_the_dialog_and_changes_and_saves_nothing()
    {
        var rig = new MenuScreensRig(MenuScreensRig.MakeBackgrounds(2, 0), coins: 199).Populate().OpenShop();
        // Record serializes the state to text, so this copy stays as it was while the state may
        // change.
        var before = rig.Record;

        rig.Tab(1).Buy();

        Assert.True(rig.Shop.insufficientCoinDialog.ActiveSelf);
        Assert.Equal(before, rig.Record);
        Assert.Empty(rig.Writer.Saves);
        Assert.Equal("-", rig.MenuCoins.Text);
        Assert.Equal("buy", MenuScreensRig.Shown(rig.Tab(1)));

        // Its close control takes it away again.
        Assert.True(rig.Shop.dialogCloseButton.Click());
        Assert.False(rig.Shop.insufficientCoinDialog.ActiveSelf);
    }

    [Fact]
    public void Owned_in_use_and_unknown_backgrounds_are_not_bought()
    {
        // 1000 coins cover both prices, so the refusals come from the state or the unknown ID, not
        // from the balance. An ID outside the list returns false instead of throwing.
        var rig = new MenuScreensRig(MenuScreensRig.MakeBackgrounds(2, 1), coins: 1000).Populate();
        Assert.False(rig.Shop.shopUI.BuyBackground(0));
        Assert.False(rig.Shop.shopUI.BuyBackground(1));
        Assert.False(rig.Shop.shopUI.BuyBackground(99));
        Assert.Equal(1000, rig.State.coins);
        Assert.Empty(rig.Writer.Saves);
    }

    [Fact]
    public void Equipping_moves_the_marker_and_the_backdrop_and_saves_once()
    {
        // The rig works on these same objects, so the test reads the new states back through this
        // array.
        var backgrounds = MenuScreensRig.MakeBackgrounds(2, 1, 0);
        var rig = new MenuScreensRig(backgrounds).Populate().OpenShop();

        rig.Tab(1).equip!.GetComponent<Engine.UI.Button>()!.Click();

        // The background that was in use drops to 1, which leaves it owned and able to be equipped
        // again.
        Assert.Equal([1, 2, 0], backgrounds.Select(b => b.state));
        Assert.Equal("equip", MenuScreensRig.Shown(rig.Tab(0)));
        Assert.Equal("inUse", MenuScreensRig.Shown(rig.Tab(1)));
        Assert.Same(backgrounds[1].backgroundTexture, rig.Backdrop.Material!.MainTexture);
        var save = Assert.Single(rig.Writer.Saves);
        Assert.StartsWith("5,0,0,0.1|1.2|2.0,", Encoding.UTF8.GetString(save));
        // Equipping costs nothing, and the menu's coin label is not refreshed.
        Assert.Equal("-", rig.MenuCoins.Text);
    }

    [Fact]
    public void Equipping_the_background_in_use_keeps_it_in_use_and_still_saves()
    {
        var backgrounds = MenuScreensRig.MakeBackgrounds(2, 1);
        var rig = new MenuScreensRig(backgrounds).Populate();
        // The background losing the marker and the one gaining it are the same here, so it must
        // end at 2 and not drop to 1.
        rig.Shop.shopUI.EquipBackground(0);
        Assert.Equal([2, 1], backgrounds.Select(b => b.state));
        Assert.Single(rig.Writer.Saves);
    }

    [Fact]
    public void Equipping_with_none_in_use_puts_only_the_chosen_one_in_use()
    {
        // Both are owned and neither is in use, so there is no marker to take away first.
        var backgrounds = MenuScreensRig.MakeBackgrounds(1, 1);
        var rig = new MenuScreensRig(backgrounds).Populate();
        rig.Shop.shopUI.EquipBackground(1);
        Assert.Equal([1, 2], backgrounds.Select(b => b.state));
        Assert.Single(rig.Writer.Saves);
    }

    [Fact]
    public void Equipping_after_a_damaged_save_left_two_in_use_changes_and_saves_nothing()
    {
        var backgrounds = MenuScreensRig.MakeBackgrounds(2, 2, 1);
        var rig = new MenuScreensRig(backgrounds).Populate();
        // With two backgrounds already at 2, the call changes no state, not even that of the
        // chosen one.
        rig.Shop.shopUI.EquipBackground(2);
        Assert.Equal([2, 2, 1], backgrounds.Select(b => b.state));
        Assert.Empty(rig.Writer.Saves);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_real_tap_on_a_buy_button_in_the_list_buys(int width, int height)
    {
        var rig = new MenuScreensRig(MenuScreensRig.MakeBackgrounds(2, 0), coins: 500, screenWidth: width, screenHeight: height).Populate().OpenShop();
        // Tap presses the centre of the button in screen pixels, so both sizes test the conversion
        // from canvas to screen. The price is 200, which leaves 300 of the 500 coins.
        rig.Tap(rig.Tab(1).buy!);
        Assert.Equal(300, rig.State.coins);
        Assert.Equal("equip", MenuScreensRig.Shown(rig.Tab(1)));
        // The equip control appears only after the purchase. Buying and equipping save once each,
        // hence two saves.
        rig.Tap(rig.Tab(1).equip!);
        Assert.Equal("inUse", MenuScreensRig.Shown(rig.Tab(1)));
        Assert.Equal(2, rig.Writer.Saves.Count);
    }

    [Fact]
    public void A_press_on_the_open_dialog_does_not_reach_the_list_beneath()
    {
        var rig = new MenuScreensRig(MenuScreensRig.MakeBackgrounds(2, 0, 0), coins: 150).Populate().OpenShop();
        // Tab 2 costs 300 against 150 coins, so this tap opens the dialog.
        rig.Tap(rig.Tab(2).buy!);
        Assert.True(rig.Shop.insufficientCoinDialog.ActiveSelf);

        // Tab 1 stands behind the dimmed layer; pressing there buys nothing.
        rig.Tap(rig.Tab(1).buy!);
        Assert.Equal(150, rig.State.coins);
        rig.Tap(rig.Shop.dialogCloseButton.SceneObject);
        Assert.False(rig.Shop.insufficientCoinDialog.ActiveSelf);
    }

    [Fact]
    public void Dragging_the_list_from_a_buy_button_scrolls_it_and_buys_nothing()
    {
        var rig = new MenuScreensRig(coins: 100000).Populate().OpenShop();
        var list = rig.Shop.shopUI.content!.GetComponent<Engine.UI.UIElement>()!;
        // Read once before the drag, because the button moves with the list and the pointer path
        // must not follow it.
        var at = rig.Scene.Canvas.GetScreenRect(rig.Tab(2).buy!).Center;
        rig.Scene.Input.Queue(Engine.InputEventKind.PointerDown, at.X, at.Y);
        rig.Scene.Step(1f / 60f);
        // Ten moves of 40 pixels, one a frame, carry the pointer 400 pixels from where it was
        // pressed.
        for (var i = 1; i <= 10; i++)
        {
            rig.Scene.Input.Queue(Engine.InputEventKind.PointerMove, at.X, at.Y + (40f * i));
            rig.Scene.Step(1f / 60f);
        }

        rig.Scene.Input.Queue(Engine.InputEventKind.PointerUp, at.X, at.Y + 400f);
        rig.Scene.Step(1f / 60f);

        // The bound is below the 400 pixels dragged, so the list need not follow the pointer
        // exactly.
        Assert.True(list.AnchoredPosition.Y > 300f);
        // Coins are plentiful, so an unchanged balance means the release did not count as a click
        // on buy.
        Assert.Equal(100000, rig.State.coins);
        Assert.Empty(rig.Writer.Saves);
    }
}
