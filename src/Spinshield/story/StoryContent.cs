/*
 * Describes the story's levels as authored and turns them into the objects the game plays. Check
 * goes down from levels to waves to enemies, handing each level's number of sides along so that
 * enemy colours can be held to it. CreateLevels then builds the StoryLevel array, and relies on
 * Check having passed, since it uses each levelID as an array index. The one rule that needs a
 * second file, that a level's scenario is a known background, is tested during that building step.
 */
using System.Globalization;
using Spinshield.Data;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;
using Spinshield.State;

namespace Spinshield.Story;

/// <summary>story.json: the levels in play order, their speakers and their waves.</summary>
public sealed record StoryContent : IContentFile<StoryContent>
{
    public static string FileName => "story.json";

    public required LevelEntry[] levels { get; init; }

    public void Check(ContentCheck check)
    {
        check.Count(levels, 1);
        // Counts the levels as they are visited, so each one is compared with its own place: the
        // third entry receives 2 and must carry levelID 2.
        var index = 0;
        check.Each(levels, (level, at) => level.Check(at, index++));
    }

    /// <summary>The levels, each on a scenario among <paramref name="backgrounds"/>, with their speakers' portraits painted.</summary>
    /// <exception cref="ContentException">A level's scenario is not a background.</exception>
    public StoryLevel[] CreateLevels(IReadOnlyList<BackgroundDefinition> backgrounds)
    {
        var result = new StoryLevel[levels.Length];
        // Each level is stored at its levelID, not at its place in the loop. The rule that the two
        // are equal fills every slot exactly once; a repeated identifier would overwrite one level
        // and leave another slot null. The new ContentCheck carries this file's name for the
        // messages.
        new ContentCheck(FileName).Each(levels, (level, at) => result[level.levelID] = level.Create(at, backgrounds));
        return result;
    }

    public sealed record LevelEntry
    {
        public required int levelID { get; init; }
        /// <summary>
        /// Optional in the file: a level that leaves it out starts at 0.
        /// </summary>
        public int levelCompleted { get; init; }
        public required string chapterName { get; init; }
        public required string chapterTitle { get; init; }
        public required string chapterDescription { get; init; }

        /// <summary>The background (backgrounds.json) the level needs and is played on.</summary>
        public required int scenarioRequisiteID { get; init; }
        public required int shapeSides { get; init; }
        public required string speakerName { get; init; }
        public required PortraitRecipe speakerPortrait { get; init; }
        public required string[] introSequence { get; init; }
        public required string[] outroSequence { get; init; }
        public required string[] failSequence { get; init; }
        public required float waveDelay { get; init; }
        public required WaveEntry[] waves { get; init; }

        internal void Check(ContentCheck check, int index)
        {
            // Levels are started by indexing the list with their identifier.
            check.That(levelID, levelID == index, string.Create(CultureInfo.InvariantCulture, $"must equal the level's position {index} (is {levelID})"));
            check.That(levelCompleted, levelCompleted is 0 or 1, "must be 0 or 1");
            check.Text(chapterName);
            check.Text(chapterTitle);
            check.Text(chapterDescription);
            // Also the upper limit for enemy and shield colours in this level's waves, so lowering
            // it can make a wave that was valid be refused.
            check.Between(shapeSides, 2, 4);
            check.Text(speakerName);
            check.Count(speakerPortrait.colors, 2, 3);
            check.NotNegative(waveDelay);
            // The number of sides is passed down because a wave does not know which level it
            // belongs to.
            check.Each(waves, (wave, at) => wave.Check(at, shapeSides));
        }

        internal StoryLevel Create(ContentCheck check, IReadOnlyList<BackgroundDefinition> backgrounds)
        {
            // Tested here and not in Check because it needs the list of backgrounds, which comes
            // from another file.
            check.That(scenarioRequisiteID, backgrounds.Any(b => b.itemID == scenarioRequisiteID), string.Create(CultureInfo.InvariantCulture, $"{scenarioRequisiteID} is not the itemID of a background in {BackgroundsContent.FileName}"));
            return new StoryLevel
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
    }

    public sealed record WaveEntry
    {
        /// <summary>Where the wave's enemies come in; the one placement is "top".</summary>
        public string spawnMode { get; init; } = "top";
        public required EnemyEntry[] enemies { get; init; }

        internal void Check(ContentCheck check, int sides)
        {
            // Leaving spawnMode out gives "top", which passes; a different spelling or letter case
            // is refused.
            check.That(spawnMode, spawnMode == "top", $"\"{spawnMode}\" is not a placement; the one placement is \"top\"");
            check.Count(enemies, 1);
            check.Each(enemies, (enemy, at) => enemy.Check(at, sides));
        }
    }

    /// <summary>One enemy of a wave; the optional numbers override its template's own.</summary>
    public sealed record EnemyEntry
    {
        /// <summary>
        /// The accepted template names, also listed in the message for an unknown one. A new kind
        /// of enemy must be added here before a level can use it.
        /// </summary>
        private static readonly string[] Templates = [WaveEnemy.Square, WaveEnemy.DoubleShooter, WaveEnemy.Defender];

        public required string template { get; init; }

        /// <summary>-1 draws the enemy's colour when it starts.</summary>
        public int color { get; init; } = -1;
        public bool clever { get; init; }
        public bool weaponsEnabled { get; init; } = true;
        public bool shootWhite { get; init; }

        /// <summary>A defender's shield colour, which only a defender has.</summary>
        public int? shieldColor { get; init; }
        public float? speed { get; init; }
        public float? targetDistance { get; init; }

        /// <summary>The first shot comes between 1 and shootTime − 1 seconds after the start.</summary>
        public float? shootTime { get; init; }
        public float? shieldSpawnTime { get; init; }

        internal void Check(ContentCheck check, int sides)
        {
            check.That(template, Templates.Contains(template), $"\"{template}\" is not an enemy template (known: {string.Join(", ", Templates)})");
            // With three sides this accepts -1, 1, 2 and 3. Colour 0, which is white, is refused
            // for an enemy's body, though a shield may have it.
            check.That(color, color == -1 || (color >= 1 && color <= sides), string.Create(CultureInfo.InvariantCulture, $"must be -1 (drawn at random) or a side colour 1 to {sides} (is {color})"));
            check.Above(speed, 0f);
            check.Above(targetDistance, 0f);
            // The limit keeps the window for the first shot the right way round: a shootTime of 3
            // gives 1 to 2 seconds, while 1.5 would put the end, 0.5, before the beginning.
            check.Above(shootTime, 2f);
            check.Above(shieldSpawnTime, 0f);
            // The shield colour depends on the template: forbidden for the others, so that a
            // misplaced value is reported instead of ignored, and compulsory for a defender.
            if (template != WaveEnemy.Defender)
            {
                check.That(shieldColor, shieldColor == null, "only a defender has a shield");
            }
            else
            {
                check.That(shieldColor, shieldColor != null, "is missing");
                // The fallback to 0 only makes the value non-nullable, as a missing colour is
                // reported by the line before. The name is passed explicitly because the argument
                // is an expression and not the bare property.
                check.Between(shieldColor ?? 0, 0, sides, nameof(shieldColor));
            }
        }

        /// <summary>
        /// The optional numbers stay null when they were not authored, which keeps "use the
        /// template's own" apart from a real value. The shield colour does not: it becomes 0 for
        /// enemies without a shield, the same number as a white shield, so only the template tells
        /// the two apart.
        /// </summary>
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
