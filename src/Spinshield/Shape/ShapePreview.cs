using System.Globalization;
using System.Numerics;
using System.Text;
using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Hosting;
using Spinshield.Engine.Rendering;
using Spinshield.SceneSetup;

namespace Spinshield.Shape;

/// <summary>
/// The shape on its own: a camera, a stand-in classic controller object (with the colour table and
/// the difficulty clock), the shape controller with its three shapes and the tutorial overlay.
/// Drive it with pointer events or an input script; <see cref="Dump"/> reports the controller.
/// </summary>
public sealed class ShapePreview : IScriptTarget
{
    private ShapePreview(Engine.Scene scene, ShapeParts parts, SceneObject gameController, ClassicGameInitializer classic, ColorMaterialReferencer colors, Camera camera)
    {
        Scene = scene;
        Parts = parts;
        GameController = gameController;
        Classic = classic;
        Colors = colors;
        Camera = camera;
    }

    public Engine.Scene Scene { get; }

    public ShapeParts Parts { get; }

    public ShapeInputController Controller => Parts.controller;

    public SceneObject GameController { get; }

    public ClassicGameInitializer Classic { get; }

    public ColorMaterialReferencer Colors { get; }

    public Camera Camera { get; }

    /// <param name="palette">The tutorial overlay's colours come from it.</param>
    /// <param name="cameraSize">Half the visible height in world units.</param>
    /// <param name="symbols">Puts the colour symbols on the sides; none when null.</param>
    public static ShapePreview Build(ShapeContent content, Palette palette, int seed = 0, EngineLog? log = null, float cameraSize = 5f, Presentation.SymbolKit? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(palette);
        var scene = new Engine.Scene(seed, log);
        var cameraObject = scene.CreateObject("MainCamera");
        cameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent(new Camera { Size = cameraSize });
        scene.MainCamera = camera;

        var gameController = scene.CreateObject("ClassicController");
        var colors = gameController.AddComponent(new ColorMaterialReferencer { materials = ShapeSceneBuilder.CreateMaterials(content) });
        var classic = gameController.AddComponent<ClassicGameInitializer>();

        var parts = ShapeSceneBuilder.Build(scene, content, colors.materials, TutorialHintColors.From(palette), gameController, symbols: symbols);
        return new ShapePreview(scene, parts, gameController, classic, colors, camera);
    }

    /// <summary>Starts the first-play tutorial as the classic launch does: counter to 0, overlay on, match paused.</summary>
    public void StartTutorial()
    {
        Controller.tutorialState = 0;
        Parts.tutorial.Init();
        GameController.Hide();
    }

    public bool Click(string label) => false;

    public string Dump()
    {
        var c = Controller;
        var sb = new StringBuilder(256);
        sb.Append(CultureInfo.InvariantCulture, $"{{\"frame\":{Scene.StepIndex},\"state\":{c.state},\"angle\":{c.SceneObject.LocalEulerAngles.Z:R},");
        sb.Append(CultureInfo.InvariantCulture, $"\"rest\":{c.bounceBackTargetAngle:R},\"shapeIndex\":{c.shapeIndex},\"tutorialState\":{c.tutorialState},");
        sb.Append(CultureInfo.InvariantCulture, $"\"tutorial\":{Parts.tutorial.state},\"matchActive\":{(GameController.ActiveSelf ? "true" : "false")}}}");
        return sb.ToString();
    }
}
