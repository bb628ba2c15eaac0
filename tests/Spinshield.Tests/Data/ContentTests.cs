/*
 * Tests the shipped content from two sides: that its values fit together as the game needs, and
 * that damaged copies are refused with an error naming the file and field. The first class reads
 * one GameContent, loaded once by the fixture and shared by its tests. The second gives each case
 * its own copy of the files, changes one value through Damaged, or writes or deletes a file
 * directly, and loads the whole directory again. The two data tables pair each damage with the
 * field path, and in the second table also the problem text, that the error must carry.
 */
using System.Text.Json.Nodes;
using Spinshield.Data;
using Spinshield.SceneSetup;
using Spinshield.Story;

namespace Spinshield.Tests.Data;

/// <summary>The content shipped with the game, as copied next to the test binaries.</summary>
public sealed class ShippedContentFixture
{
    /// <summary>
    /// Loading happens when the fixture is constructed, so if the shipped files are refused, every
    /// test in the class that uses it fails, not just one.
    /// </summary>
    public GameContent Content { get; } = GameContent.Load(GameContent.DefaultDirectory);
}

/// <summary>
/// xUnit builds a new instance of this class per test but only one fixture, so the tests must leave
/// the shared content unchanged; a test that needs to modify records does so on created copies.
/// </summary>
public class ShippedContentTests : IClassFixture<ShippedContentFixture>
{
    private readonly GameContent content;

    public ShippedContentTests(ShippedContentFixture fixture) => content = fixture.Content;

    [Fact]
    public void One_free_background_is_in_use_and_the_rest_are_for_sale_at_rising_prices()
    {
        var backgrounds = content.Backgrounds;
        Assert.True(backgrounds.Count >= 6);
        // Single fails on none as well as on several, so exactly one background may have state 2.
        var selected = Assert.Single(backgrounds, b => b.state == 2);
        Assert.Equal(0, selected.cost);

        var forSale = backgrounds.Where(b => b.state != 2).ToList();
        Assert.All(forSale, b => Assert.Equal(0, b.state));
        // Comparing the costs with their own sorted copy proves the list is already in ascending
        // order, but equal neighbours would still pass.
        Assert.Equal(forSale.Select(b => b.cost).Order(), forSale.Select(b => b.cost));
        // The distinct count makes the rise strict: costs of 150, 150, 300 pass the order check
        // above but give 2 distinct values for 3 items and fail here.
        Assert.Equal(forSale.Count, forSale.Select(b => b.cost).Distinct().Count());
        Assert.All(backgrounds, b => Assert.False(string.IsNullOrWhiteSpace(b.Description)));
        Assert.Equal(backgrounds.Count, backgrounds.Select(b => b.Name).Distinct().Count());
    }

    [Fact]
    public void Nuke_prices_cover_every_level_and_rise()
    {
        // Levels count from 0 up to and including the maximum, so a maximum of 10 needs 11 prices.
        Assert.Equal(content.NukeMaxOutLevel + 1, content.NukeUpgradePrices.Count);
        Assert.Equal(content.NukeUpgradePrices.Order(), content.NukeUpgradePrices);
    }

    [Fact]
    public void The_story_starts_on_the_free_background_and_every_level_is_complete()
    {
        var levels = content.Levels;
        Assert.True(levels.Count >= 8);
        // The free background is found by its state rather than by position, so reordering the
        // shop does not break this test as long as the first level still refers to the same item.
        var free = content.Backgrounds.Single(b => b.state == 2).itemID;
        Assert.Equal(free, levels[0].scenarioRequisiteID);
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            // A level's ID must equal its index in the list, so inserting or moving a level means
            // renumbering those after it.
            Assert.Equal(i, l.levelID);
            Assert.Equal(0, l.levelCompleted);
            // Both ends are included: 2, 3 and 4 sides pass, and 5 is among the values the
            // validation cases below expect to be refused.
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
        // Flattens the enemies of all waves into a set of template names, so a kind counts once
        // per level however often it appears.
        static HashSet<string> Kinds(StoryLevel l) => l.waves.SelectMany(w => w.enemies).Select(e => e.template).ToHashSet();
        var levels = content.Levels;
        Assert.Equal([WaveEnemy.Square], Kinds(levels[0]));

        // Each kind appears first in a level that introduces it, one kind at a time.
        var seen = new HashSet<string>();
        foreach (var level in levels)
        {
            // Only kinds absent from every earlier level remain. If the levels so far used only
            // squares and the next uses squares plus one other kind, fresh holds 1 entry and
            // passes; two new kinds would give 2 and fail.
            var fresh = Kinds(level).Except(seen).ToList();
            Assert.True(fresh.Count <= 1, $"level {level.levelID} introduces {string.Join(", ", fresh)} together");
            seen.UnionWith(fresh);
        }

        // With at most one new kind per level, reaching 3 takes at least three levels that
        // introduce something.
        Assert.Equal(3, seen.Count);
        // The last three levels must each contain all three kinds on their own, not just between
        // them.
        Assert.All(levels.Skip(levels.Count - 3), l => Assert.Equal(3, Kinds(l).Count));
    }

