/*
 * Turns the parsed tree of the story file into StoryLevel objects and throws at the first entry
 * that breaks a rule, so a caller gets either the whole list or an exception. Read walks the
 * levels, ReadLevel builds one, and ReadWave and ReadEnemy go down to the single enemy. The
 * level's number of sides is handed down that path, because it limits which colours an enemy may
 * have. Each reader starts by naming the fields it accepts, so a new field has to be added to that
 * list as well as read. No state is kept between calls.
 */
using System.Globalization;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;
using Spinshield.Story;

namespace Spinshield.Data;

/// <summary>Reads and checks story.json: the levels in play order, their speakers and their waves.</summary>
internal static class StoryContent
{
    public const string FileName = "story.json";

    /// <summary>
    /// The templates ReadEnemy accepts. The same array is printed in its error message, so a new
    /// template has to be added here before a level can use it.
    /// </summary>
    private static readonly string[] TemplateNames = [WaveEnemy.Square, WaveEnemy.DoubleShooter, WaveEnemy.Defender];

    public static StoryLevel[] Read(ContentNode root, IReadOnlyList<BackgroundDefinition> backgrounds)
    {
        root.AllowOnly("levels");
        var items = root.GetArray("levels", 1);
        var levels = new StoryLevel[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            levels[i] = ReadLevel(items[i], i, backgrounds);
        }

        return levels;
    }

    private static StoryLevel ReadLevel(ContentNode l, int index, IReadOnlyList<BackgroundDefinition> backgrounds)
    {
        l.AllowOnly(
            "levelID", "levelCompleted", "chapterName", "chapterTitle", "chapterDescription", "scenarioRequisiteID", "shapeSides",
            "speakerName", "speakerPortrait", "introSequence", "outroSequence", "failSequence", "waveDelay", "waves");

        // Levels are started by indexing the list with their identifier.
        var id = l.GetInt("levelID");
        // The first entry must therefore carry 0, the second 1, and so on. This also rules out
        // duplicates and gaps, and moving a level means renumbering those after it.
        if (id != index)
        {
            throw l.Error("levelID", string.Create(CultureInfo.InvariantCulture, $"must equal the level's position {index} (is {id})"));
        }

        var scenario = l.GetInt("scenarioRequisiteID");
        if (!HasBackground(backgrounds, scenario))
        {
            throw l.Error("scenarioRequisiteID", string.Create(CultureInfo.InvariantCulture, $"{scenario} is not the itemID of a background in {BackgroundContent.FileName}"));
        }

        var sides = l.GetInt("shapeSides", 2, 4);
        var waveItems = l.GetArray("waves");
        var waves = new LevelWave[waveItems.Length];
        for (var w = 0; w < waveItems.Length; w++)
        {
            waves[w] = ReadWave(waveItems[w], sides);
        }

        var portrait = ReadPortrait(l.Get("speakerPortrait"));
        var name = l.GetText("speakerName");
        // Two values are checked inside the initializer itself: each is bound to a name by a
        // pattern and either assigned or thrown on. Thus a levelCompleted of 2 or a waveDelay of
        // -0.5 stops the read before a level exists, while a delay of 0 is accepted. NaN fails the
        // delay's comparison too.
        return new StoryLevel
        {
            levelCompleted = l.GetInt("levelCompleted", 0) is var done && done is 0 or 1 ? done : throw l.Error("levelCompleted", "must be 0 or 1"),
            levelID = id,
            chapterName = l.GetText("chapterName"),
            chapterTitle = l.GetText("chapterTitle"),
            chapterDescription = l.GetText("chapterDescription"),
            scenarioRequisiteID = scenario,
            shapeSides = sides,
            speakerName = name,
            speakerSprite = new Picture(PortraitPainter.Paint(portrait, name: name)),
            introSequence = l.GetStrings("introSequence"),
            outroSequence = l.GetStrings("outroSequence"),
            failSequence = l.GetStrings("failSequence"),
            waveDelay = l.GetFloat("waveDelay") is var delay && delay >= 0f ? delay : throw l.Error("waveDelay", "must not be negative"),
            waves = waves,
        };
    }

