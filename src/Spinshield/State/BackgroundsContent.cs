using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;

namespace Spinshield.State;

/// <summary>backgrounds.json: the backgrounds sold in the shop, in shop order; they double as the story's scenarios.</summary>
[ContentFile("backgrounds.json")]
public sealed record BackgroundsContent : ContentFile<BackgroundsContent>
{
    [Count(1)] public required BackgroundDefinition[] backgrounds;

    protected override void Check(ContentCheck check)
    {
        var places = new Dictionary<int, int>();
        check.Each(backgrounds, (b, at) => at.At(nameof(b.itemID)).That(places.TryAdd(b.itemID, places.Count) ? null : string.Create(CultureInfo.InvariantCulture, $"{b.itemID} is already the itemID of backgrounds[{places[b.itemID]}]")));
        var selected = backgrounds.Count(b => b.state == 2);
        check.That(backgrounds, selected == 1, string.Create(CultureInfo.InvariantCulture, $"exactly one background must start in state 2 (owned and in use); {selected} do"));
    }
}

/// <summary>A background as authored, with the recipe its picture is painted from.</summary>
public sealed record BackgroundDefinition
{
    public required int itemID;
    [Between(0, int.MaxValue)] public required int cost;

    /// <summary>A new player's ownership: 0 for sale, 1 owned, 2 owned and in use.</summary>
    [Between(0, 2)] public required int state;
    [Text] public required string Name;
    public required string Description;
    public required BackgroundRecipe recipe;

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
}

/// <summary>The reading of backgrounds.json, generated at build time; it puts <see cref="BackgroundsContent"/> among the game's content.</summary>
[JsonSerializable(typeof(BackgroundsContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class BackgroundsContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<BackgroundsContent>(static () => new BackgroundsContentJson());
}
