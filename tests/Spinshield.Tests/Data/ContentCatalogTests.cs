/*
 * Checks that the content records marked in the game's assembly, the records in the catalogue and
 * the JSON files in the shipped directory all match. DrillContent shows that a record needs
 * nothing outside its own declaration: its attribute names the file, and its module initializer
 * hands ContentCatalog a serializer context factory before the code here uses it. The load tests
 * then write small drill.json files to a temporary directory and read them back.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Puzzle;
using Spinshield.SceneSetup;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Data;

/// <summary>A content record is its file and its record: it registers itself there, and the loading and the lookup find it.</summary>
public sealed class ContentCatalogTests
{
    [Fact]
    public void Every_record_marked_with_its_file_is_registered_and_every_shipped_file_is_one()
    {
        var marked = typeof(GameContent).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<ContentFileAttribute>() != null)
            .ToDictionary(t => t, t => t.GetCustomAttribute<ContentFileAttribute>()!.Name);
        // DrillContent sits in the same catalogue, so the entries are narrowed to the game's
        // assembly before they are compared.
        var registered = ContentCatalog.Records.Where(e => e.Record.Assembly == typeof(GameContent).Assembly).ToDictionary(e => e.Record, e => e.FileName);
        // Both sides are sorted by file name because neither reflection nor a dictionary promises
        // an order.
        Assert.Equal(marked.OrderBy(p => p.Value, StringComparer.Ordinal), registered.OrderBy(p => p.Value, StringComparer.Ordinal));

        var shipped = Directory.GetFiles(GameContent.DefaultDirectory, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(shipped, registered.Values.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_game_content_finds_each_record_by_its_type()
    {
        var content = TestContent.Shipped;
        Assert.Same(content.Puzzle, content.Get<PuzzleContent>());
        Assert.Same(content.Desktop, content.Get<Spinshield.Flow.DesktopContent>());
        // Being in the catalogue is not enough: DrillContent is registered, yet asking the loaded
        // game content for it must throw.
        Assert.Throws<InvalidOperationException>(() => content.Get<DrillContent>());
    }

    [Fact]
    public void A_record_declared_in_its_own_file_reads_and_checks_its_file_with_nothing_listed_elsewhere()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(Path.Combine(dir.Path, "drill.json"), "{ // a comment\n \"rounds\": 3, }");
        Assert.Equal(3, DrillContent.Load(dir.Path).rounds);

        File.WriteAllText(Path.Combine(dir.Path, "drill.json"), "{ \"rounds\": 0 }");
        var refused = Assert.Throws<ContentException>(() => DrillContent.Load(dir.Path));
        Assert.Contains("drill.json", refused.Message, StringComparison.Ordinal);
        Assert.Contains("rounds", refused.Message, StringComparison.Ordinal);

        // The rounds value is valid here, so the refusal can only come from laps, which the
        // context's Disallow setting rejects as unmapped.
        File.WriteAllText(Path.Combine(dir.Path, "drill.json"), "{ \"rounds\": 2, \"laps\": 1 }");
        Assert.Contains("laps", Assert.Throws<ContentException>(() => DrillContent.Load(dir.Path)).Message, StringComparison.Ordinal);
    }
}

/// <summary>A content record of the tests' own, declared as every record of the game is.</summary>
[ContentFile("drill.json")]
public sealed record DrillContent : ContentFile<DrillContent>
{
    /// <summary>
    /// The bound is exclusive: 3 loads and 0 is refused.
    /// </summary>
    [Above(0)] public required int rounds;
}

[JsonSerializable(typeof(DrillContent))]
[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class DrillContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<DrillContent>(static () => new DrillContentJson());
}
