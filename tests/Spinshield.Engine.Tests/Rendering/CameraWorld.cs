using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Tests.Rendering;

/// <summary>A portrait 1080 × 1920 scene with a main camera five units high, for the drawing tests.</summary>
internal static class CameraWorld
{
    public static Scene Make()
    {
        var scene = new Scene(1, new EngineLog(echo: false));
        scene.Input.ScreenWidth = 1080;
        scene.Input.ScreenHeight = 1920;
        var cam = scene.CreateObject("Camera");
        scene.MainCamera = cam.AddComponent(new Camera { Size = 5f });
        return scene;
    }
}
