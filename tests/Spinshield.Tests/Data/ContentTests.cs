using System.Text.Json.Nodes;
using Spinshield.Data;
using Spinshield.Story;

namespace Spinshield.Tests.Data;

/// <summary>The content shipped with the game, as copied next to the test binaries.</summary>
public sealed class ShippedContentFixture
{
    public GameContent Content { get; } = GameContent.Load(GameContent.DefaultDirectory);
}

public class ShippedContentTests : IClassFixture<ShippedContentFixture>
{
    private readonly GameContent content;

    public ShippedContentTests(ShippedContentFixture fixture) => content = fixture.Content;

    [Fact]
    public void One_free_background_is_in_use_and_the_rest_are_for_sale_at_rising_prices()
    {
        var backgrounds = content.Backgrounds;
        Assert.True(backgrounds.Count >= 6);
        var selected = Assert.Single(backgrounds, b => b.state == 2);
        Assert.Equal(0, selected.cost);

        var forSale = backgrounds.Where(b => b.state != 2).ToList();
        Assert.All(forSale, b => Assert.Equal(0, b.state));
        Assert.Equal(forSale.Select(b => b.cost).Order(), forSale.Select(b => b.cost));
        Assert.Equal(forSale.Count, forSale.Select(b => b.cost).Distinct().Count());
        Assert.All(backgrounds, b => Assert.False(string.IsNullOrWhiteSpace(b.Description)));
        Assert.Equal(backgrounds.Count, backgrounds.Select(b => b.Name).Distinct().Count());
    }

    [Fact]
    public void Nuke_prices_cover_every_level_and_rise()
    {
        Assert.Equal(content.NukeMaxOutLevel + 1, content.NukeUpgradePrices.Count);
        Assert.Equal(content.NukeUpgradePrices.Order(), content.NukeUpgradePrices);
    }

    [Fact]
    public void The_story_starts_on_the_free_background_and_every_level_is_complete()
    {
        var levels = content.Levels;
        Assert.True(levels.Count >= 8);
        var free = content.Backgrounds.Single(b => b.state == 2).itemID;
        Assert.Equal(free, levels[0].scenarioRequisiteID);
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            Assert.Equal(i, l.levelID);
            Assert.Equal(0, l.levelCompleted);
            Assert.InRange(l.shapeSides, 2, 4);
            Assert.NotNull(l.speakerSprite);
            Assert.NotEmpty(l.introSequence);
            Assert.NotEmpty(l.outroSequence);
            Assert.NotEmpty(l.failSequence);
            Assert.NotEmpty(l.waves);
            Assert.All(l.waves, w => Assert.NotEmpty(w.enemies));
        }
    }

    [Fact]
    public void Early_levels_teach_one_kind_at_a_time_and_later_ones_mix_all_three()
    {
        static HashSet<string> Kinds(StoryLevel l) => l.waves.SelectMany(w => w.enemies).Select(e => e.template).ToHashSet();
        var levels = content.Levels;
        Assert.Equal([WaveEnemy.Square], Kinds(levels[0]));

        // Each kind appears first in a level that introduces it, one kind at a time.
        var seen = new HashSet<string>();
        foreach (var level in levels)
        {
            var fresh = Kinds(level).Except(seen).ToList();
            Assert.True(fresh.Count <= 1, $"level {level.levelID} introduces {string.Join(", ", fresh)} together");
            seen.UnionWith(fresh);
        }

        Assert.Equal(3, seen.Count);
        Assert.All(levels.Skip(levels.Count - 3), l => Assert.Equal(3, Kinds(l).Count));
    }

    [Fact]
    public void Created_records_are_fresh_copies_with_painted_pictures()
    {
        var a = content.CreateBackgrounds();
        var b = content.CreateBackgrounds();
        Assert.NotSame(a[0], b[0]);
        Assert.Same(a[0].backgroundTexture, b[0].backgroundTexture);
        Assert.All(a, bg => Assert.NotNull(bg.backgroundTexture));

        var levels = content.CreateStoryLevels();
        levels[0].levelCompleted = 1;
        Assert.Equal(0, content.CreateStoryLevels()[0].levelCompleted);
        Assert.Equal(0, content.Levels[0].levelCompleted);
    }

    [Fact]
    public void The_debug_console_is_off_unless_the_command_line_asks()
    {
        Assert.False(content.DebugConsoleEnabled);
        Assert.False(content.DebugConsoleWith(commandLineFlag: false));
        Assert.True(content.DebugConsoleWith(commandLineFlag: true));
    }

    [Fact]
    public void The_record_takes_the_authored_nuke_table()
    {
        var state = new Spinshield.State.GameState();
        content.ConfigureGameState(state);
        Assert.Equal(content.NukeMaxOutLevel, state.nukeMaxOutLevel);
        Assert.Equal(content.NukeUpgradePrices, state.nukeUpgradePrices);
    }
}

