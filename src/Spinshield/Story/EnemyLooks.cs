using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.Story;

/// <summary>An enemy's picture bobs gently where it hovers; its body and collider stay put.</summary>
public sealed class EnemyHover : Component
{
    /// <summary>Height of the bob, in world units.</summary>
    public float amplitude = 0.04f;

    /// <summary>Bobs per second.</summary>
    public float frequency = 0.8f;

    private float phase;

    protected override void Start()
    {
        // Neighbours bob out of step, by where they stand on the line.
        var x = SceneObject.Position.X;
        phase = x * 2.1f;
    }

    protected override void Update()
    {
        var y = amplitude * MathF.Sin(phase + (Time * frequency * MathF.Tau));
        SceneObject.LocalPosition = new Vector3(0f, y, 0f);
    }
}

/// <summary>A glow at a muzzle: it swells as the next shot comes due and flashes as the ball leaves.</summary>
public sealed class EnemyChargeGlow : Component
{
    public EnemyGunner? gunner;

    public Renderer? glow;

    protected override void Update()
    {
        if (gunner == null || glow == null)
        {
            return;
        }

        if (!gunner.weaponsEnabled || !gunner.InPosition)
        {
            glow.Tint = Color.Clear;
            return;
        }

        var c = gunner.Charge;
        var a = c < 0.04f ? 1f - (c / 0.04f) : c * c * c * c;
        var s = 0.55f + (0.65f * MathF.Max(a, c));
        SceneObject.LocalScale = new Vector3(s, s, 1f);
        glow.Tint = Color.White.WithAlpha(0.95f * a);
    }
}

/// <summary>A fresh shield's plate swells into place instead of appearing at once.</summary>
public sealed class ShieldRaise : Component
{
    /// <summary>Seconds the plate takes to swell.</summary>
    public float duration = 0.22f;

    private float startTime;

    protected override void Start()
    {
        startTime = Time;
        Apply(0f);
    }

    protected override void Update() => Apply(Math.Clamp((Time - startTime) / duration, 0f, 1f));

    private void Apply(float t)
    {
        var eased = Presentation.Shading.EaseOut(t);
        SceneObject.LocalScale = new Vector3(0.3f + (0.7f * eased), 0.6f + (0.4f * eased), 1f);
    }
}
