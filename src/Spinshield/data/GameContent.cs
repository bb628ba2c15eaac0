using Spinshield.Classic;
using Spinshield.Engine.Audio;
using Spinshield.Engine.Rendering;
using Spinshield.Flow;
using Spinshield.Presentation;
using Spinshield.Puzzle;
using Spinshield.SceneSetup;
using Spinshield.Services;
using Spinshield.Shape;
using Spinshield.Shop;
using Spinshield.State;
using Spinshield.Story;

namespace Spinshield.Data;

/// <summary>
/// Every authored value the game reads from its content directory, loaded and checked once at
/// start-up. A bad file stops the start-up with a <see cref="ContentException"/> naming the file and the field.
/// </summary>
public sealed class GameContent
{
    public const string DirectoryName = "content";

    private Texture[]? backgroundTextures;
    private AudioClip? music;

    /// <summary>The content directory next to the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, DirectoryName);

    /// <summary>The backgrounds in shop order, as authored.</summary>
    public required IReadOnlyList<BackgroundDefinition> Backgrounds { get; init; }

    /// <summary>The story levels in play order, as authored (each levelID is its position).</summary>
    public required IReadOnlyList<StoryLevel> Levels { get; init; }

    // The other files, one record each; a file's record says what the file holds.
    public required NukeContent Nuke { get; init; }
    public required DebugContent Debug { get; init; }
    public required ShapeContent Shape { get; init; }
    public required ClassicContent Classic { get; init; }
    public required ServiceCatalog Services { get; init; }
    public required MenuContent Menu { get; init; }
    public required ShopScreenContent ShopScreen { get; init; }
    public required LevelSelectScreenContent LevelSelect { get; init; }
    public required MusicScore MusicScore { get; init; }
    public required Palette Palette { get; init; }
    public required PuzzleContent Puzzle { get; init; }
    public required SaveNoticeContent SaveNotice { get; init; }

    /// <summary>The story match as played: spawn line, enemies, ball, looks and panel texts.</summary>
    public required StoryMatchContent StoryMatch { get; init; }

    public int NukeMaxOutLevel => Nuke.nukeMaxOutLevel;

    /// <summary>Entry i is the price of the upgrade from level i; <see cref="NukeMaxOutLevel"/> + 1 entries, rising.</summary>
    public IReadOnlyList<int> NukeUpgradePrices => Nuke.nukeUpgradePrices;

    /// <summary>Whether the debug console collects lines; off unless debug.json turns it on.</summary>
    public bool DebugConsoleEnabled => Debug.consoleEnabled;

    /// <summary>The game music, synthesised from its notes the first time it is asked for.</summary>
    public AudioClip Music => music ??= MusicScore.Render();

    /// <summary>Loads and checks every content file in <paramref name="directory"/>, and nothing from anywhere else.</summary>
    /// <exception cref="ContentException">A file is missing, is not valid JSON, or holds a bad value.</exception>
    public static GameContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (!Directory.Exists(directory))
        {
            throw new ContentException(directory, string.Empty, "the content directory does not exist");
        }

        var backgrounds = BackgroundsContent.Load(directory).backgrounds;
        return new GameContent
        {
            Backgrounds = backgrounds,
            Nuke = NukeContent.Load(directory),
            Levels = StoryContent.Load(directory).CreateLevels(backgrounds),
            Debug = DebugContent.Load(directory),
            Shape = ShapeContent.Load(directory),
            Services = ServiceCatalog.Load(directory),
            MusicScore = MusicScore.Load(directory),
            Menu = MenuContent.Load(directory),
            Classic = ClassicContent.Load(directory),
            ShopScreen = ShopScreenContent.Load(directory),
            LevelSelect = LevelSelectScreenContent.Load(directory),
            Palette = Palette.Load(directory),
            Puzzle = PuzzleContent.Load(directory),
            SaveNotice = SaveNoticeContent.Load(directory),
            StoryMatch = StoryMatchContent.Load(directory),
        };
    }

    /// <summary>The debug console is on when the content or the command line (--debug-console) turns it on.</summary>
    public bool DebugConsoleWith(bool commandLineFlag) => commandLineFlag || DebugConsoleEnabled;

    /// <summary>Fresh background records with the authored states; the pictures are painted once and shared.</summary>
    public Background[] CreateBackgrounds()
    {
        var pictures = backgroundTextures ??= [.. Backgrounds.Select(b => BackgroundPainter.Paint(b.recipe, name: b.Name))];
        return [.. Backgrounds.Select((b, i) => b.CreateBackground(pictures[i]))];
    }

    /// <summary>Fresh story levels with the authored completion flags.</summary>
    public StoryLevel[] CreateStoryLevels() => [.. Levels.Select(l => l.CopyAuthored())];

    /// <summary>Gives the record its authored nuke maximum and price table.</summary>
    public void ConfigureGameState(GameState gameState)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        gameState.nukeMaxOutLevel = NukeMaxOutLevel;
        gameState.nukeUpgradePrices = [.. Nuke.nukeUpgradePrices];
    }
}
