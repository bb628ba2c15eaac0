using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.State;

namespace Spinshield.Shop;

/// <summary>The nuke upgrade tab: the current level, and the price of the next one or the maxed-out mark.</summary>
public sealed class ShopNukeUpgrade : Component
{
    public Label? currentLevelText;
    public Label? priceText;

    /// <summary>The price and the upgrade button; shown below the maximum level.</summary>
    public SceneObject upgrade = null!;

    /// <summary>Shown at the maximum level instead of <see cref="upgrade"/>.</summary>
    public SceneObject maxedOut = null!;
    public SceneObject insufficientCoinDialog = null!;
    public ShopUI shopUI = null!;
    public GameState? gameState;

    private int level;
    private int maxLevel;
    private int price;

    /// <summary>The level shown by the last <see cref="UpdateTab"/>.</summary>
    public int Level => level;

    /// <summary>The price read by the last <see cref="UpdateTab"/>.</summary>
    public int Price => price;

    public void UpdateTab()
    {
        var state = gameState ?? throw new InvalidOperationException("ShopNukeUpgrade.gameState is not wired.");
        level = state.nukeUpgradeLevel;
        maxLevel = state.nukeMaxOutLevel;

        // The table holds an entry for the top level too; it is read but never shown.
        price = state.nukeUpgradePrices[level];
        if (currentLevelText != null)
        {
            currentLevelText.Text = ShopUI.SaveNumber(level);
        }

        if (level == maxLevel)
        {
            upgrade.Hide();
            maxedOut.Show();
        }
        else
        {
            upgrade.Show();
            maxedOut.Hide();
            if (priceText != null)
            {
                priceText.Text = ShopUI.SaveNumber(price);
            }
        }
    }

    public void Buy()
    {
        var state = gameState ?? throw new InvalidOperationException("ShopNukeUpgrade.gameState is not wired.");
        if (level >= maxLevel)
        {
            // The button is hidden at the top; a stray call must not buy past the price table.
        }
        else if (state.coins < price)
        {
            shopUI.sounds?.PurchaseRefused();
            insufficientCoinDialog.Show();
        }
        else
        {
            state.BuyNukeUpgrade();
            shopUI.sounds?.Purchase();
        }

        UpdateTab();
        shopUI.UpdateCoins();
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(upgrade);
        need.Need(maxedOut);
        need.Need(insufficientCoinDialog);
        need.Need(shopUI);
    }
}
