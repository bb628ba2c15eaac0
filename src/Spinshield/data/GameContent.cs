using Spinshield.Engine.Audio;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;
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

    private readonly BackgroundDefinition[] backgrounds;
    private readonly StoryLevel[] levels;
    private readonly int[] nukeUpgradePrices;
    private Texture[]? backgroundTextures;

    private AudioClip? music;

    private GameContent(BackgroundDefinition[] backgrounds, int nukeMaxOutLevel, int[] nukeUpgradePrices, StoryLevel[] levels, bool debugConsoleEnabled, ShapeContent shape, ServiceCatalog services, MusicScore musicScore, MenuContent menu, ClassicContent classic)
    {
        Shape = shape;
        Classic = classic;
        Menu = menu;
        Services = services;
        MusicScore = musicScore;
        this.backgrounds = backgrounds;
        NukeMaxOutLevel = nukeMaxOutLevel;
        this.nukeUpgradePrices = nukeUpgradePrices;
        this.levels = levels;
        DebugConsoleEnabled = debugConsoleEnabled;
    }

    /// <summary>The content directory next to the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, DirectoryName);

    /// <summary>The backgrounds in shop order, as authored.</summary>
    public IReadOnlyList<BackgroundDefinition> Backgrounds => backgrounds;

    public int NukeMaxOutLevel { get; }

    /// <summary>Entry i is the price of the upgrade from level i; <see cref="NukeMaxOutLevel"/> + 1 entries, rising.</summary>
    public IReadOnlyList<int> NukeUpgradePrices => nukeUpgradePrices;

    /// <summary>The story levels in play order, as authored (each levelID is its position).</summary>
    public IReadOnlyList<StoryLevel> Levels => levels;

    /// <summary>The shape's feel, colour table, size and tutorial texts.</summary>
    public ShapeContent Shape { get; }

    /// <summary>Whether the debug console collects lines; off unless debug.json turns it on.</summary>
    public bool DebugConsoleEnabled { get; }

    /// <summary>The classic match's speeds and curve, its effects, screens and the advertising settings.</summary>
    public ClassicContent Classic { get; }

    /// <summary>The achievements, leaderboards and events with their provider identifiers.</summary>
    public ServiceCatalog Services { get; }

    /// <summary>Texts, colours and tunables of the menu layer.</summary>
    public MenuContent Menu { get; }

    /// <summary>The shop screen's list positions and texts.</summary>
    public ShopScreenContent ShopScreen { get; private init; } = new();

    /// <summary>The level selection's strip positions and texts.</summary>
    public LevelSelectScreenContent LevelSelect { get; private init; } = new();

    /// <summary>The one palette of every menu, dialog, overlay and HUD (palette.json).</summary>
    public required Palette Palette { get; init; }

    /// <summary>The game music's notes and instruments.</summary>
    public MusicScore MusicScore { get; }

    /// <summary>The game music, synthesised from its notes the first time it is asked for.</summary>
    public AudioClip Music => music ??= MusicScore.Render();

    /// <summary>Loads and checks every content file in <paramref name="directory"/>.</summary>
    /// <exception cref="ContentException">A file is missing, is not valid JSON, or holds a bad value.</exception>
    public static GameContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (!Directory.Exists(directory))
        {
            throw new ContentException(directory, string.Empty, "the content directory does not exist");
        }

        var backgrounds = Read(directory, BackgroundContent.FileName, BackgroundContent.Read);
        var (max, prices) = Read(directory, NukeContent.FileName, NukeContent.Read);
        var levels = Read(directory, StoryContent.FileName, root => StoryContent.Read(root, backgrounds));
        var debug = Read(directory, DebugContent.FileName, DebugContent.Read);
        var shape = Read(directory, ShapeContent.FileName, ShapeContent.Read);
        var services = Read(directory, ServiceContent.FileName, ServiceContent.Read);
        var musicScore = Read(directory, MusicContent.FileName, MusicContent.Read);
        var menu = Read(directory, MenuContent.FileName, MenuContent.Read);
        var classic = Read(directory, ClassicContent.FileName, ClassicContent.Read);
        return new GameContent(backgrounds, max, prices, levels, debug, shape, services, musicScore, menu, classic)
        {
            ShopScreen = Read(directory, ShopScreenContent.FileName, ShopScreenContent.Read),
            LevelSelect = Read(directory, LevelSelectScreenContent.FileName, LevelSelectScreenContent.Read),
            Palette = Palette.Load(directory),
        };
    }

    /// <summary>The debug console is on when the content or the command line (--debug-console) turns it on.</summary>
    public bool DebugConsoleWith(bool commandLineFlag) => commandLineFlag || DebugConsoleEnabled;

    /// <summary>Fresh background records with the authored states; the pictures are painted once and shared.</summary>
    public Background[] CreateBackgrounds()
    {
        backgroundTextures ??= PaintBackgrounds();
        var result = new Background[backgrounds.Length];
        for (var i = 0; i < backgrounds.Length; i++)
        {
            result[i] = backgrounds[i].CreateBackground(backgroundTextures[i]);
        }

        return result;
    }

    /// <summary>Fresh story levels with the authored completion flags.</summary>
    public StoryLevel[] CreateStoryLevels()
    {
        var result = new StoryLevel[levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            result[i] = levels[i].CopyAuthored();
        }

        return result;
    }

    /// <summary>Gives the record its authored nuke maximum and price table.</summary>
    public void ConfigureGameState(GameState gameState)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        gameState.nukeMaxOutLevel = NukeMaxOutLevel;
        gameState.nukeUpgradePrices = (int[])nukeUpgradePrices.Clone();
    }

    private Texture[] PaintBackgrounds()
    {
        var textures = new Texture[backgrounds.Length];
        for (var i = 0; i < backgrounds.Length; i++)
        {
            textures[i] = BackgroundPainter.Paint(backgrounds[i].Recipe, name: backgrounds[i].Name);
        }

        return textures;
    }

    private static T Read<T>(string directory, string fileName, Func<ContentNode, T> read)
    {
        using var file = ContentFile.Open(directory, fileName);
        return read(file.Root);
    }
}
