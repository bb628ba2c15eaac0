using System.Text;
using System.Text.Json;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Platform.GameServices;
using Spinshield.SceneSetup;
using Spinshield.Services;

namespace Spinshield.Tests.StartUp;

/// <summary>A fresh directory under the system's temporary folder, removed afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "spinshield-game-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}

/// <summary>
/// The real game, built by the real scene builder over the local services store in a temporary
/// data directory, stepped headless frame by frame.
/// </summary>
internal sealed class GameRig : IDisposable
{
    /// <summary>Loaded and painted once for every test: building a scene reuses it.</summary>
    public static readonly GameContent Content = LoadContent();

    private readonly bool ownsDirectory;

    public GameRig(string? dataDirectory = null, params string[] failures)
    {
        ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? new TempDirectory().Path;
        Log = new EngineLog(echo: false);
        Game = GameSceneBuilder.Build(new GameOptions { DataDirectory = DataDirectory, Failures = failures, Seed = 7, Headless = true, DebugConsole = true }, Log, Content);
    }

    public string DataDirectory { get; }

    public EngineLog Log { get; }

    public Game Game { get; }

    public Engine.Scene Scene => Game.Scene;

    public int MenuState => Game.MenuController.MenuState;

    public string ConsoleText => Game.Core.debugLogger.debugText!.Text;

    /// <summary>The bridge's console lines (the console is enabled in every rig).</summary>
    public string[] ConsoleLines => ConsoleText.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public string LoadingText => Game.LoadingScreen.text!.Text;

    public bool LoadingButtonsShown => Game.LoadingScreen.buttons!.ActiveSelf;

    public static GameRig Started(string? dataDirectory = null, params string[] failures)
    {
        var rig = new GameRig(dataDirectory, failures);
        rig.Frames(12);
        return rig;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count && !Scene.QuitRequested; i++)
        {
            Scene.Step(1f / 60f);
        }
    }

    /// <summary>Clicks a button as a script does and runs a few frames; false when no click could be made.</summary>
    public bool Click(string label, int frames = 4)
    {
        var clicked = Game.Click(label);
        Frames(frames);
        return clicked;
    }

    public void Back(int frames = 2)
    {
        Scene.Input.Queue(InputEventKind.KeyBack);
        Frames(frames);
    }

    public JsonElement Dump() => JsonDocument.Parse(Game.Dump()).RootElement;

    public void Dispose()
    {
        Game.Dispose();
        Log.Dispose();
        if (ownsDirectory && Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }

    // ---- the store, looked at and seeded directly ----

    public static void Seed(string dataDirectory, string saveText) => Seed(dataDirectory, Encoding.UTF8.GetBytes(saveText));

    public static void Seed(string dataDirectory, byte[] bytes)
    {
        using var db = ServicesDatabase.Open(dataDirectory);
        db.SavedGames.Commit(PlayServicesManager.SaveName, bytes);
    }

    public static string? StoredText(string dataDirectory)
    {
        using var db = ServicesDatabase.Open(dataDirectory);
        var record = db.SavedGames.Read(PlayServicesManager.SaveName);
        return record == null ? null : Encoding.UTF8.GetString(record.Data);
    }

    public static int Versions(string dataDirectory)
    {
        using var db = ServicesDatabase.Open(dataDirectory);
        return db.SavedGames.History(PlayServicesManager.SaveName).Count;
    }

    public static long EventCount(string dataDirectory, string id)
    {
        using var db = ServicesDatabase.Open(dataDirectory);
        return db.Events.Count(id);
    }

    private static GameContent LoadContent()
    {
        var content = GameContent.Load(GameContent.DefaultDirectory);
        content.CreateBackgrounds();
        _ = content.Music;
        return content;
    }
}