    private static LevelWave ReadWave(ContentNode w, int sides)
    {
        w.AllowOnly("spawnMode", "enemies");
        var spawnMode = w.GetString("spawnMode", "top");
        // The comparison is exact, so "Top" is refused as well.
        if (spawnMode != "top")
        {
            throw w.Error("spawnMode", $"\"{spawnMode}\" is not a placement; the one placement is \"top\"");
        }

        var items = w.GetArray("enemies", 1);
        var enemies = new WaveEnemy[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            enemies[i] = ReadEnemy(items[i], sides);
        }

        return new LevelWave { spawnMode = spawnMode, enemies = enemies };
    }

    private static WaveEnemy ReadEnemy(ContentNode e, int sides)
    {
        e.AllowOnly("template", "color", "clever", "weaponsEnabled", "shootWhite", "shieldColor", "speed", "targetDistance", "shootTime", "shieldSpawnTime");
        var template = e.GetString("template");
        // IndexOf compares whole strings with their case and gives -1 for an unknown name.
        if (System.Array.IndexOf(TemplateNames, template) < 0)
        {
            throw e.Error("template", $"\"{template}\" is not an enemy template (known: {string.Join(", ", TemplateNames)})");
        }

        var color = e.GetInt("color", -1);
        // Colours count from 1, so 0 is refused. With three sides, -1, 1, 2 and 3 pass and 4
        // throws.
        if (color != -1 && (color < 1 || color > sides))
        {
            throw e.Error("color", string.Create(CultureInfo.InvariantCulture, $"must be -1 (drawn at random) or a side colour 1 to {sides} (is {color})"));
        }

        var enemy = new WaveEnemy
        {
            template = template,
            color = color,
            clever = e.GetBool("clever", false),
            weaponsEnabled = e.GetBool("weaponsEnabled", true),
            shootWhite = e.GetBool("shootWhite", false),
            speed = Optional(e, "speed", 0f),
            targetDistance = Optional(e, "targetDistance", 0f),

            shootTime = ShootTime(e),
            shieldSpawnTime = Optional(e, "shieldSpawnTime", 0f),
        };

        // A volley pairs a colour with its successor (1 → 2 → 3 → 1): on two sides that would be a
        // colour no side has, and the level could not be won.
        if (template == WaveEnemy.DoubleShooter && sides < 3)
        {
            throw e.Error("template", "a double shooter needs a shape of 3 or 4 sides: its volleys pair a colour with the next, which two sides do not have");
        }

        // The shield's colour is set after the initializer because it depends on the template. On
        // another template the field is an error rather than ignored, so a misplaced setting comes
        // to light.
        if (template == WaveEnemy.Defender)
        {
            enemy.shieldColor = e.GetInt("shieldColor", 0, sides);
        }
        else if (e.Has("shieldColor"))
        {
            throw e.Error("shieldColor", "only a defender has a shield");
        }

        return enemy;
    }

    private static PortraitRecipe ReadPortrait(ContentNode p)
    {
        p.AllowOnly("colors", "sigil");
        return new PortraitRecipe { colors = p.GetColors("colors", 2, 3), sigil = p.GetEnum<PortraitSigil>("sigil") };
    }

    /// <summary>
    /// A missing field gives null, which keeps "not set" apart from a number; a field that is
    /// present must lie above the bound.
    /// </summary>
    private static float? Optional(ContentNode e, string field, float above) => e.Has(field) ? e.GetFloatAbove(field, above) : null;

    /// <summary>At least 2: the first shot is drawn between 1 and shootTime − 1 seconds after the start.</summary>
    private static float? ShootTime(ContentNode e)
    {
        if (!e.Has("shootTime"))
        {
            return null;
        }

        var value = e.GetFloat("shootTime");
        // At 2 the span for the first shot is 1 to 1, a single moment. At 1.5 it would run from 1
        // to 0.5, with its end before its start.
        return value >= 2f
            ? value
            : throw e.Error("shootTime", string.Create(CultureInfo.InvariantCulture, $"must be at least 2, since the first shot comes between 1 and shootTime - 1 seconds after the start (is {value})"));
    }

    /// <summary>
    /// Matches on the background's own ItemID, not on its place in the list. An empty list gives
    /// false, so each level would then be refused.
    /// </summary>
    private static bool HasBackground(IReadOnlyList<BackgroundDefinition> backgrounds, int id)
    {
        foreach (var b in backgrounds)
        {
            if (b.ItemID == id)
            {
                return true;
            }
        }

        return false;
    }
}