    [Fact]
    public void Created_records_are_fresh_copies_with_painted_pictures()
    {
        var a = content.CreateBackgrounds();
        var b = content.CreateBackgrounds();
        // The records differ between calls while the texture is the same object, so changing a
        // record stays local but changing a texture's pixels would show in every copy.
        Assert.NotSame(a[0], b[0]);
        Assert.Same(a[0].backgroundTexture, b[0].backgroundTexture);
        Assert.All(a, bg => Assert.NotNull(bg.backgroundTexture));

        var levels = content.CreateStoryLevels();
        // Progress is written to one copy; neither a later copy nor the authored level may pick it
        // up.
        levels[0].levelCompleted = 1;
        Assert.Equal(0, content.CreateStoryLevels()[0].levelCompleted);
        Assert.Equal(0, content.Levels[0].levelCompleted);
    }

    [Fact]
    public void The_debug_console_is_off_unless_the_command_line_asks()
    {
        Assert.False(content.DebugConsoleEnabled);
        // With the shipped setting off, the result follows the flag alone: false stays off and
        // true turns the console on.
        Assert.False(content.DebugConsoleWith(commandLineFlag: false));
        Assert.True(content.DebugConsoleWith(commandLineFlag: true));
    }

    [Fact]
    public void The_record_takes_the_authored_nuke_table()
    {
        var state = new Spinshield.State.GameState();
        // The state starts without the content's values being passed in, so the maximum level and
        // the price list must both be carried over by this call.
        content.ConfigureGameState(state);
        Assert.Equal(content.NukeMaxOutLevel, state.nukeMaxOutLevel);
        Assert.Equal(content.NukeUpgradePrices, state.nukeUpgradePrices);
    }
}

/// <summary>Each case damages one value of a copy of the shipped content and expects the load to name it.</summary>
public sealed class ContentValidationTests : IDisposable
{
    /// <summary>
    /// The random name gives each case a directory of its own, so cases and parallel runs cannot
    /// overwrite each other's files.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "spinshield-content-" + Guid.NewGuid().ToString("N"));

    public ContentValidationTests()
    {
        // The directory must exist before the shipped files are copied into it.
        Directory.CreateDirectory(directory);
        Harness.TestContent.CopyShippedTo(directory);
    }

    /// <summary>
    /// xUnit disposes the instance after each case, passed or failed, which removes the damaged
    /// copy.
    /// </summary>
    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>Damages one value of the copied <paramref name="file"/> and loads the copy, which must refuse it.</summary>
    private ContentException Damaged(string file, Action<JsonNode> damage)
    {
        var path = Path.Combine(directory, file);
        // The parser is told to accept comments and trailing commas because content files may
        // contain them. The rewritten file keeps neither, so the damaged value is the only
        // meaningful difference left.
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        damage(json);
        File.WriteAllText(path, json.ToJsonString());
        // The load covers the whole directory, so the other files have to be present and valid;
        // otherwise the error could name one of them instead.
        return Assert.Throws<ContentException>(() => GameContent.Load(directory));
    }

