/*
 * Checks the layout numbers in the shipped shop and level-selection content files, and that a
 * damaged copy is refused with a ContentException naming the file and the field. The damage is
 * done to text in memory, so the files stay unchanged.
 */
using Spinshield.Data;
using Spinshield.SceneSetup;
using Spinshield.Shop;
using Spinshield.Story;

namespace Spinshield.Tests.Shop;

public sealed class ScreenContentTests
{
    [Fact]
    public void The_shipped_files_hold_the_list_and_strip_positions()
    {
        var shop = ShopScreenContent.Load(GameContent.DefaultDirectory);
        Assert.Equal((800f, -410f, -610f, -810f, -1010f, 310f, 1780f), (shop.list.scrollWidth, shop.list.nukeDividerY, shop.list.nukeTabY, shop.list.backgroundsDividerY, shop.list.firstTabY, shop.list.tabSpacing, shop.list.contentBaseHeight));
        var select = LevelSelectScreenContent.Load(GameContent.DefaultDirectory);
        Assert.Equal((350f, 620f, 190f), (select.strip.firstTabX, select.strip.tabStep, select.strip.stripTrim));
    }

    /// <summary>
    /// The cases cover a zero step, an empty text, an unknown key, a wrong type and a missing
    /// field. For the misspelt key the reported field is the unknown "tittle", not the absent
    /// "title".
    /// </summary>
    [Theory]
    [InlineData("shop.json", "list.tabSpacing", "\"tabSpacing\": 310", "\"tabSpacing\": 0")]
    [InlineData("shop.json", "insufficientCoins.close", "\"close\": \"OK\"", "\"close\": \"\"")]
    [InlineData("shop.json", "tittle", "\"title\": \"Shop\"", "\"tittle\": \"Shop\"")]
    [InlineData("levelselect.json", "strip.tabStep", "\"tabStep\": 620", "\"tabStep\": \"wide\"")]
    [InlineData("levelselect.json", "playText", "\"playText\": \"Play\",", "")]
    public void A_bad_value_stops_with_the_file_and_the_field(string file, string field, string find, string replace)
    {
        var text = File.ReadAllText(Path.Combine(GameContent.DefaultDirectory, file));
        // Without this check, a changed content file would make the replacement do nothing, and
        // the test would fail later for a misleading reason.
        Assert.Contains(find, text, StringComparison.Ordinal);
        var damaged = text.Replace(find, replace, StringComparison.Ordinal);
        var e = Assert.Throws<ContentException>(() =>
        {
            if (file == ShopScreenContent.FileName)
            {
                ShopScreenContent.Parse(damaged);
            }
            else
            {
                LevelSelectScreenContent.Parse(damaged);
            }
        });
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
    }
}