/// <summary>Each case damages one value of a copy of the shipped content and expects the load to name it.</summary>
public sealed class ContentValidationTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "spinshield-content-" + Guid.NewGuid().ToString("N"));

    public ContentValidationTests()
    {
        Directory.CreateDirectory(directory);
        foreach (var file in Directory.GetFiles(GameContent.DefaultDirectory))
        {
            File.Copy(file, Path.Combine(directory, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);

    public static TheoryData<string, string, Action<JsonNode>> Damages => new()
    {
        { "backgrounds.json", "backgrounds[1].itemID", j => j["backgrounds"]![1]!["itemID"] = 0 },
        { "backgrounds.json", "backgrounds", j => j["backgrounds"]![1]!["state"] = 2 },
        { "backgrounds.json", "backgrounds", j => j["backgrounds"]![0]!["state"] = 1 },
        { "backgrounds.json", "backgrounds[2].state", j => j["backgrounds"]![2]!["state"] = 3 },
        { "backgrounds.json", "backgrounds[2].cost", j => j["backgrounds"]![2]!["cost"] = -1 },
        { "backgrounds.json", "backgrounds[0].Name", j => j["backgrounds"]![0]!["Name"] = " " },
        { "backgrounds.json", "backgrounds[0].Description", j => j["backgrounds"]![0]!.AsObject().Remove("Description") },
        { "backgrounds.json", "backgrounds[3].recipe.colors", j => j["backgrounds"]![3]!["recipe"]!["colors"] = new JsonArray("#000000") },
        { "backgrounds.json", "backgrounds[3].recipe.colors[1]", j => j["backgrounds"]![3]!["recipe"]!["colors"]![1] = "teal" },
        { "backgrounds.json", "backgrounds[3].recipe.pattern", j => j["backgrounds"]![3]!["recipe"]!["pattern"] = "plaid" },
        { "backgrounds.json", "backgrounds[3].recipe.strength", j => j["backgrounds"]![3]!["recipe"]!["strength"] = 2 },
        { "backgrounds.json", "backgrounds[3].recipe.scael", j => j["backgrounds"]![3]!["recipe"]!["scael"] = 3 },
        { "backgrounds.json", "backgrounds", j => j["backgrounds"] = new JsonArray() },
        { "nuke.json", "nukeUpgradePrices", j => j["nukeUpgradePrices"]!.AsArray().RemoveAt(10) },
        { "nuke.json", "nukeUpgradePrices[4]", j => j["nukeUpgradePrices"]![4] = 1 },
        { "nuke.json", "nukeMaxOutLevel", j => j["nukeMaxOutLevel"] = "ten" },
        { "story.json", "levels[2].levelID", j => j["levels"]![2]!["levelID"] = 3 },
        { "story.json", "levels[1].scenarioRequisiteID", j => j["levels"]![1]!["scenarioRequisiteID"] = 99 },
        { "story.json", "levels[0].shapeSides", j => j["levels"]![0]!["shapeSides"] = 5 },
        { "story.json", "levels[0].chapterTitle", j => j["levels"]![0]!["chapterTitle"] = "" },
        { "story.json", "levels[0].introSequence[1]", j => j["levels"]![0]!["introSequence"]![1] = 7 },
        { "story.json", "levels[0].waveDelay", j => j["levels"]![0]!["waveDelay"] = -1 },
        { "story.json", "levels[0].speakerPortrait.sigil", j => j["levels"]![0]!["speakerPortrait"]!["sigil"] = "skull" },
        { "story.json", "levels[0].waves[1].enemies", j => j["levels"]![0]!["waves"]![1]!["enemies"] = new JsonArray() },
        { "story.json", "levels[0].waves[0].spawnMode", j => j["levels"]![0]!["waves"]![0]!["spawnMode"] = "left" },
        { "story.json", "levels[0].waves[0].enemies[0].template", j => j["levels"]![0]!["waves"]![0]!["enemies"]![0]!["template"] = "circle" },
        { "story.json", "levels[0].waves[0].enemies[0].color", j => j["levels"]![0]!["waves"]![0]!["enemies"]![0]!["color"] = 3 },
        { "story.json", "levels[0].waves[0].enemies[0].clever", j => j["levels"]![0]!["waves"]![0]!["enemies"]![0]!["clever"] = "yes" },
        { "story.json", "levels[0].waves[0].enemies[0].shootTime", j => j["levels"]![0]!["waves"]![0]!["enemies"]![0]!["shootTime"] = 1.5 },
        { "story.json", "levels[0].waves[0].enemies[0].shieldColor", j => j["levels"]![0]!["waves"]![0]!["enemies"]![0]!["shieldColor"] = 1 },
        { "story.json", "levels[3].waves[0].enemies[0].shieldColor", j => j["levels"]![3]!["waves"]![0]!["enemies"]![0]!["shieldColor"] = 4 },
        { "debug.json", "consoleEnabled", j => j["consoleEnabled"] = 1 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_bad_value_is_refused_with_its_file_and_field(string file, string field, Action<JsonNode> damage)
    {
        var path = Path.Combine(directory, file);
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        damage(json);
        File.WriteAllText(path, json.ToJsonString());

        var error = Assert.Throws<ContentException>(() => GameContent.Load(directory));

        Assert.Equal((file, field), (error.File, error.Field));
        Assert.StartsWith($"{file}: {field}: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        File.Delete(Path.Combine(directory, "nuke.json"));
        var error = Assert.Throws<ContentException>(() => GameContent.Load(directory));
        Assert.Equal("nuke.json", error.File);
        Assert.Contains("cannot be read", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Broken_json_is_named_with_its_line()
    {
        File.WriteAllText(Path.Combine(directory, "story.json"), "{\n  \"levels\": [\n    {,\n  ]\n}");
        var error = Assert.Throws<ContentException>(() => GameContent.Load(directory));
        Assert.Equal("story.json", error.File);
        Assert.Contains("is not valid JSON at line 3", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        File.WriteAllText(Path.Combine(directory, "debug.json"), "// on for this test\n{ \"consoleEnabled\": true, }");
        Assert.True(GameContent.Load(directory).DebugConsoleEnabled);
    }
}
