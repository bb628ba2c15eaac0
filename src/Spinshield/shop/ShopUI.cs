using Spinshield.Engine;

namespace Spinshield.Shop;

/// <summary>The shop screen: its list of backgrounds and nuke upgrades, and the coin balance.</summary>
public sealed class ShopUI : Component
{
    /// <summary>Builds the shop's tabs from the player record.</summary>
    public void PopulateShop()
    {
    }

    /// <summary>Refreshes the coin balance shown on the shop screen.</summary>
    public void UpdateCoins()
    {
    }
}
