using Spinshield.Classic;
using Spinshield.Data;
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

namespace Spinshield.SceneSetup;

/// <summary>
/// Every authored value the game reads from its content directory, loaded and checked once at
/// start-up. A bad file stops the start-up with a <see cref="ContentException"/> naming the file and the field.
/// The files are the records that register themselves in <see cref="ContentCatalog"/> from their own
/// files; a new one is found here by <see cref="Get{T}"/> with nothing to add. It sits with the
/// scene, which assembles the modes, so the reading in data/ knows no mode.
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

    /// <summary>Every registered record, by its type.</summary>
    private Dictionary<Type, object> Records { get; init; } = new();

    /// <summary>A content file's record, as loaded: <c>content.Get&lt;PuzzleContent&gt;()</c>.</summary>
    /// <exception cref="InvalidOperationException">The record does not register itself in its file.</exception>
    public T Get<T>()
        where T : ContentFile<T> =>
        Records.TryGetValue(typeof(T), out var record)
            ? (T)record
            : throw new InvalidOperationException($"{typeof(T).Name} is not among the loaded content: its file registers it with ContentCatalog.Add.");

    // Short names for the records the game reads most; any other record is Get<T>().
    public NukeContent Nuke => Get<NukeContent>();

    public DebugContent Debug => Get<DebugContent>();

    public ShapeContent Shape => Get<ShapeContent>();

    public ClassicContent Classic => Get<ClassicContent>();

    public ServiceCatalog Services => Get<ServiceCatalog>();

    public MenuContent Menu => Get<MenuContent>();

    public ShopScreenContent ShopScreen => Get<ShopScreenContent>();

    public LevelSelectScreenContent LevelSelect => Get<LevelSelectScreenContent>();

    public MusicScore MusicScore => Get<MusicScore>();

    public Palette Palette => Get<Palette>();

    public PuzzleContent Puzzle => Get<PuzzleContent>();

    public SaveNoticeContent SaveNotice => Get<SaveNoticeContent>();

    /// <summary>The replays' and the daily challenge's texts.</summary>
    public Spinshield.Replays.ReplayContent Replays => Get<Spinshield.Replays.ReplayContent>();

    public SoundBook Sounds => Get<SoundBook>();

    public DesktopContent Desktop => Get<DesktopContent>();

    /// <summary>The catches by colour, synthesised the first time they are asked for.</summary>
    public AudioClip[] CatchSounds => catchSounds ??= Sounds.RenderCatches();

    /// <summary>The other effects by name, synthesised the first time they are asked for.</summary>
    public IReadOnlyDictionary<string, (AudioClip Clip, int Voices)> EffectSounds => effectSounds ??= Sounds.RenderEffects();

    /// <summary>The story match as played: spawn line, enemies, ball, looks and panel texts.</summary>
    public StoryMatchContent StoryMatch => Get<StoryMatchContent>();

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

        // The files are independent, so they load side by side; results are taken in file-name
        // order, so a broken file is reported exactly as a one-by-one load would report it.
        var entries = ContentCatalog.Records.Where(e => e.Record.Assembly == typeof(GameContent).Assembly).ToList();
        var loads = new Task<object>[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var load = entries[i].Load;
            loads[i] = Task.Run(() => load(directory));
        }

        var records = new Dictionary<Type, object>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            records[entries[i].Record] = Take(loads[i]);
        }

        var backgrounds = ((BackgroundsContent)records[typeof(BackgroundsContent)]).backgrounds;
        return new GameContent
        {
            Records = records,
            Backgrounds = backgrounds,
            Levels = ((StoryContent)records[typeof(StoryContent)]).CreateLevels(backgrounds),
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
