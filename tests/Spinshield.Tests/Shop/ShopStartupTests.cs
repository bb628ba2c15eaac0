using Spinshield.Engine.UI;
using Spinshield.Shop;
using Spinshield.Story;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Shop;

/// <summary>The shop and the level selection in the real start-up, saving to the real local store.</summary>
public sealed class ShopStartupTests
{
    private const string AllForSale = "0.2|1.0|2.0|3.0|4.0|5.0|6.0";
    private const string NoneWon = "0.0.0.0.0.0.0.0.0";

    // Six frames after a click or a tap leave room for the save's open and commit to complete.
    private static readonly GameHarnessOptions Options = new() { Seed = 5, ClickFrames = 6, KeyFrames = 2 };

    private static string Save(int coins, string unlocks, string levels, int tutorial = 1, int nuke = 0) =>
        PlayerSave.Text(coins, unlocks, levels, tutorial, nuke);

    private static string[] Shown(ShopUI shop) => shop.BackgroundTabs.Select(t => MenuScreensRig.Shown(t.GetComponent<ShopItemBackground>()!)).ToArray();

    private static int[] TabStates(StorySelectLevelUI select) => select.levelTabs.Select(t => t.GetComponent<UILevelInfo>()!.state).ToArray();

    [Fact]
    public void Purchases_and_equips_save_at_once_and_a_restart_finds_the_shop_as_it_was_left()
    {
        using var game = new GameHarness(Options with { SaveText = Save(1000, AllForSale, NoneWon, nuke: 2) });
        var shop = game.Shop;
        var backdrop = game.Backdrop.GetComponentInChildren<Engine.Rendering.Renderer>(includeInactive: true)!;

        game.Click("Shop");
        Assert.Equal(Spinshield.Flow.MenuController.StateShop, game.MenuState);
        Assert.Equal("1000", shop.coinText!.Text);
        Assert.Equal(["inUse", "buy", "buy", "buy", "buy", "buy", "buy"], Shown(shop));

        game.Click("150");
        Assert.Equal(850, game.State.coins);
        Assert.Equal("equip", Shown(shop)[1]);
        Assert.Equal(game.RecordText, game.ExportedSaveText());
        Assert.StartsWith("5,850,0,0.2|1.1|2.0", game.ExportedSaveText());

        game.Click("Equip");
        Assert.Equal(["equip", "inUse"], Shown(shop)[..2]);
        Assert.Same(game.Unlocks.backgrounds[1].backgroundTexture, backdrop.Material!.MainTexture);
        Assert.StartsWith("5,850,0,0.1|1.2|2.0", game.ExportedSaveText());

        game.Click("240");
        Assert.Equal(3, game.State.nukeUpgradeLevel);
        Assert.Equal("610", shop.coinText!.Text);
        Assert.Equal(game.RecordText, game.ExportedSaveText());

        game.Click("300");
        Assert.Equal(310, game.State.coins);

        // The next upgrade costs 340: refused with the dialog, nothing saved.
        var before = game.ExportedSaveText();
        game.Click("340");
        Assert.True(shop.insufficientCoinDialog!.ActiveSelf);
        game.Click("OK");
        Assert.False(shop.insufficientCoinDialog.ActiveSelf);

        // The dearest scenario lies further down the list: scroll to it, and it is refused too.
        game.Drag(shop.BackgroundTabs[0], 0f, 1300f);
        game.Click("1800");
        Assert.True(shop.insufficientCoinDialog.ActiveSelf);
        game.Click("OK");
        Assert.Equal(310, game.State.coins);
        Assert.Equal(before, game.ExportedSaveText());

        game.Back();
        Assert.Equal(Spinshield.Flow.MenuController.StateMainMenu, game.MenuState);
        Assert.Equal("310", game.CoinText.Text);

        game.Restart();
        Assert.Equal(before, game.RecordText);
        shop = game.Shop;
        backdrop = game.Backdrop.GetComponentInChildren<Engine.Rendering.Renderer>(includeInactive: true)!;
        Assert.Same(game.Unlocks.backgrounds[1].backgroundTexture, backdrop.Material!.MainTexture);
        game.Click("Shop");
        Assert.Equal(["equip", "inUse", "equip", "buy", "buy", "buy", "buy"], Shown(shop));
        Assert.Equal("3", shop.nukeTab!.GetComponent<ShopNukeUpgrade>()!.currentLevelText!.Text);
        Assert.Equal("310", shop.coinText!.Text);
    }

    [Fact]
    public void The_level_tabs_follow_the_won_levels_and_the_scenarios_bought_and_survive_a_restart()
    {
        using var game = new GameHarness(Options with { SaveText = Save(500, "0.2|1.0|2.1|3.0|4.0|5.0|6.0", "1.1.0.0.0.0.0.0.0") });
        var select = game.LevelSelect;

        game.Click("Story");
        Assert.Equal(Spinshield.Flow.MenuController.StateStorySelect, game.MenuState);
        Assert.Equal([2, 2, 1, 0, 0, 0, 0, 0, 0], TabStates(select));

        // Two won: the strip opens at the third tab, whose scenario is not owned.
        Assert.Equal(-1240f, select.content!.GetComponent<UIElement>()!.AnchoredPosition.X);
        var third = select.levelTabs[2].GetComponent<UILevelInfo>()!;
        game.Tap(third.levelUnlocked!.FindChild("Play")!);
        Assert.True(select.PrerequisiteDialog!.ActiveSelf);
        Assert.Equal("You need the scenario:\nAmber Dunes", select.scenarioName!.Text);
        game.Click("Close");
        Assert.False(select.PrerequisiteDialog.ActiveSelf);

        // Scroll back a tab and press play on a playable level: it starts; the back key leaves it for the selection.
        game.Drag(select.levelTabs[2], 620f, 0f);
        game.Tap(select.levelTabs[1].GetComponent<UILevelInfo>()!.levelUnlocked!.FindChild("Play")!);
        game.Step(10);
        Assert.Equal(Spinshield.Flow.MenuController.StateStoryRunning, game.Menu.MenuState);
        game.Back();
        Assert.Equal(Spinshield.Flow.MenuController.StateStorySelect, game.Menu.MenuState);

        // Buying the scenario in the shop makes the tab playable on the next visit.
        game.Menu.ExitStorySelect();
        game.Click("Shop");
        game.Click("150");
        game.Back();
        game.Click("Story");
        Assert.Equal([2, 2, 2, 0, 0, 0, 0, 0, 0], TabStates(select));

        game.Restart();
        select = game.LevelSelect;
        game.Click("Story");
        Assert.Equal([2, 2, 2, 0, 0, 0, 0, 0, 0], TabStates(select));
    }
}
