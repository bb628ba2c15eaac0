using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Hosting;
using Spinshield.SceneSetup;
using Spinshield.Shape;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Shape;

/// <summary>
/// The shape on its own in a real scene, fed with pointer events one frame at a time. The feel
/// values are fixed here, not read from the content, so the thresholds under test stay put.
/// </summary>
internal sealed class ShapeRig
{
    public const float Dt = 1f / 60f;
    public const float Radius = 300f;

    public ShapeRig(int sides = 4, int seed = 1)
    {
        var content = ShapeContent.Load(GameContent.DefaultDirectory) with
        {
            controller = new()
            {
                bounceBackTime = 0.2f,
                flickSpeed = 300f,
                tapTime = 0.25f,
                safeTapAngle = 20f,
                swipeMinAngle = 10f,
                shapeTurnAngles = new[] { 180f, 120f, 90f },
            },
        };
        Preview = ShapePreview.Build(content, TestContent.Shipped.Palette, seed, new EngineLog(echo: false));
        Scene.Input.ScreenWidth = 1080;
        Scene.Input.ScreenHeight = 1920;
        Step();
        Controller.Initialize(sides);
    }

    public ShapePreview Preview { get; }

    public Engine.Scene Scene => Preview.Scene;

    public ShapeInputController Controller => Preview.Controller;

    /// <summary>The current angle as the controller reads it back, in [0, 360).</summary>
    public float Angle => Controller.SceneObject.LocalEulerAngles.Z;

    public float Rest => Controller.bounceBackTargetAngle;

    public Vector2 Centre => new(540f, 960f);

    /// <summary>Screen point at the given angle counter-clockwise from straight up about the centre.</summary>
    public Vector2 At(float degrees, float radius = Radius) => Centre + (ShapeAngles.Direction(degrees) * radius);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(Dt);
        }
    }

    public void Down(Vector2 p) => Scene.Input.Queue(InputEventKind.PointerDown, p.X, p.Y);

    public void Move(Vector2 p) => Scene.Input.Queue(InputEventKind.PointerMove, p.X, p.Y);

    public void Up() => Scene.Input.Queue(InputEventKind.PointerUp);

    public void Key(InputEventKind key) => Scene.Input.Queue(key);

    /// <summary>A press and a release in the same frame at a screen point.</summary>
    public void Tap(Vector2 p)
    {
        Down(p);
        Up();
        Step();
    }

    /// <summary>Presses at angle from, then moves to angle to in equal steps, one a frame, and holds still for holdFrames.</summary>
    public void Drag(float from, float to, int frames, int holdFrames = 0)
    {
        Down(At(from));
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Move(At(from + ((to - from) * i / frames)));
            Step();
        }

        for (var i = 0; i < holdFrames; i++)
        {
            Move(At(to));
            Step();
        }
    }

    /// <summary>Lets the settling animation run out.</summary>
    public void Settle() => Step(30);

    /// <summary>Runs an input script through the headless host and returns its dumps.</summary>
    public string[] RunScript(string script, int frames = 0)
    {
        var output = new StringWriter();
        HeadlessHost.Run(Scene, new HeadlessOptions
        {
            Frames = frames,
            Script = InputScript.Parse(script),
            Target = Preview,
            Output = output,
        });
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
