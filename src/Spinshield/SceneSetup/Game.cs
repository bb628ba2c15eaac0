using System.Text;
using System.Text.Json;
using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Hosting;
using Spinshield.Flow;
using Spinshield.Platform.GameServices;
using Spinshield.Services;
using Spinshield.Shop;
using Spinshield.State;
using Spinshield.Story;

namespace Spinshield.SceneSetup;

/// <summary>
/// The built game: its scene, what each builder made (by name, for the program around it and for
/// tests), and what input scripts can do with it (click a button by its label, dump the state).
/// Owns the services client.
/// </summary>
public sealed class Game : IScriptTarget, IDisposable
{
    private readonly List<Action<Utf8JsonWriter>> dumpSections = new();
    private readonly List<Shape.ShapeInputController> shapes = new();

    internal Game()
    {
    }

    public required Engine.Scene Scene { get; init; }

    public required GameContent Content { get; init; }

    /// <summary>The camera, backdrop, record, services bridge and client, music and debug logger.</summary>
    public required CoreParts Core { get; init; }

    public required MenuController MenuController { get; init; }

    public required MainMenuScreen MainMenu { get; init; }

    public required ShopScreen Shop { get; init; }

    public required LevelSelectScreen LevelSelect { get; init; }

    public required ClassicScreens ClassicScreens { get; init; }

    public required Advertising Advertising { get; init; }

    public required LoadingScreenParts Loading { get; init; }

    public required GameServicesOverlay ServicesOverlay { get; init; }

    /// <summary>The notice of a failed save and the question before quitting with progress not saved.</summary>
    public required SaveNoticeParts SaveNotice { get; init; }
    /// <summary>The settings screen, the pause, the frame-time readout and the focus ring.</summary>
    public required DesktopParts Desktop { get; init; }

    /// <summary>The modes' playfields, in scene order (see <see cref="GameSceneBuilder.Playfields"/>).</summary>
    public required IReadOnlyList<IPlayfield> Playfields { get; init; }

    public ClassicPlayfield Classic => Playfield<ClassicPlayfield>();

    /// <summary>Records every classic match and story level (set once the scene stands).</summary>
    public Replays.RunRecorder Recorder { get; internal set; } = null!;

    /// <summary>The daily challenge, the list of kept runs and the replay viewer.</summary>
    public Replays.ReplayScreens Replays { get; internal set; } = null!;

    public GameState GameState => Core.gameState;

    public PlayServicesManager PlayServicesManager => Core.playServicesManager;

    public LocalGameServicesClient ServicesClient => Core.servicesClient;

    public LoadingScreen LoadingScreen => Loading.loadingScreen;

    /// <summary>The playfield of a mode by its type.</summary>
    /// <exception cref="InvalidOperationException">No registered builder made one.</exception>
    public T Playfield<T>()
        where T : class, IPlayfield => FindPlayfield<T>(Playfields);

    /// <exception cref="InvalidOperationException">No registered builder made one.</exception>
    internal static T FindPlayfield<T>(IReadOnlyList<IPlayfield> playfields)
        where T : class, IPlayfield
    {
        foreach (var p in playfields)
        {
            if (p is T found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"The scene has no {typeof(T).Name}: its mode's builder is not registered in GameSceneBuilder.Playfields.");
    }

    /// <summary>Adds fields to every dump (a screen's or a mode's own state), written after the common ones.</summary>
    public void AddDumpSection(Action<Utf8JsonWriter> section)
    {
        ArgumentNullException.ThrowIfNull(section);
        dumpSections.Add(section);
    }

    /// <summary>Names a mode's shape, so a dump reads the shape in play whatever the mode.</summary>
    public void AddShape(Shape.ShapeInputController shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        shapes.Add(shape);
    }

    /// <summary>The shape shown in a running mode; else the first one named (the classic match's).</summary>
    public Shape.ShapeInputController? ShapeInPlay()
    {
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].SceneObject.ActiveInHierarchy)
            {
                return shapes[i];
            }
        }

        return shapes.Count > 0 ? shapes[0] : null;
    }

    /// <summary>
    /// Presses and releases the pointer on the middle of the shown, interactable button with that
    /// label, as a player would, in the coming frame. False when there is none or something covers it.
    /// </summary>
    public bool Click(string label)
    {
        // Of the buttons with the label, the first one on screen that a press at its middle reaches
        // (one scrolled out of view, or covered, is not pressed).
        var canvas = Scene.Canvas;
        var candidates = new List<Engine.UI.Button>();
        canvas.FindButtons(label, candidates);
        if (candidates.Count == 0)
        {
            return false;
        }

        var screen = canvas.ScreenRectInReference;
        foreach (var button in candidates)
        {
            var centre = canvas.GetCanvasRect(button.SceneObject).Center;
            if (!screen.Contains(centre) || !Reaches(canvas.HitTest(centre), button.SceneObject))
            {
                continue;
            }

            var at = canvas.ReferenceToScreen(centre);
            // Press now and release in the next frame, as a finger does: a press and release in one frame
            // would also reach the screen behind the button once it has switched (a tap on a fresh match).
            Scene.Input.Queue(InputEventKind.PointerDown, at.X, at.Y);
            Scene.Input.QueueForFollowingFrame(new InputEvent(InputEventKind.PointerUp, at));
            return true;
        }

        var first = canvas.GetCanvasRect(candidates[0].SceneObject).Center;
        Scene.Log.Write($"\"{label}\" is off screen or covered by {canvas.HitTest(first)?.Name ?? "nothing"} at {first}; the click does not reach it");
        return false;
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
            json.WriteString("debugConsole", Core.debugLogger.debugText?.Text ?? string.Empty);
            json.WriteBoolean("musicPlaying", Core.gameMusic.IsPlaying);
            json.WriteBoolean("musicMuted", Core.gameMusic.Muted);
            json.WriteBoolean("paused", Scene.Paused);
            var overlay = ServicesOverlay.Current;
            if (overlay == null)
            {
                json.WriteNull("servicesScreen");
            }
            else
            {
                json.WriteString("servicesScreen", overlay == GameServicesScreen.Achievements ? "achievements" : "leaderboards");
            }

            if (SaveNotice.saveNotice.NoticeText is { } notice)
            {
                json.WriteString("saveNotice", notice);
            }
            else
            {
                json.WriteNull("saveNotice");
            }

            json.WriteBoolean("unsavedChanges", PlayServicesManager.UnsavedChanges);

            foreach (var section in dumpSections)
            {
                section(json);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose()
    {
        // The online client's sending thread stops first; what it had not sent stays kept for the next run.
        Core.onlineServices?.Dispose();
        Core.servicesClient.Dispose();
    }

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
