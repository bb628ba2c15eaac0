using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;
using Spinshield.State;

namespace Spinshield.Story;

/// <summary>story.json: the levels in play order, their speakers and their waves.</summary>
[ContentFile("story.json")]
public sealed record StoryContent : ContentFile<StoryContent>
{
    [Count(1)] public required LevelEntry[] levels;

    protected override void Check(ContentCheck check)
    {
        var index = 0;
        check.Each(levels, (level, at) => level.Check(at, index++));
    }

    /// <summary>The levels, each on a scenario among <paramref name="backgrounds"/>, with their speakers' portraits painted.</summary>
    /// <exception cref="ContentException">A level's scenario is not a background.</exception>
    public StoryLevel[] CreateLevels(IReadOnlyList<BackgroundDefinition> backgrounds)
    {
        new ContentCheck(FileName).Each(levels, (level, at) => level.CheckScenario(at, backgrounds));
        return Array.ConvertAll(levels, level => level.Create());
    }

    public sealed record LevelEntry
    {
        public required int levelID;
        [Between(0, 1)] public int levelCompleted;
        [Text] public required string chapterName, chapterTitle, chapterDescription, speakerName;

        /// <summary>The background (backgrounds.json) the level needs and is played on.</summary>
        public required int scenarioRequisiteID;
        [Between(2, 4)] public required int shapeSides;
        public required PortraitRecipe speakerPortrait;
        public required string[] introSequence, outroSequence, failSequence;
        [NotNegative] public required float waveDelay;
        public required WaveEntry[] waves;

        internal void Check(ContentCheck check, int index)
        {
            // Levels are started by indexing the list with their identifier.
            check.That(levelID, levelID == index, string.Create(CultureInfo.InvariantCulture, $"must equal the level's position {index} (is {levelID})"));
            check.Each(waves, (wave, at) => wave.Check(at, shapeSides));
        }

        internal void CheckScenario(ContentCheck check, IReadOnlyList<BackgroundDefinition> backgrounds) =>
            check.That(scenarioRequisiteID, backgrounds.Any(b => b.itemID == scenarioRequisiteID), string.Create(CultureInfo.InvariantCulture, $"{scenarioRequisiteID} is not the itemID of a background in {BackgroundsContent.FileName}"));

        internal StoryLevel Create() => new()
        {
            levelCompleted = levelCompleted,
            levelID = levelID,
            chapterName = chapterName,
            chapterTitle = chapterTitle,
            chapterDescription = chapterDescription,
            scenarioRequisiteID = scenarioRequisiteID,
            shapeSides = shapeSides,
            speakerName = speakerName,
            speakerSprite = new Picture(PortraitPainter.Paint(speakerPortrait, name: speakerName)),
            introSequence = introSequence,
            outroSequence = outroSequence,
            failSequence = failSequence,
            waveDelay = waveDelay,
            waves = Array.ConvertAll(waves, w => new LevelWave { spawnMode = w.spawnMode, enemies = Array.ConvertAll(w.enemies, e => e.Create()) }),
        };
    }

    public sealed record WaveEntry
    {
        /// <summary>Where the wave's enemies come in; the one placement is "top".</summary>
        public string spawnMode = "top";
        [Count(1)] public required EnemyEntry[] enemies;

        internal void Check(ContentCheck check, int sides)
        {
            check.That(spawnMode, spawnMode == "top", $"\"{spawnMode}\" is not a placement; the one placement is \"top\"");
            check.Each(enemies, (enemy, at) => enemy.Check(at, sides));
        }
    }

    /// <summary>One enemy of a wave, left to right; the optional numbers override its template's own.</summary>
    public sealed record EnemyEntry
    {
        private static readonly string[] Templates = [WaveEnemy.Square, WaveEnemy.DoubleShooter, WaveEnemy.Defender];

        public required string template;

        /// <summary>-1 draws the enemy's colour when it starts.</summary>
        public int color = -1;
        public bool clever, shootWhite;
        public bool weaponsEnabled = true;

        /// <summary>A defender's shield colour; only a defender has one.</summary>
        public int? shieldColor;
        [Above(0)] public float? speed, targetDistance, shieldSpawnTime;

        /// <summary>The first shot comes between 1 and shootTime − 1 seconds after the start.</summary>
        [AtLeast(2)] public float? shootTime;

        internal void Check(ContentCheck check, int sides)
        {
            check.That(template, Templates.Contains(template), $"\"{template}\" is not an enemy template (known: {string.Join(", ", Templates)})");
            check.That(color, color == -1 || (color >= 1 && color <= sides), string.Create(CultureInfo.InvariantCulture, $"must be -1 (drawn at random) or a side colour 1 to {sides} (is {color})"));
            // A volley pairs a colour with its successor (1 → 2 → 3 → 1): on two sides that would be a
            // colour no side has, and the level could not be won.
            check.That(template, template != WaveEnemy.DoubleShooter || sides >= 3, "a double shooter needs a shape of 3 or 4 sides: its volleys pair a colour with the next, which two sides do not have");
            var defender = template == WaveEnemy.Defender;
            check.That(shieldColor, defender ? shieldColor != null : shieldColor == null, defender ? "is missing" : "only a defender has a shield");
            check.That(shieldColor, shieldColor is null || (shieldColor >= 0 && shieldColor <= sides), string.Create(CultureInfo.InvariantCulture, $"must lie between 0 and {sides} (is {shieldColor})"));
        }

        internal WaveEnemy Create() => new()
        {
            template = template,
            color = color,
            clever = clever,
            weaponsEnabled = weaponsEnabled,
            shootWhite = shootWhite,
            shieldColor = shieldColor ?? 0,
            speed = speed,
            targetDistance = targetDistance,
            shootTime = shootTime,
            shieldSpawnTime = shieldSpawnTime,
        };
    }
}

/// <summary>The reading of story.json, generated at build time; it puts <see cref="StoryContent"/> among the game's content.</summary>
[JsonSerializable(typeof(StoryContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class StoryContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<StoryContent>(static () => new StoryContentJson());
}
