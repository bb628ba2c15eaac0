using System.Text.Json.Nodes;
using Spinshield.Data;
using Spinshield.SceneSetup;
using Spinshield.Story;
using Spinshield.Tests.Data;

namespace Spinshield.Tests.Story;

/// <summary>The authored limits of the story's data, checked when the content loads.</summary>
public sealed class StoryContentTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "spinshield-story-content-" + Guid.NewGuid().ToString("N"));

    public StoryContentTests()
    {
        Directory.CreateDirectory(directory);
        Harness.TestContent.CopyShippedTo(directory);
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);

    private static JsonNode Enemy(JsonNode j, int level, int wave, int enemy) => j["levels"]![level]!["waves"]![wave]!["enemies"]![enemy]!;

    public static TheoryData<string, string, Action<JsonNode>> Damages => new()
    {
        // Every wave lists an enemy: an empty wave would never end.
        { "story.json", "levels[4].waves[2].enemies", j => j["levels"]![4]!["waves"]![2]!["enemies"] = new JsonArray() },

        // Two, three or four sides; a fixed colour is one of them.
        { "story.json", "levels[2].shapeSides", j => j["levels"]![2]!["shapeSides"] = 1 },
        { "story.json", "levels[5].waves[0].enemies[1].color", j => Enemy(j, 5, 0, 1)["color"] = 5 },
        { "story.json", "levels[5].waves[0].enemies[1].color", j => Enemy(j, 5, 0, 1)["color"] = 0 },

        // The first shot is drawn between 1 and shootTime − 1 seconds.
        { "story.json", "levels[1].waves[2].enemies[0].shootTime", j => Enemy(j, 1, 2, 0)["shootTime"] = 1.99 },

        // The scenario is a background.
        { "story.json", "levels[6].scenarioRequisiteID", j => j["levels"]![6]!["scenarioRequisiteID"] = 7 },

        // A double shooter's volleys pair a colour with the next: two sides have no colour 3.
        { "story.json", "levels[0].waves[0].enemies[0].template", j => Enemy(j, 0, 0, 0)["template"] = "double" },

        // The match's own values.
        { "storymatch.json", "square.shootTime", j => j["square"]!["shootTime"] = 1.5 },
        { "storymatch.json", "doubleShooter.shootTime", j => j["doubleShooter"]!["shootTime"] = 0 },
        { "storymatch.json", "square.collider", j => j["square"]!["collider"] = new JsonArray(0.7, 0.8) },
        { "storymatch.json", "doubleShooter.muzzleLeft", j => j["doubleShooter"]!["muzzleLeft"] = new JsonArray(-0.2, -0.3) },
        { "storymatch.json", "defender.shieldOffset", j => j["defender"]!["shieldOffset"] = new JsonArray(0, -0.2) },
        { "storymatch.json", "spawnLine.centre", j => j["spawnLine"]!["centre"] = new JsonArray(0) },
        { "storymatch.json", "ball.radius", j => j["ball"]!["radius"] = -1 },
        { "storymatch.json", "looks.square.outline", j => j["looks"]!["square"]!["outline"] = "blob" },
        { "storymatch.json", "looks.defender.corner", j => j["looks"]!["defender"]!["corner"] = 2 },
        { "storymatch.json", "texts.wave", j => j["texts"]!["wave"] = "Wave" },
        { "storymatch.json", "texts.retry", j => j["texts"]!["retry"] = " " },
        { "storymatch.json", "explosion.sparkz", j => j["explosion"]!["sparkz"] = 3 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_value_the_story_cannot_play_is_refused_with_its_file_and_field(string file, string field, Action<JsonNode> damage)
    {
        Damage(file, damage);
        var error = Assert.Throws<ContentException>(() => GameContent.Load(directory));
        Assert.Equal((file, field), (error.File, error.Field));
        Assert.StartsWith($"{file}: {field}: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_field_of_the_match_is_named()
    {
        Damage("storymatch.json", j => j["defender"]!.AsObject().Remove("shieldSpawnTime"));
        var error = Assert.Throws<ContentException>(() => GameContent.Load(directory));
        Assert.Equal("storymatch.json", error.File);
        Assert.Contains("shieldSpawnTime", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_shoot_time_of_exactly_two_is_played()
    {
        Damage("story.json", j => Enemy(j, 1, 2, 0)["shootTime"] = 2);
        var content = GameContent.Load(directory);
        Assert.Equal(2f, content.Levels[1].waves[2].enemies[0].shootTime);
    }

    [Fact]
    public void The_shipped_levels_teach_one_thing_after_another()
    {
        var content = new ShippedContentFixture().Content;
        static IEnumerable<WaveEnemy> All(StoryLevel l) => l.waves.SelectMany(w => w.enemies);
        var levels = content.Levels;

        // Squares first, then white sparks and clever squares, then doubles, then shields; four sides last.
        Assert.All(All(levels[0]), e => Assert.True(e.template == WaveEnemy.Square && !e.clever && !e.shootWhite));
        Assert.Contains(All(levels[1]), e => e.clever);
        Assert.Contains(All(levels[1]), e => e.shootWhite);
        Assert.DoesNotContain(All(levels[0]).Concat(All(levels[1])), e => e.template != WaveEnemy.Square);
        Assert.Contains(All(levels[2]), e => e.template == WaveEnemy.DoubleShooter);
        Assert.DoesNotContain(All(levels[2]), e => e.template == WaveEnemy.Defender);
        Assert.Contains(All(levels[3]), e => e.template == WaveEnemy.Defender);
        Assert.Equal([2, 2, 3, 3, 3, 4, 4, 4, 4], levels.Select(l => l.shapeSides));

        // The double shooter's right muzzle hangs lower, so a volley lands as two beats.
        Assert.True(content.StoryMatch.doubleShooter.muzzleRight.Y < content.StoryMatch.doubleShooter.muzzleLeft.Y);

        foreach (var level in levels)
        {
            foreach (var wave in level.waves)
            {
                // A defender never stands alone: something must shoot the sparks that break it.
                if (wave.enemies.Any(e => e.template == WaveEnemy.Defender))
                {
                    Assert.Contains(wave.enemies, e => e.template != WaveEnemy.Defender && e.weaponsEnabled);
                }

                // At most three enemies a wave: the spawn line holds three apart.
                Assert.InRange(wave.enemies.Length, 1, 3);
            }
        }
    }

    private void Damage(string file, Action<JsonNode> damage)
    {
        var path = Path.Combine(directory, file);
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        damage(json);
        File.WriteAllText(path, json.ToJsonString());
    }
}
