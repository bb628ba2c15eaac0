/*
 * Times Scene.Step over 100 or 1000 objects, each carrying one Spinner whose Update makes a single
 * small rotation.
 */
using BenchmarkDotNet.Attributes;
using Spinshield.Engine;

namespace Spinshield.Benchmarks;

/// <summary>The bare frame: a scene of idle objects stepped once.</summary>
[MemoryDiagnoser]
public class SceneStepBenchmark
{
    private Scene scene = null!;

    [Params(100, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(1, new EngineLog(echo: false));
        for (var i = 0; i < Objects; i++)
        {
            scene.CreateObject("o" + i).AddComponent<Spinner>();
        }

        // Steps once before measuring, so that first-step work stays out of the timings.
        scene.Step(1 / 60f);
    }

    [Benchmark]
    public void Step() => scene.Step(1 / 60f);

    private sealed class Spinner : Component
    {
        protected override void Update()
        {
            // Only Z changes, growing by DeltaTime, so every measured step includes one rotation
            // write per object.
            var r = SceneObject.LocalEulerAnglesRaw;
            SceneObject.LocalEulerAngles = r with { Z = r.Z + DeltaTime };
        }
    }
}
