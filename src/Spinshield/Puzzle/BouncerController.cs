using Spinshield.Engine;

namespace Spinshield.Puzzle;

/// <summary>
/// The bouncers: hidden until deployed, then shown until <see cref="deployDuration"/> seconds
/// (strictly) after the last deployment; deploying again while up restarts the period.
/// </summary>
public sealed class BouncerController : Component
{
    public SceneObject[] bouncers = Array.Empty<SceneObject>();

    /// <summary>Seconds the bouncers stay up after the last deployment.</summary>
    public float deployDuration;

    private float lastDeployTime;

    private bool deployed;

    public bool Deployed => deployed;

    /// <summary>Game-clock time of the last deployment.</summary>
    public float LastDeployTime => lastDeployTime;

    public void DeployBouncers()
    {
        for (var i = 0; i < bouncers.Length; i++)
        {
            bouncers[i].Show();
        }

        lastDeployTime = Time;
        deployed = true;
    }

    /// <summary>Takes the bouncers down at once (a board made afresh starts without them).</summary>
    public void Retract()
    {
        deployed = false;
        for (var i = 0; i < bouncers.Length; i++)
        {
            bouncers[i].Hide();
        }
    }

    protected override void Update()
    {
        if (!deployed || !(Time > lastDeployTime + deployDuration))
        {
            return;
        }

        deployed = false;
        for (var i = 0; i < bouncers.Length; i++)
        {
            bouncers[i].Hide();
        }
    }
}