    /// <summary>
    /// Each row holds the file, the expected field path and the damage. Indexes in paths count from
    /// 0, and the path shows how precisely the error must point: state 3 on a background is
    /// reported at backgrounds[2].state, while a misplaced 1 or 2 is reported on the whole
    /// backgrounds list. A new row must damage exactly one thing, or the load may stop at a
    /// different field than the one expected.
    /// </summary>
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
        { "classic.json", "match.spawnSpeed", j => j["match"]!["spawnSpeed"] = 0 },
        { "classic.json", "match.transitionCurve[2].time", j => j["match"]!["transitionCurve"]![2]!["time"] = 0.25 },
        { "classic.json", "match.transitionCurve[0].value", j => j["match"]!["transitionCurve"]![0]!["value"] = 0 },
        { "classic.json", "match.killZone", j => j["match"]!["killZone"] = new JsonArray(15, 17) },
        { "classic.json", "match.killZone", j => j["match"]!["killZone"] = new JsonArray(17, -1) },
        { "classic.json", "ball.layer", j => j["ball"]!["layer"] = 32 },
        { "classic.json", "spawner.opacity", j => j["spawner"]!["opacity"] = 1.5 },
        { "classic.json", "meter.gradient[1].time", j => j["meter"]!["gradient"]![1]!["time"] = -0.1 },
        { "classic.json", "meter.fullPulse.peak", j => j["meter"]!["fullPulse"]!["peak"] = 0 },
        { "classic.json", "screens.slideStartAlpha", j => j["screens"]!["slideStartAlpha"] = 256 },
        { "classic.json", "screens.sideCounts", j => j["screens"]!["sideCounts"]!.AsArray().RemoveAt(2) },
        { "classic.json", "screens.sideCounts[1]", j => j["screens"]!["sideCounts"]![1] = " " },
        { "classic.json", "screens.replay", j => j["screens"]!["replay"] = "" },
        { "classic.json", "ads.skipAfter", j => j["ads"]!["skipAfter"] = -1 },
        { "menu.json", "camera.targetWidth", j => j["camera"]!["targetWidth"] = 0 },
        { "menu.json", "mainMenu.shop", j => j["mainMenu"]!["shop"] = "  " },
        { "music.json", "tracks[1].instrument", j => j["tracks"]![1]!["instrument"] = 4 },
        { "music.json", "instruments[2].sustain", j => j["instruments"]![2]!["sustain"] = 1.2 },
        { "music.json", "tracks[0].notes[3][2]", j => j["tracks"]![0]!["notes"]![3]![2] = 0 },
        { "services.json", "achievements[10].totalSteps", j => j["achievements"]![10]!["totalSteps"] = 0 },
        { "services.json", "achievements[0].totalSteps", j => j["achievements"]![0]!["totalSteps"] = 5 },
        { "services.json", "events[1].constant", j => j["events"]![1]!["constant"] = "event_savefile_error" },
        { "shop.json", "list.scrollWidth", j => j["list"]!["scrollWidth"] = -800 },
        { "levelselect.json", "closeText", j => j["closeText"] = "" },

