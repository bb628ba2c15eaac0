using System.Globalization;
using System.Text;
using Spinshield.Engine;
using Spinshield.Engine.Hosting;
using Spinshield.Engine.UI;
using Spinshield.Flow;

namespace Spinshield.SceneSetup;

/// <summary>The built game: its scene and the references the program around it needs.</summary>
public sealed class Game : IScriptTarget
{
    public Game(Spinshield.Engine.Scene scene) => Scene = scene;

    public Spinshield.Engine.Scene Scene { get; }

    public LoadingScreen? loadingScreen;

    public bool Click(string label) => false;

    public string Dump()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{Scene.StepIndex}");
        if (loadingScreen?.text != null)
        {
            sb.Append(",\"loadingText\":");
            sb.Append(System.Text.Json.JsonSerializer.Serialize(loadingScreen.text.Text));
        }

        sb.Append('}');
        return sb.ToString();
    }
}

/// <summary>Builds the one scene: every screen and playfield, hidden or shown as at start.</summary>
public static class GameSceneBuilder
{
    public static Game Build(GameOptions options, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        var scene = new Spinshield.Engine.Scene(options.Seed, log);
        var game = new Game(scene);
        var loading = scene.CreateObject("LoadingUI");
        var screen = loading.AddComponent<LoadingScreen>();
        var spinner = scene.CreateObject("LoadingShape", loading);
        spinner.AddComponent(new LoadingIco { speed = 180f });
        var buttons = scene.CreateObject("LoadingButtons", loading);
        var text = scene.CreateObject("LoadingText", loading).AddComponent<Label>();
        screen.loadingShape = spinner;
        screen.buttons = buttons;
        screen.text = text;
        screen.SetDefault();
        game.loadingScreen = screen;
        return game;
    }
}
