using System.Text;
using System.Text.Json;
using Spinshield.Engine;
using Spinshield.Engine.Hosting;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.Services;
using Spinshield.State;

namespace Spinshield.SceneSetup;

/// <summary>
/// The built game: its scene, the parts the program around it needs, and what input scripts can
/// do with it (click a button by its label, dump the state). Owns the services client.
/// </summary>
public sealed class Game : IScriptTarget, IDisposable
{
    private readonly List<Action<Utf8JsonWriter>> dumpSections = new();

    internal Game(SceneParts parts)
    {
        Parts = parts;
    }

    public SceneParts Parts { get; }

    public Engine.Scene Scene => Parts.scene;

    public MenuController MenuController => Parts.menuController!;

    public GameState GameState => Parts.gameState!;

    public PlayServicesManager PlayServicesManager => Parts.playServicesManager!;

    public LocalGameServicesClient ServicesClient => Parts.servicesClient!;

    public LoadingScreen LoadingScreen => Parts.loadingScreen!;

    /// <summary>Adds fields to every dump (a screen's or a mode's own state), written after the common ones.</summary>
    public void AddDumpSection(Action<Utf8JsonWriter> section)
    {
        ArgumentNullException.ThrowIfNull(section);
        dumpSections.Add(section);
    }

    /// <summary>
    /// Presses and releases the pointer on the middle of the shown, interactable button with that
    /// label, as a player would, in the coming frame. False when there is none or something covers it.
    /// </summary>
    public bool Click(string label)
    {
        var button = Scene.Canvas.FindButton(label);
        if (button == null)
        {
            return false;
        }

        var centre = Scene.Canvas.GetCanvasRect(button.SceneObject).Center;
        if (!Reaches(Scene.Canvas.HitTest(centre), button.SceneObject))
        {
            Scene.Log.Write($"\"{label}\" is covered by {Scene.Canvas.HitTest(centre)?.Name ?? "nothing"} at {centre}; the click does not reach it");
            return false;
        }

        var at = Scene.Canvas.ReferenceToScreen(centre);
        // Press now and release in the next frame, as a finger does: a press and release in one frame
        // would also reach the screen behind the button once it has switched (a tap on a fresh match).
        Scene.Input.Queue(InputEventKind.PointerDown, at.X, at.Y);
        Scene.Input.QueueForFollowingFrame(new InputEvent(InputEventKind.PointerUp, at));
        return true;
    }

    public string Dump()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            var record = GameState;
            json.WriteStartObject();
            json.WriteNumber("frame", Scene.StepIndex);
            json.WriteNumber("menuState", MenuController.MenuState);
            json.WriteNumber("coins", record.coins);
            json.WriteNumber("gems", record.gems);
            json.WriteNumber("tutorialCompleted", record.tutorialCompleted);
            json.WriteNumber("nukeUpgradeLevel", record.nukeUpgradeLevel);
            json.WriteNumber("soundEnabled", record.soundEnabled);
            json.WriteString("loadingText", LoadingScreen.text?.Text ?? string.Empty);
            json.WriteString("debugConsole", Parts.debugLogger?.debugText?.Text ?? string.Empty);
            json.WriteBoolean("musicPlaying", Parts.gameMusic?.IsPlaying ?? false);
            json.WriteBoolean("musicMuted", Parts.gameMusic?.Muted ?? false);
            var overlay = Parts.servicesOverlay?.Current;
            if (overlay == null)
            {
                json.WriteNull("servicesScreen");
            }
            else
            {
                json.WriteString("servicesScreen", overlay == GameServicesScreen.Achievements ? "achievements" : "leaderboards");
            }

            foreach (var section in dumpSections)
            {
                section(json);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose() => Parts.servicesClient?.Dispose();

    private static bool Reaches(SceneObject? hit, SceneObject button)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o == button)
            {
                return true;
            }

            if (o.GetComponent<Engine.UI.Button>() != null)
            {
                return false;
            }
        }

        return false;
    }
}
