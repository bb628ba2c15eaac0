using Spinshield.Engine;

namespace Spinshield.Presentation;

/// <summary>Fits the main camera once, when it first becomes active.</summary>
public sealed class CameraInitializer : Component
{
    protected override void Start()
    {
        var camera = Scene.MainCamera ?? throw new InvalidOperationException("The scene has no main camera to fit.");
        var fit = camera.SceneObject.GetComponent<CameraFixRatio>() ?? throw new InvalidOperationException("The main camera has no CameraFixRatio.");
        fit.FixRatio();
    }
}
