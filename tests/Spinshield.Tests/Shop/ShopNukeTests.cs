/*
 * Checks the nuke upgrade tab: the level and price it shows, the last purchase, and a refusal for
 * lack of coins. Each test sets the level or coins on the rig's GameState, buys through the button
 * or Buy, then compares the labels, the record and the recorded saves.
 */
using Spinshield.Engine.UI;

namespace Spinshield.Tests.Shop;

public sealed class ShopNukeTests
{
    [Fact]
    public void The_tab_shows_the_level_and_the_price_of_the_next_one()
    {
        var rig = new MenuScreensRig();
        // Set before Populate, so the tab is built from this level. Prices are indexed by the
        // current level: entry 3 pays for the step from 3 to 4.
        rig.State.nukeUpgradeLevel = 3;
        rig.Populate();
        var nuke = rig.Nuke;
        Assert.Equal("3", nuke.currentLevelText!.Text);
        Assert.Equal(rig.State.nukeUpgradePrices[3].ToString(System.Globalization.CultureInfo.InvariantCulture), nuke.priceText!.Text);
        Assert.True(nuke.upgrade!.ActiveSelf);
        Assert.False(nuke.maxedOut!.ActiveSelf);
        Assert.Same(rig.Shop.insufficientCoinDialog, nuke.insufficientCoinDialog);
    }

    [Fact]
    public void The_last_upgrade_shows_the_top_level_and_the_maxed_out_mark_and_saves()
    {
        var rig = new MenuScreensRig();
        rig.State.nukeUpgradeLevel = 9;
        var price = rig.State.nukeUpgradePrices[9];
        // Five coins more than the price, so the remainder shows that exactly the price was taken.
        rig.State.coins = price + 5;
        rig.Populate().OpenShop();

        rig.Nuke.upgrade!.GetComponent<Button>()!.Click();

        Assert.Equal("10", rig.Nuke.currentLevelText!.Text);
        Assert.False(rig.Nuke.upgrade!.ActiveSelf);
        Assert.True(rig.Nuke.maxedOut!.ActiveSelf);
        Assert.Equal(5, rig.State.coins);
        Assert.Equal("5", rig.Shop.shopUI.coinText!.Text);
        Assert.Single(rig.Writer.Saves);
        Assert.EndsWith(",0,10,1", rig.LastSave);

        // The menu hears of it only when the shop is left.
        Assert.Equal("-", rig.MenuCoins.Text);

        // At the top a stray call buys nothing more.
        rig.State.coins = 100000;
        // Called directly because the upgrade control is now hidden. With 100000 coins in hand,
        // only the level limit can stop the purchase.
        rig.Nuke.Buy();
        Assert.Equal(10, rig.State.nukeUpgradeLevel);
        Assert.Single(rig.Writer.Saves);
    }

    [Fact]
    public void An_upgrade_with_too_few_coins_shows_the_dialog_and_saves_nothing()
    {
        var rig = new MenuScreensRig(coins: 1).Populate().OpenShop();
        // One coin short is the closest refusal. It is set after the shop opened, so the coin
        // label still shows the old balance until Buy refreshes it.
        rig.State.coins = rig.State.nukeUpgradePrices[0] - 1;
        var before = rig.Record;

        rig.Nuke.Buy();

        Assert.True(rig.Shop.insufficientCoinDialog.ActiveSelf);
        Assert.Equal(before, rig.Record);
        Assert.Empty(rig.Writer.Saves);
        Assert.Equal("0", rig.Nuke.currentLevelText!.Text);

        // The balance is refreshed anyway.
        Assert.Equal((rig.State.nukeUpgradePrices[0] - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Shop.shopUI.coinText!.Text);
    }
}
