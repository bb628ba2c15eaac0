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
    private AudioClip[]? catchSounds;
    private Dictionary<string, (AudioClip Clip, int Voices)>? effectSounds;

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

    /// <summary>The replays' and the daily challenge's texts.</summary>
    public required Spinshield.Replays.ReplayContent Replays { get; init; }
    public required SoundBook Sounds { get; init; }
    public required DesktopContent Desktop { get; init; }

    /// <summary>The catches by colour, synthesised the first time they are asked for.</summary>
    public AudioClip[] CatchSounds => catchSounds ??= Sounds.RenderCatches();

    /// <summary>The other effects by name, synthesised the first time they are asked for.</summary>
    public IReadOnlyDictionary<string, (AudioClip Clip, int Voices)> EffectSounds => effectSounds ??= Sounds.RenderEffects();

    /// <summary>The story match as played: spawn line, enemies, ball, looks and panel texts.</summary>
    public required StoryMatchContent StoryMatch { get; init; }

    /// <summary>The directory the content was loaded from.</summary>
    public string? SourceDirectory { get; init; }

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

        // The files are independent and reading one is mostly the serializer learning its record
        // types, so they load side by side; results are taken in file order, so a broken file is
        // reported exactly as a one-by-one load would report it.
        var backgroundsFile = Task.Run(() => BackgroundsContent.Load(directory));
        var nuke = Task.Run(() => NukeContent.Load(directory));
        var story = Task.Run(() => StoryContent.Load(directory));
        var debug = Task.Run(() => DebugContent.Load(directory));
        var shape = Task.Run(() => ShapeContent.Load(directory));
        var services = Task.Run(() => ServiceCatalog.Load(directory));
        var musicScore = Task.Run(() => MusicScore.Load(directory));
        var menu = Task.Run(() => MenuContent.Load(directory));
        var classic = Task.Run(() => ClassicContent.Load(directory));
        var shopScreen = Task.Run(() => ShopScreenContent.Load(directory));
        var levelSelect = Task.Run(() => LevelSelectScreenContent.Load(directory));
        var palette = Task.Run(() => Palette.Load(directory));
        var puzzle = Task.Run(() => PuzzleContent.Load(directory));
        var saveNotice = Task.Run(() => SaveNoticeContent.Load(directory));
        var replays = Task.Run(() => Spinshield.Replays.ReplayContent.Load(directory));
        var storyMatch = Task.Run(() => StoryMatchContent.Load(directory));
        var sounds = Task.Run(() => SoundBook.Load(directory));
        var desktop = Task.Run(() => DesktopContent.Load(directory));

        var backgrounds = Take(backgroundsFile).backgrounds;
        return new GameContent
        {
            Backgrounds = backgrounds,
            Nuke = Take(nuke),
            Levels = Take(story).CreateLevels(backgrounds),
            Debug = Take(debug),
            Shape = Take(shape),
            Services = Take(services),
            MusicScore = Take(musicScore),
            Menu = Take(menu),
            Classic = Take(classic),
            ShopScreen = Take(shopScreen),
            LevelSelect = Take(levelSelect),
            Palette = Take(palette),
            Puzzle = Take(puzzle),
            SaveNotice = Take(saveNotice),
            Replays = Take(replays),
            StoryMatch = Take(storyMatch),
            Sounds = Take(sounds),
            Desktop = Take(desktop),
            SourceDirectory = Path.GetFullPath(directory),
        };
    }

    /// <summary>The loaded file, or its own ContentException rather than a wrapper around it.</summary>
    private static T Take<T>(Task<T> load) => load.GetAwaiter().GetResult();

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
