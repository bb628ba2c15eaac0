using Spinshield.Presentation;
using Spinshield.State;

namespace Spinshield.Data;

/// <summary>A background as authored in backgrounds.json, with the recipe its picture is painted from.</summary>
public sealed class BackgroundDefinition
{
    public required int ItemID { get; init; }

    public required int Cost { get; init; }

    /// <summary>A new player's ownership: 0 for sale, 1 owned, 2 owned and in use.</summary>
    public required int State { get; init; }

    public required string Name { get; init; }

    public required string Description { get; init; }

    public required BackgroundRecipe Recipe { get; init; }

    /// <summary>A background record with the authored values and the given picture.</summary>
    public Background CreateBackground(Engine.Rendering.Texture texture) => new()
    {
        itemID = ItemID,
        cost = Cost,
        state = State,
        backgroundTexture = texture,
        Name = Name,
        Description = Description,
    };
}
