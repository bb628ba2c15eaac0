using System.Numerics;
using Spinshield.Classic;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.SceneSetup;
using Spinshield.Shape;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Classic;

/// <summary>
/// The classic playfield on its own in a real scene with physics: camera, shape, spawners, balls,
/// meter and shockwave, built from the shipped content. Timing tests set their own curve.
/// </summary>
internal sealed class ClassicRig
{
    public const float Dt = 1f / 60f;

    public ClassicRig(int seed = 1)
    {
        Content = TestContent.Shipped.Classic;
        ShapeContent = TestContent.Shipped.Shape;
        Log = new EngineLog(echo: false);
        Scene = new Engine.Scene(seed, Log);
        TestContent.Camera(Scene);
        View = Scene.CreateObject("ClassicGameView");
        ControllerObject = Scene.CreateObject("ClassicGameController");
        Ui = Scene.CreateObject("ClassicGameUI");
        Ui.AddComponent<UIElement>().Stretch();
        Field = ClassicSceneBuilder.Build(Scene, Content, ShapeContent, View, ControllerObject, Ui, TestContent.Shipped.Palette);
        Match.maxCharge = 3;
        Step();
    }

    public ClassicContent Content { get; }

    public ShapeContent ShapeContent { get; }

    public EngineLog Log { get; }

    public Engine.Scene Scene { get; }

    public SceneObject View { get; }

    public SceneObject ControllerObject { get; }

    public SceneObject Ui { get; }

    public ClassicPlayfield Field { get; }

    public ClassicGameInitializer Match => Field.initializer;

    public int Balls => Scene.CountWithTag(ClassicGameInitializer.BallTag);

    /// <summary>No ball is released by the match itself (the curve's rate is tiny).</summary>
    public void Quiet()
    {
        Match.transitionCurve = Curve.Constant(1e-6f);
        Match.lastSpawn = Scene.Clock.Time;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(Dt);
        }
    }

    /// <summary>Steps until the condition holds; false after the given number of frames.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Step();
        }

        return done();
    }

    /// <summary>The side of the active shape whose colour index is <paramref name="color"/> (sides k have colour k + 1).</summary>
    public ClassicShapeInfo Side(int sides, int index) => Field.shape.receivers[sides - 2].subShapes[index];

    public ClassicSpawner Spawner(int i) => Match.spawners[i].GetComponent<ClassicSpawner>()!;

    /// <summary>Makes side <paramref name="index"/> the only charge side.</summary>
    public void ChargeSide(int sides, int index)
    {
        var subs = Field.shape.receivers[sides - 2].subShapes;
        for (var i = 0; i < subs.Length; i++)
        {
            subs[i].charge = i == index;
        }
    }

    public int LogCount(string line) => Log.Lines.Count(l => l.Contains(line, StringComparison.Ordinal));
}
