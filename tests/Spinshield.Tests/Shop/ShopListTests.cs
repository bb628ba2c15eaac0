/*
 * Checks how the shop list is laid out and what its tabs show. Populate builds the divider and tab
 * objects under the scrolling content, and the tests then read positions, texts and active
 * controls from them. The fixed-number tests use the shipped layout values with made-up
 * backgrounds, while the fit test measures the shipped shop in canvas units at two screen sizes.
 */
using System.Numerics;
using Spinshield.Engine.UI;

namespace Spinshield.Tests.Shop;

public sealed class ShopListTests
{
    /// <summary>
    /// The height is a base of 1780 plus 310 for each background: 1780 + 3 * 310 = 2710. With none,
    /// the base alone remains.
    /// </summary>
    [Theory]
    [InlineData(0, 1780f)]
    [InlineData(3, 2710f)]
    public void The_list_stands_at_its_positions_and_grows_by_one_step_a_background(int count, float height)
    {
        var states = new int[count];
        // An empty list has no first entry to put in use.
        if (count > 0)
        {
            states[0] = 2;
        }

        var rig = new MenuScreensRig(MenuScreensRig.MakeBackgrounds(states)).Populate();
        var shop = rig.Shop.shopUI;

        Assert.Equal(new Vector2(0f, -410f), MenuScreensRig.Position(shop.NukeDivider!));
        Assert.Equal(new Vector2(0f, -610f), MenuScreensRig.Position(shop.nukeTab!));
        Assert.Equal(new Vector2(0f, -810f), MenuScreensRig.Position(shop.BackgroundsDivider!));
        Assert.Equal("Upgrades", shop.NukeDivider!.GetComponent<Spinshield.Shop.ShopDivider>()!.title!.Text);
        Assert.Equal("Scenarios", shop.BackgroundsDivider!.GetComponent<Spinshield.Shop.ShopDivider>()!.title!.Text);
        Assert.Equal(count, shop.BackgroundTabs.Count);
        for (var i = 0; i < count; i++)
        {
            // Y falls as the list goes down: the three tabs stand at -1010, -1320 and -1630.
            Assert.Equal(new Vector2(0f, -1010f - (310f * i)), MenuScreensRig.Position(shop.BackgroundTabs[i]));
            Assert.Same(shop.content, shop.BackgroundTabs[i].Parent);
        }

        Assert.Equal(new Vector2(0f, height), shop.content!.GetComponent<UIElement>()!.Size);
        Assert.Equal(new Vector2(800f, 1920f), shop.scrollView!.Size);
    }

    [Fact]
    public void Items_come_in_list_order_under_the_content()
    {
        var rig = new MenuScreensRig().Populate();
        var shop = rig.Shop.shopUI;
        var children = shop.content!.Children;
        Assert.Same(shop.NukeDivider, children[0]);
        Assert.Same(shop.nukeTab, children[1]);
        Assert.Same(shop.BackgroundsDivider, children[2]);
        // The first three children are the two dividers and the nuke tab, so what follows must be
        // the background tabs in the same order as BackgroundTabs.
        Assert.Equal(shop.BackgroundTabs, children.Skip(3));
    }

    [Fact]
    public void Each_tab_shows_its_background_and_the_control_for_its_state()
    {
        // States 0, 1 and 2 show buy, equip and in-use. The 5 stands for a state outside these,
        // for which the tab shows none of the three.
        var backgrounds = MenuScreensRig.MakeBackgrounds(0, 1, 2, 5);
        var rig = new MenuScreensRig(backgrounds).Populate();
        for (var i = 0; i < backgrounds.Length; i++)
        {
            var tab = rig.Tab(i);
            Assert.Same(backgrounds[i].backgroundTexture, tab.icon!.Picture!.Texture);
            Assert.Equal(backgrounds[i].Name, tab.title!.Text);
            Assert.Equal(backgrounds[i].Description, tab.description!.Text);
            Assert.Equal((100 * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture), tab.cost!.Text);
            Assert.Equal(i, tab.itemID);
            Assert.Same(rig.Shop.shopUI, tab.shopUI);
        }

        Assert.Equal(["buy", "equip", "inUse", string.Empty], Enumerable.Range(0, 4).Select(i => MenuScreensRig.Shown(rig.Tab(i))));
    }

    [Fact]
    public void The_screen_is_hidden_until_opened_and_the_balance_follows_the_record()
    {
        var rig = new MenuScreensRig(coins: 420).Populate();
        Assert.False(rig.Shop.screen.ActiveSelf);
        Assert.False(rig.Shop.insufficientCoinDialog.ActiveSelf);

        rig.OpenShop();
        Assert.Equal("420", rig.Shop.shopUI.coinText!.Text);
        // Writes the record directly, so the label needs the UpdateCoins call that follows to show
        // the 7.
        rig.State.coins = 7;
        rig.Shop.shopUI.UpdateCoins();
        Assert.Equal("7", rig.Shop.shopUI.coinText!.Text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Every_tab_of_the_shipped_shop_fits_the_list_and_nothing_overlaps(int width, int height)
    {
        var rig = new MenuScreensRig(screenWidth: width, screenHeight: height).Populate().OpenShop();
        var canvas = rig.Scene.Canvas;
        var view = canvas.GetCanvasRect(rig.Shop.shopUI.scrollView!.SceneObject);
        // Takes in the dividers as well as the tabs, from top to bottom, so each item can be
        // compared with the one before it.
        var items = rig.Shop.shopUI.content!.Children.Select(canvas.GetCanvasRect).ToList();
        for (var i = 0; i < items.Count; i++)
        {
            Assert.True(items[i].Left >= view.Left && items[i].Right <= view.Right, $"item {i} is wider than the list");
            if (i > 0)
            {
                // Canvas Y grows upwards, so the lower item's top must be less than the upper
                // one's bottom. The comparison is strict: items that merely touch fail too.
                Assert.True(items[i].Top < items[i - 1].Bottom, $"item {i} overlaps the one above");
            }
        }

        // The first item starts below the header.
        var header = canvas.GetCanvasRect(rig.Shop.screen.FindChild("Header")!);
        Assert.True(items[0].Top < header.Bottom);
    }
}
