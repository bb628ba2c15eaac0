using System.Text;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;

namespace Spinshield.Tests.Shop;

/// <summary>
/// The real game started headless over the real local services store in a temporary data
/// directory: content, scene, bridge and menu as the program builds them. The directory outlives a
/// game, so a second start finds what the first one saved.
/// </summary>
internal sealed class StartedGame : IDisposable
{
    private StartedGame(string directory, Game game)
    {
        Directory = directory;
        Game = game;
    }

    public string Directory { get; }

    public Game Game { get; private set; }

    public Engine.Scene Scene => Game.Scene;

    public Spinshield.State.GameState State => Game.GameState;

    /// <summary>A fresh data directory, holding <paramref name="saveText"/> as the saved game when given.</summary>
    public static StartedGame Start(string? saveText = null, int width = 1080, int height = 1920)
    {
        var directory = Path.Combine(Path.GetTempPath(), "spinshield-shop-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(directory);
        if (saveText != null)
        {
            var file = Path.Combine(directory, "import.txt");
            File.WriteAllText(file, saveText);
            var error = new StringWriter();
            Assert.True(new SaveCommands(directory, new StringWriter(), error).Import(file) == 0, error.ToString());
        }

        return new StartedGame(directory, Boot(directory, width, height));
    }

    /// <summary>Quits and starts the game again on the same data directory.</summary>
    public void Restart()
    {
        Game.Dispose();
        Game = Boot(Directory, Scene.Input.ScreenWidth, Scene.Input.ScreenHeight);
    }

    /// <summary>The bytes of the cloud save as they stand in the store.</summary>
    public string CloudSave()
    {
        var file = Path.Combine(Directory, "export.txt");
        Assert.Equal(0, new SaveCommands(Directory, new StringWriter(), new StringWriter()).Export(file));
        return Encoding.UTF8.GetString(File.ReadAllBytes(file));
    }

    public string Record => Encoding.UTF8.GetString(State.Serialize());

    public void Frames(int count = 2)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Step(1f / 60f);
        }
    }

    /// <summary>Clicks the shown button with that label as a player would; fails when there is none to reach.</summary>
    public void Click(string label)
    {
        Assert.True(Game.Click(label), $"no reachable button \"{label}\"");

        // Room for the save's open and commit to complete.
        Frames(6);
    }

    public void Tap(SceneObject target)
    {
        var at = Scene.Canvas.GetScreenRect(target).Center;
        Scene.Input.Queue(InputEventKind.PointerDown, at.X, at.Y);
        Scene.Input.Queue(InputEventKind.PointerUp, at.X, at.Y);
        Frames(6);
    }

    /// <summary>Drags the pointer from the middle of an object by a distance in screen pixels, in steps.</summary>
    public void Drag(SceneObject from, float dx, float dy)
    {
        var at = Scene.Canvas.GetScreenRect(from).Center;
        Scene.Input.Queue(InputEventKind.PointerDown, at.X, at.Y);
        Frames(1);
        for (var i = 1; i <= 10; i++)
        {
            Scene.Input.Queue(InputEventKind.PointerMove, at.X + (dx * i / 10f), at.Y + (dy * i / 10f));
            Frames(1);
        }

        Scene.Input.Queue(InputEventKind.PointerUp, at.X + dx, at.Y + dy);
        Frames();
    }

    public void Back()
    {
        Scene.Input.Queue(InputEventKind.KeyBack);
        Frames();
    }

    public T Component<T>(string objectName)
        where T : Component => Scene.Find(objectName)!.GetComponent<T>()!;

    public void Dispose()
    {
        Game.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static Game Boot(string directory, int width, int height)
    {
        var options = new GameOptions { Headless = true, Seed = 5, DataDirectory = directory, ScreenWidth = width, ScreenHeight = height };
        var game = GameSceneBuilder.Build(options, new EngineLog(echo: false));
        for (var i = 0; i < 600 && game.MenuController.MenuState != Spinshield.Flow.MenuController.StateMainMenu; i++)
        {
            game.Scene.Step(1f / 60f);
        }

        Assert.Equal(Spinshield.Flow.MenuController.StateMainMenu, game.MenuController.MenuState);
        return game;
    }
}
