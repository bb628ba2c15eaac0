using System.Numerics;
using Spinshield.Engine;
using Spinshield.Presentation;

namespace Spinshield.Classic;

/// <summary>The visual of a fired charge: a sphere that grows from nothing for a fixed time, then vanishes.</summary>
public sealed class ShockWave : Component
{
    /// <summary>The growing sphere; hidden while idle.</summary>
    public SceneObject? sphere;

    /// <summary>Seconds the sphere grows before it is hidden.</summary>
    public float duration;

    /// <summary>Growth of the sphere's scale per second.</summary>
    public float speed;

    /// <summary>1 while the wave runs.</summary>
    public int state;

    public float shockwaveStartTime;

    /// <summary>Heard as the wave starts.</summary>
    public GameSounds? sounds;

    public void DeployShockwave()
    {
        if (sphere != null)
        {
            sphere.LocalScale = Vector3.One;
            sphere.Show();
            sphere.GetComponent<ShockwaveFade>()?.Apply();
        }

        state = 1;
        shockwaveStartTime = Time;
        sounds?.Shockwave();
    }

    protected override void Update()
    {
        if (state != 1)
        {
            return;
        }

        var e = Time - shockwaveStartTime;
        if (e > duration)
        {
            state = 0;
            sphere?.Hide();
        }
        else if (sphere != null)
        {
            var s = e * speed;
            sphere.LocalScale = new Vector3(s, s, s);
        }
    }
}
