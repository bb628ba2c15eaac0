/*
 * Fills one shop card from the values handed to Init, then passes its buy and equip presses to the
 * ShopUI with the stored itemID, so Init has to run before either button is used. Init and
 * UpdateState both end in ShowFor, which turns a state number into the one control to show.
 */
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Shop;

/// <summary>
/// One background tab of the shop: picture, name, description, price, and exactly one of the buy
/// button (state 0), the equip button (1) or the in-use marker (2).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The buy and equip buttons and the operations they run share their names, as in the game's design.")]
public sealed class ShopItemBackground : Component
{
    public Image? icon;
    public Label? title;
    public Label? description;
    public Label? cost;
    public SceneObject buy = null!;
    public SceneObject equip = null!;
    public SceneObject inUse = null!;
    public ShopUI shopUI = null!;
    public int itemID;

    public void Init(Picture? icon, string title, string description, int state, int cost, int id, ShopUI shopUI)
    {
        if (this.icon != null)
        {
            this.icon.Picture = icon;
        }

        if (this.title != null)
        {
            this.title.Text = title;
        }

        if (this.description != null)
        {
            this.description.Text = description;
        }

        if (this.cost != null)
        {
            this.cost.Text = ShopUI.SaveNumber(cost);
        }

        this.shopUI = shopUI;
        itemID = id;
        // ShowFor hides nothing, so the three controls must already be hidden here, as the tab's
        // builder leaves them; a later change of state goes through UpdateState.
        ShowFor(state);
    }

    public void UpdateState(int state)
    {
        buy.Hide();
        equip.Hide();
        inUse.Hide();
        ShowFor(state);
    }

    /// <summary>
    /// A false result from BuyBackground leads to InsfficientCoinDialog; with no shopUI set, the
    /// press does nothing.
    /// </summary>
    public void Buy()
    {
        if (shopUI != null && !shopUI.BuyBackground(itemID))
        {
            shopUI.InsfficientCoinDialog();
        }
    }

    public void Equip() => shopUI.EquipBackground(itemID);

    /// <summary>
    /// A number outside 0 to 2 shows nothing: UpdateState(3) leaves all three controls hidden.
    /// </summary>
    private void ShowFor(int state)
    {
        var shown = state switch
        {
            0 => buy,
            1 => equip,
            2 => inUse,
            _ => null,
        };
        shown?.Show();
    }

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(buy);
        need.Need(equip);
        need.Need(inUse);
        need.Need(shopUI);
    }
}
