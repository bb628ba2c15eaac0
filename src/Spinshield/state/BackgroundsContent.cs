using System.Globalization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;

namespace Spinshield.State;

/// <summary>backgrounds.json: the backgrounds sold in the shop, in shop order; they double as the story's scenarios.</summary>
public sealed record BackgroundsContent : IContentFile<BackgroundsContent>
{
    public static string FileName => "backgrounds.json";

    public required BackgroundDefinition[] backgrounds { get; init; }

    public void Check(ContentCheck check)
    {
        check.Count(backgrounds, 1);
        var seen = new Dictionary<int, int>();
        check.Each(backgrounds, (b, at) => b.Check(at, seen));
        var selected = backgrounds.Count(b => b.state == 2);
        check.That(backgrounds, selected == 1, string.Create(CultureInfo.InvariantCulture, $"exactly one background must start in state 2 (owned and in use); {selected} do"));
    }
}

/// <summary>A background as authored, with the recipe its picture is painted from.</summary>
public sealed record BackgroundDefinition
{
    public required int itemID { get; init; }
    public required int cost { get; init; }

    /// <summary>A new player's ownership: 0 for sale, 1 owned, 2 owned and in use.</summary>
    public required int state { get; init; }
    public required string Name { get; init; }
    public required string Description { get; init; }
    public required BackgroundRecipe recipe { get; init; }

    /// <summary>A background record with the authored values and the given picture.</summary>
    public Background CreateBackground(Texture texture) => new()
    {
        itemID = itemID,
        cost = cost,
        state = state,
        backgroundTexture = texture,
        Name = Name,
        Description = Description,
    };

    /// <param name="seen">The itemIDs of the backgrounds before this one, with their places.</param>
    internal void Check(ContentCheck check, Dictionary<int, int> seen)
    {
        check.That(itemID, seen.TryAdd(itemID, seen.Count), string.Create(CultureInfo.InvariantCulture, $"{itemID} is already the itemID of backgrounds[{seen.GetValueOrDefault(itemID)}]"));
        check.Between(cost, 0, int.MaxValue);
        check.Between(state, 0, 2);
        check.Text(Name);
        check.Count(recipe.colors, 2, 3);
        check.Above(recipe.scale, 2f);
        check.Between(recipe.strength, 0f, 1f);
    }
}