        // A field whose name in the file is not its name in the code is named as the file writes it.
        { "sounds.json", "effects.catch.voices", j => j["effects"]!["catch"]!["voices"] = 0 },
        { "sounds.json", "effects.catch.notes", j => j["effects"]!["catch"]!["notes"] = new JsonArray() },
    };

    /// <summary>What the serializer itself refuses (a kind, a missing or unknown member) is named like every other refusal.</summary>
    public static TheoryData<string, string, string, Action<JsonNode>> ReadingRefusals => new()
    {
        { "debug.json", "consoleEnabled", "must be true or false", j => j["consoleEnabled"] = 1 },
        { "nuke.json", "nukeMaxOutLevel", "must be a whole number", j => j["nukeMaxOutLevel"] = 10.5 },
        { "classic.json", "ball.radius", "must be a number", j => j["ball"]!["radius"] = "small" },
        { "classic.json", "ball.radius", "is missing", j => j["ball"]!["radius"] = null },
        { "classic.json", "ball.popScale", "is missing", j => j["ball"]!.AsObject().Remove("popScale") },
        { "classic.json", "match", "must be an object", j => j["match"] = 3 },
        { "classic.json", "match.transitionCurve", "must be a list", j => j["match"]!["transitionCurve"] = 1 },
        { "classic.json", "effectText.startPos", "must hold two numbers", j => j["effectText"]!["startPos"] = new JsonArray(1) },
        { "classic.json", "meter.gradient[1].color", "\"yellow\" is not a colour", j => j["meter"]!["gradient"]![1]!["color"] = "yellow" },
        { "classic.json", "screens.menuText", "is not a known field (known: slideDuration, ", j => j["screens"]!["menuText"] = "Menu" },
        { "story.json", "levels[0].introSequence[1]", "must be a text", j => j["levels"]![0]!["introSequence"]![1] = 7 },
        { "story.json", "levels[0].waves", "must be a list", j => j["levels"]![0]!["waves"] = 5 },
        { "music.json", "instruments[0].waveform", "\"whistle\" is not one of: Sine, Triangle, Square, SoftPulse, Noise", j => j["instruments"]![0]!["waveform"] = "whistle" },
        { "music.json", "tracks[0].notes[0]", "must be [name, start beat, length in beats]", j => j["tracks"]![0]!["notes"]![0] = new JsonArray("A4", 0) },
        { "services.json", "leaderboards[0].totalSteps", "is not a known field", j => j["leaderboards"]![0]!["totalSteps"] = 3 },
        { "levelselect.json", "strip.tabStep", "is missing", j => j["strip"]!.AsObject().Remove("tabStep") },
        { "palette.json", "coin", "\"#F0E44\" is not a colour", j => j["coin"] = "#F0E44" },
        { "menu.json", "palette", "is not a known field", j => j["palette"] = new JsonObject() },
        { "palette.json", "coin", "\"gold\" is not a colour", j => j["coin"] = "gold" },
        { "classic.json", "ball.radius", "is too large a number", j => j["ball"]!["radius"] = 1e39 },
        { "classic.json", "effectText.endPos", "is too large a number", j => j["effectText"]!["endPos"] = new JsonArray(1e39, 0) },
        { "music.json", "tracks[0].notes[0]", "is too large a number", j => j["tracks"]![0]!["notes"]![0] = new JsonArray("A4", 1e39, 1) },
        { "palette.json", "card", "is missing", j => j.AsObject().Remove("card") },
        { "palette.json", "cards", "is not a known field (known: backdrop, ", j => j["cards"] = "#161C31" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_bad_value_is_refused_with_its_file_and_field(string file, string field, Action<JsonNode> damage)
    {
        var error = Damaged(file, damage);

        // Comparing the pair in one assertion shows both the file and the field when either is
        // wrong.
        Assert.Equal((file, field), (error.File, error.Field));
        // The message has a fixed shape, such as "nuke.json: nukeUpgradePrices[4]: " followed by
        // the problem, whose wording is left open here.
        Assert.StartsWith($"{file}: {field}: ", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(ReadingRefusals))]
    public void A_value_the_reader_refuses_is_named_with_its_file_field_and_problem(string file, string field, string problem, Action<JsonNode> damage)
    {
        var error = Damaged(file, damage);
        Assert.Equal((file, field), (error.File, error.Field));
        // Only the beginning of the problem is compared, so a row can stop partway, as "is not a
        // known field (known: slideDuration, " does before the rest of the list. The rows also fix
        // that a null and a removed member both read "is missing", and that 1e39, beyond the
        // roughly 3.4e38 a float can hold, is refused as too large.
        Assert.StartsWith($"{file}: {field}: {problem}", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_holds_no_object_is_named()
    {
        // This is valid JSON whose root is a list, so there is no field to point at; the exact
        // comparison below requires the message to go straight from the file to the problem.
        File.WriteAllText(Path.Combine(directory, "nuke.json"), "[100, 160]");
        var error = Assert.Throws<ContentException>(() => GameContent.Load(directory));
        Assert.Equal("nuke.json: must hold a JSON object", error.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // Only this one file is removed, so the failure must come from reading it and still arrive
        // as a ContentException, not as a bare file system error.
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
        // The shipped setting is off, so reading true also proves that the value came from this
        // rewritten file.
        File.WriteAllText(Path.Combine(directory, "debug.json"), "// on for this test\n{ \"consoleEnabled\": true, }");
        Assert.True(GameContent.Load(directory).DebugConsoleEnabled);
    }
}
