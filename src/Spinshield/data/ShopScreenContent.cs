/*
 * Reads shop.json into the positions of the shop's list and the texts of its screen and its coin
 * dialog. Load opens the file and passes the root to Read, which checks the field names of each of
 * the three objects before taking their values. The result is a plain object with public,
 * changeable fields.
 */
using Spinshield.Shop;

namespace Spinshield.Data;

/// <summary>The shop screen's authored values: where the list's items stand, and the screen's texts. Read from content/shop.json.</summary>
public sealed class ShopScreenContent
{
    public const string FileName = "shop.json";

    /// <summary>
    /// These initial values show only on an object made directly with "new"; Read sets every field
    /// from the file.
    /// </summary>
    public ShopListLayout list = new();
    public string title = "Shop";
    public string backText = "Back";
    public string nukeTitle = "Shockwave";
    public string nukeDescription = string.Empty;
    public string levelCaption = "LEVEL";
    public string maxedOutText = "Maxed out";
    public string equipText = "Equip";
    public string inUseText = "In use";
    public string dialogTitle = "Not enough coins";
    public string dialogText = string.Empty;
    public string dialogClose = "OK";

    /// <exception cref="ContentException">The file is missing or a field is wrong; the message names both.</exception>
    public static ShopScreenContent Load(string contentDirectory)
    {
        // The file is closed on return, after Read has taken all its values.
        using var file = ContentFile.Open(contentDirectory, FileName);
        return Read(file.Root);
    }

    public static ShopScreenContent Read(ContentNode root)
    {
        // A new field must be added both to this list and to the reads below; a name missing here
        // is refused even when the code reads it.
        root.AllowOnly("list", "title", "backText", "nukeTitle", "nukeDescription", "levelCaption", "maxedOutText", "equipText", "inUseText", "insufficientCoins");
        var l = root.Get("list");
        l.AllowOnly("scrollWidth", "nukeDividerY", "nukeTabY", "backgroundsDividerY", "firstTabY", "tabSpacing", "contentBaseHeight");
        // Width, spacing and base height must be above zero, while the Y positions have no range
        // check and may be negative.
        var layout = new ShopListLayout
        {
            scrollWidth = l.GetFloatAbove("scrollWidth", 0f),
            nukeDividerY = l.GetFloat("nukeDividerY"),
            nukeTabY = l.GetFloat("nukeTabY"),
            backgroundsDividerY = l.GetFloat("backgroundsDividerY"),
            firstTabY = l.GetFloat("firstTabY"),
            tabSpacing = l.GetFloatAbove("tabSpacing", 0f),
            contentBaseHeight = l.GetFloatAbove("contentBaseHeight", 0f),
        };
        // The dialog's object uses short names that map to the prefixed fields: "title" here fills
        // dialogTitle, not the screen's title.
        var d = root.Get("insufficientCoins");
        d.AllowOnly("title", "text", "close");
        return new ShopScreenContent
        {
            list = layout,
            title = root.GetText("title"),
            backText = root.GetText("backText"),
            nukeTitle = root.GetText("nukeTitle"),
            nukeDescription = root.GetString("nukeDescription"),
            levelCaption = root.GetText("levelCaption"),
            maxedOutText = root.GetText("maxedOutText"),
            equipText = root.GetText("equipText"),
            inUseText = root.GetText("inUseText"),
            dialogTitle = d.GetText("title"),
            dialogText = d.GetString("text"),
            dialogClose = d.GetText("close"),
        };
    }
}
