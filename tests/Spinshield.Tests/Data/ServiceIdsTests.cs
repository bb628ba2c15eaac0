/*
 * Checks that the public fields of GameServiceIds hold the identifiers of the content directory
 * the game was last built from. The test builds the game twice, first from the shipped content and
 * then from a copy whose identifiers are all prefixed, and AssertIds compares the fields with the
 * matching catalogue by reflection. The fields are static, which is why the class belongs to a
 * collection that is not run in parallel.
 */
using System.Text.Json.Nodes;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.SceneSetup;
using Spinshield.Services;

namespace Spinshield.Tests.Data;

/// <summary>
/// The identifiers are the whole process's: a test that builds the game from other identifiers runs
/// alone, after every other test, and puts the shipped ones back.
/// </summary>
[CollectionDefinition(nameof(RunsAlone), DisableParallelization = true)]
public sealed class RunsAlone;

[Collection(nameof(RunsAlone))]
public sealed class ServiceIdsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the root is unique to one run. Both the
    /// copied content and the games' data go under it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "spinshield-ids-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws when the directory does not exist, so a test in this class has to
    /// create something under the root.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Every_service_constant_has_the_identifier_of_the_content_the_game_was_built_with()
    {
        var shipped = ServiceCatalog.Load(GameContent.DefaultDirectory);
        AssertIds(shipped, GameContent.DefaultDirectory);
        // Adding a service constant means raising both counts. The second one drops below 19 when
        // two of 19 entries share an identifier.
        Assert.Equal(19, typeof(GameServiceIds).GetFields().Length);
        Assert.Equal(19, shipped.Items.Select(i => i.Id).Distinct().Count());
        Assert.All(shipped.Items.Where(i => i.Constant.StartsWith("achievement_classic_frenzy", StringComparison.Ordinal)), i => Assert.True(i.TotalSteps > 0));

        // A content directory of its own, with other identifiers: those are the ones the game posts.
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        Harness.TestContent.CopyShippedTo(content);

        // The parser refuses comments and trailing commas by default; these options let the file
        // contain them. The rewritten copy has neither.
        var services = JsonNode.Parse(File.ReadAllText(Path.Combine(content, ServiceCatalog.FileName)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        foreach (var group in new[] { "achievements", "leaderboards", "events" })
        {
            foreach (var entry in services[group]!.AsArray())
            {
                entry!["id"] = "other-" + (string)entry["id"]!;
            }
        }

        File.WriteAllText(Path.Combine(content, ServiceCatalog.FileName), services.ToJsonString());
        try
        {
            var other = ServiceCatalog.Load(content);
            Assert.All(other.Items, i => Assert.Equal("other-" + shipped.Id(i.Constant), i.Id));
            AssertIds(other, content);
        }
        finally
        {
            // Runs after a failed assertion too, since building from the copy has already replaced
            // the static fields.
            GameServiceIds.Use(shipped);
        }
    }

    private void AssertIds(ServiceCatalog catalog, string contentDirectory)
    {
        // A new data directory for each call, so the second game does not open the store of the
        // first.
        var data = Path.Combine(root, Guid.NewGuid().ToString("N"));
        using (GameSceneBuilder.Build(new GameOptions { DataDirectory = data, Seed = 1, Headless = true }, new EngineLog(echo: false), contentDirectory))
        {
            foreach (var field in typeof(GameServiceIds).GetFields())
            {
                // A null target works only for static fields, so an instance field added to
                // GameServiceIds would fail here.
                var id = (string)field.GetValue(null)!;
                Assert.Equal(catalog.Id(field.Name), id);
                Assert.NotEqual(field.Name, id);
            }
        }
    }
}
