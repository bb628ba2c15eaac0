using System.Numerics;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.State;

namespace Spinshield.Shop;

/// <summary>
/// The shop screen: a vertical list built once when the record is loaded (the "Upgrades" divider, the
/// nuke tab, the "Scenarios" divider, one tab per background), and the purchases and equips behind
/// its buttons. Every purchase and equip changes the record and saves it at once.
/// </summary>
public sealed class ShopUI : Component
{
    public UnlocksManager? unlocksManager;

    /// <summary>Its view of the record is refreshed after a background purchase.</summary>
    public MenuController menuController = null!;
    public ISaveGameWriter? playServicesManager;
    public GameState? gameState;

    /// <summary>The scrolling list's content object, parent of every created item.</summary>
    public SceneObject? content;
    public Template? shopItemTemplate;
    public Template? nukeItemTemplate;
    public Template? shopDividerTemplate;
    public SceneObject insufficientCoinDialog = null!;

    /// <summary>Heard at a purchase and at one refused for want of coins.</summary>
    public Presentation.GameSounds? sounds;

    /// <summary>The scroll view's rectangle, resized by <see cref="PopulateShop"/>.</summary>
    public UIElement? scrollView;

    public SceneObject? BackgroundsDivider;
    public SceneObject? NukeDivider;
    public SceneObject? nukeTab;
    public List<SceneObject> BackgroundTabs = new();

    /// <summary>The shop's coin balance; none means the shop shows no balance.</summary>
    public Label? coinText;

    /// <summary>The list's positions, in the list's layout units (a more negative y lies further down).</summary>
    public ShopListLayout layout = new();

    public void PopulateShop()
    {
        var state = Record;
        var unlocks = Unlocks;
        var parent = content ?? throw Missing(nameof(content));

        if (scrollView != null)
        {
            // The list runs the full height of the screen; the header sits over its empty top.
            scrollView.Size = new Vector2(layout.scrollWidth, Scene.Canvas.ScreenRectInReference.Height);
        }

        BackgroundTabs = new List<SceneObject>();

        NukeDivider = CreateItem(shopDividerTemplate, nameof(shopDividerTemplate), parent, layout.nukeDividerY);
        SetDividerTitle(NukeDivider, "Upgrades");

        nukeTab = CreateItem(nukeItemTemplate, nameof(nukeItemTemplate), parent, layout.nukeTabY);
        var nuke = nukeTab.GetComponent<ShopNukeUpgrade>() ?? throw new InvalidOperationException("The nuke tab template carries no ShopNukeUpgrade.");
        nuke.gameState = state;
        nuke.UpdateTab();
        nuke.insufficientCoinDialog = insufficientCoinDialog;
        nuke.shopUI = this;

        BackgroundsDivider = CreateItem(shopDividerTemplate, nameof(shopDividerTemplate), parent, layout.backgroundsDividerY);
        SetDividerTitle(BackgroundsDivider, "Scenarios");

        var backgrounds = unlocks.backgrounds;
        for (var i = 0; i < backgrounds.Length; i++)
        {
            var b = backgrounds[i];
            var tab = CreateItem(shopItemTemplate, nameof(shopItemTemplate), parent, layout.firstTabY - (layout.tabSpacing * i));
            var icon = b.backgroundTexture != null ? new Picture(b.backgroundTexture) : null;
            var item = tab.GetComponent<ShopItemBackground>() ?? throw new InvalidOperationException("The background tab template carries no ShopItemBackground.");
            item.Init(icon, b.Name, b.Description, b.state, b.cost, b.itemID, this);
            BackgroundTabs.Add(tab);
        }

        var list = parent.GetComponent<UIElement>();
        if (list != null)
        {
            list.Size = new Vector2(0f, layout.contentBaseHeight + (layout.tabSpacing * backgrounds.Length));
        }
    }

