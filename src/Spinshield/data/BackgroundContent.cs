/*
 * Turns the root node of the backgrounds data into an array of definitions in file order, and
 * throws at the first rule broken. Read takes each item's own fields and hands the nested recipe
 * node to ReadRecipe. Two rules span the whole list: no itemID occurs twice, and exactly one item
 * starts in state 2. No state is kept between calls.
 */
using System.Globalization;
using Spinshield.Presentation;

namespace Spinshield.Data;

/// <summary>Reads and checks backgrounds.json.</summary>
internal static class BackgroundContent
{
    public const string FileName = "backgrounds.json";

    public static BackgroundDefinition[] Read(ContentNode root)
    {
        root.AllowOnly("backgrounds");
        var items = root.GetArray("backgrounds", 1);
        var result = new BackgroundDefinition[items.Length];
        var selected = 0;
        for (var i = 0; i < items.Length; i++)
        {
            var b = items[i];
            b.AllowOnly("itemID", "cost", "state", "Name", "Description", "recipe");
            var id = b.GetInt("itemID");
            // Only the entries before i are filled, so the search stops there. With ids 5, 7, 5
            // the third item is refused and the message points to backgrounds[0].
            for (var j = 0; j < i; j++)
            {
                if (result[j].ItemID == id)
                {
                    throw b.Error("itemID", string.Create(CultureInfo.InvariantCulture, $"{id} is already the itemID of backgrounds[{j}]"));
                }
            }

            var state = b.GetInt("state", 0, 2);
            if (state == 2)
            {
                selected++;
            }

            result[i] = new BackgroundDefinition
            {
                ItemID = id,
                Cost = b.GetInt("cost", 0, int.MaxValue),
                State = state,
                Name = b.GetText("Name"),
                Description = b.GetString("Description"),
                Recipe = ReadRecipe(b.Get("recipe")),
            };
        }

        // This can only be judged after the loop: states 2, 1, 2 count 2 and are refused, as is a
        // list with none.
        if (selected != 1)
        {
            throw root.Error("backgrounds", string.Create(CultureInfo.InvariantCulture, $"exactly one background must start in state 2 (owned and in use); {selected} do"));
        }

        return result;
    }

    private static BackgroundRecipe ReadRecipe(ContentNode r)
    {
        r.AllowOnly("colors", "pattern", "scale", "angle", "strength", "seed");
        var recipe = new BackgroundRecipe
        {
            colors = r.GetColors("colors", 2, 3),
            pattern = r.GetEnum<BackgroundPattern>("pattern"),
        };
        if (r.Has("scale"))
        {
            recipe.scale = r.GetFloatAbove("scale", 2f);
        }

        // Passing the recipe's present value as the fallback keeps the default in BackgroundRecipe
        // alone.
        recipe.angle = r.GetFloat("angle", recipe.angle);
        if (r.Has("strength"))
        {
            recipe.strength = r.GetFloat("strength");
            if (recipe.strength is < 0f or > 1f)
            {
                throw r.Error("strength", "must lie between 0 and 1");
            }
        }

        recipe.seed = r.GetInt("seed", recipe.seed);
        return recipe;
    }
}
