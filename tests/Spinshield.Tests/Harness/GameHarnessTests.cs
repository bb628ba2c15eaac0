/*
 * Starts whole games through GameHarness to check that content given by a test decides the labels
 * on screen, and that a save seeded between Stop and Start is the one the next game loads.
 */
using Spinshield.Data;
using Spinshield.Flow;

namespace Spinshield.Tests.Harness;

/// <summary>What the harness promises the tests built on it.</summary>
public sealed class GameHarnessTests
{
    [Fact]
    public void A_content_directory_given_is_the_one_the_game_is_built_from()
    {
        // Declared before the game, so it is disposed after it and the directory outlasts the game
        // built from it.
        using var content = new TempDirectory();
        TestContent.CopyShippedTo(content.Path);

        var menu = Path.Combine(content.Path, MenuContent.FileName);
        // The replacement needs this exact text, spacing included; without a match the file stays
        // as shipped and the check on "Shop" fails.
        File.WriteAllText(menu, File.ReadAllText(menu).Replace("\"shop\": \"Shop\"", "\"shop\": \"Store\"", StringComparison.Ordinal));

        using var game = new GameHarness(new GameHarnessOptions { ContentDirectory = content.Path });
        Assert.False(game.CanClick("Shop"));
        game.Click("Store");
        Assert.Equal(MenuController.StateShop, game.MenuState);
    }

    [Fact]
    public void A_restart_runs_a_new_game_on_the_same_store_and_a_stopped_one_can_be_seeded()
    {
        using var game = new GameHarness(new GameHarnessOptions { SaveText = PlayerSave.Text(120, "0.2|1.0|2.0|3.0|4.0|5.0|6.0", "0.0.0.0.0.0.0.0.0") });
        var first = game.Game;
        Assert.Equal("120", game.CoinText.Text);
        Assert.Equal(game.RecordText, game.StoredSaveText);

        game.Stop();
        Assert.False(game.Running);
        game.SeedSave(PlayerSave.Text(75, "0.2|1.0|2.0|3.0|4.0|5.0|6.0", "0.0.0.0.0.0.0.0.0"));
        game.Start();
        Assert.NotSame(first, game.Game);
        Assert.Equal("75", game.CoinText.Text);
        Assert.Equal(game.StoredSaveText, game.ExportedSaveText());
    }
}