    /// <summary>Brings every background tab and the nuke tab in line with the record.</summary>
    public void UpdateShop()
    {
        var unlocks = Unlocks;
        for (var i = 0; i < BackgroundTabs.Count; i++)
        {
            var item = BackgroundTabs[i].GetComponent<ShopItemBackground>();
            if (item == null)
            {
                continue;
            }

            var b = unlocks.RetrieveBackgroundByID(item.itemID);
            item.UpdateState(b?.state ?? -1);
        }

        nukeTab?.GetComponent<ShopNukeUpgrade>()?.UpdateTab();
    }

    public void UpdateCoins()
    {
        if (coinText != null)
        {
            coinText.Text = SaveNumber(Record.coins);
        }
    }

    /// <summary>Buys a locked background when the coins reach its price; true when it was bought.</summary>
    public bool BuyBackground(int itemID)
    {
        var state = Record;
        var b = Unlocks.RetrieveBackgroundByID(itemID);
        if (b == null || state.coins < b.cost || b.state != 0)
        {
            return false;
        }

        state.coins -= b.cost;
        b.state = 1;
        sounds?.Purchase();
        menuController.UpdateGameStateRepresentation();
        Save();
        UpdateShop();
        UpdateCoins();
        return true;
    }

    /// <summary>Puts an owned background into use; the one in use before goes back to owned.</summary>
    public void EquipBackground(int itemID)
    {
        var unlocks = Unlocks;
        if (!unlocks.TryRetrieveSelectedBackground(out var selected))
        {
            // Two backgrounds in use can only come from a damaged save: change nothing, save nothing.
            unlocks.debugConsole?.Log("more than one selected background");
            return;
        }

        var b = unlocks.RetrieveBackgroundByID(itemID);
        if (b == null)
        {
            return;
        }

        if (selected != null)
        {
            selected.state = 1;
        }

        b.state = 2;
        unlocks.UpdateUnlocksView();
        Save();
        UpdateShop();
    }

    public void InsfficientCoinDialog()
    {
        sounds?.PurchaseRefused();
        insufficientCoinDialog.Show();
    }

    /// <summary>Closes the insufficient-coins dialog (its close control).</summary>
    public void CloseInsufficientCoinDialog() => insufficientCoinDialog.Hide();

    internal static string SaveNumber(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private GameState Record => gameState ?? throw Missing(nameof(gameState));

    private UnlocksManager Unlocks => unlocksManager ?? throw Missing(nameof(unlocksManager));

    private void Save()
    {
        var writer = playServicesManager ?? throw Missing(nameof(playServicesManager));
        // ReadSaveGame(false, …) is the save: it opens the saved game to write these bytes.
        writer.ReadSaveGame(false, Record.Serialize());
    }

    private SceneObject CreateItem(Template? template, string name, SceneObject parent, float y)
    {
        var item = Scene.Create(template ?? throw Missing(name), parent);
        var element = item.GetComponent<UIElement>() ?? item.AddComponent<UIElement>();
        element.AnchoredPosition = new Vector2(0f, y);
        return item;
    }

    private static void SetDividerTitle(SceneObject divider, string title)
    {
        var d = divider.GetComponent<ShopDivider>();
        if (d?.title != null)
        {
            d.title.Text = title;
        }
    }

    private static InvalidOperationException Missing(string field) => new("ShopUI." + field + " is not wired.");

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(menuController);
        need.Need(insufficientCoinDialog);
    }
}

/// <summary>Where <see cref="ShopUI.PopulateShop"/> places the list's items, and how big it makes the list.</summary>
public sealed class ShopListLayout
{
    [JsonRequired, Above(0)] public float scrollWidth;
    [JsonRequired] public float nukeDividerY;
    [JsonRequired] public float nukeTabY;
    [JsonRequired] public float backgroundsDividerY;
    [JsonRequired] public float firstTabY;
    [JsonRequired, Above(0)] public float tabSpacing;
    [JsonRequired, Above(0)] public float contentBaseHeight;
}
