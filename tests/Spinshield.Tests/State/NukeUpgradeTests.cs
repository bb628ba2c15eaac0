/*
 * Checks buying a nuke upgrade and the charge that follows from the level, each test on its own
 * RecordFixture, whose writer holds on to what is saved.
 */
using System.Text;

namespace Spinshield.Tests.State;

public class NukeUpgradeTests
{
    [Fact]
    public void Exactly_the_price_buys_a_level_and_saves_once()
    {
        var f = new RecordFixture([2], [0]);
        f.State.Reset();
        f.State.nukeUpgradeLevel = 3;
        // Level 3 costs nukeUpgradePrices[3], 400, so the purchase leaves 0 coins.
        f.State.coins = 400;

        f.State.BuyNukeUpgrade();

        Assert.Equal((0, 4), (f.State.coins, f.State.nukeUpgradeLevel));
        var save = Assert.Single(f.Writer.Saves);
        Assert.Equal("5,0,0,0.2,0,0,4,1", Encoding.UTF8.GetString(save));
    }

    [Fact]
    public void Too_few_coins_change_nothing_and_save_nothing()
    {
        var f = new RecordFixture([2], [0]);
        // One short of the 100 asked at level 0.
        f.State.coins = 99;

        f.State.BuyNukeUpgrade();

        Assert.Equal((99, 0), (f.State.coins, f.State.nukeUpgradeLevel));
        Assert.Empty(f.Writer.Saves);
    }

    [Theory]
    [InlineData(0, 22)]
    [InlineData(3, 19)]
    [InlineData(10, 12)]
    public void The_nuke_charge_shrinks_with_each_level(int level, int charge)
    {
        var f = new RecordFixture([2], []);
        f.State.nukeUpgradeLevel = level;
        // The rows fit 22 - level, so level 3 gives 19.
        Assert.Equal(charge, f.State.MaxNukeCharge());
    }
}
