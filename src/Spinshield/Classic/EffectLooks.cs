using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Presentation;

namespace Spinshield.Classic;

/// <summary>Fades the shockwave's ring as it grows, so it thins out instead of stopping hard.</summary>
public sealed class ShockwaveFade : Component
{
    public Renderer? ring;

    /// <summary>The scale at which the ring has faded out.</summary>
    public float fadeScale = 12f;

    public Color color = Color.White;

    /// <summary>With reduce flashes on, the ring is never more opaque than <see cref="gentleOpacity"/>.</summary>
    public SettingsController? settings;

    public float gentleOpacity = 1f;

    protected override void Update() => Apply();

    /// <summary>Sets the ring's look for its scale now (also when the wave is just shown, before its first frame).</summary>
    public void Apply()
    {
        if (ring == null)
        {
            return;
        }

        var s = SceneObject.LocalScale.X;
        var left = Math.Clamp(1f - (s / fadeScale), 0f, 1f);
        ring.Tint = color.WithAlpha(Gentle(settings, color.A * left * left, gentleOpacity));
    }

    /// <summary>An effect's opacity, kept to the gentle one while reduce flashes is on.</summary>
    internal static float Gentle(SettingsController? settings, float opacity, float gentle) =>
        settings != null && settings.current.ReduceFlashes ? MathF.Min(opacity, gentle) : opacity;
}

/// <summary>
/// A caught ball's pop: a ring of the ball's colour that widens and fades over its short life, and
/// is removed once that is over (the frame its age first exceeds the life, as a self-destruct of the
/// same life would remove it). One Update a pop a frame: a field of pops is walked once.
/// </summary>
public sealed class PopLook : Component
{
    public Renderer? ring;

    /// <summary>Scale the ring reaches at the end of its life.</summary>
    public float endScale = 3f;

    public float lifeTime = 0.3f;

    /// <summary>With reduce flashes on, the pop is never more opaque than <see cref="gentleOpacity"/>.</summary>
    public SettingsController? settings;

    public float gentleOpacity = 1f;

    private float startTime;

    protected override void Start()
    {
        startTime = Time;
        Apply(0f);
    }

    protected override void Update()
    {
        var age = Time - startTime;
        Apply(Math.Clamp(age / lifeTime, 0f, 1f));
        if (age > lifeTime)
        {
            Scene.Destroy(SceneObject);
        }
    }

    private void Apply(float t)
    {
        var eased = Shading.EaseOut(t);
        var s = 1f + ((endScale - 1f) * eased);
        SceneObject.LocalScale = new Vector3(s, s, 1f);
        if (ring != null)
        {
            ring.Tint = Color.White.WithAlpha(ShockwaveFade.Gentle(settings, 1f - t, gentleOpacity));
        }
    }
}

/// <summary>On the ball: when it meets a side it leaves a pop of its own colour where it was.</summary>
public sealed class BallPop : Component
{
    private const string ShapeTag = "Shape";

    public Template? pop;

    /// <summary>The ball's disc, given by the template that builds the ball (looked up when not given).</summary>
    public Renderer? own;

    protected override void OnContactBegin(in Engine.Physics.Contact contact)
    {
        if (pop == null || contact.Other.Tag != ShapeTag)
        {
            return;
        }

        var made = Scene.Create(pop, SceneObject.Position);
        var look = made.GetComponentInChildren<Renderer>();
        var own = this.own ?? SceneObject.GetComponentInChildren<Renderer>();
        if (look != null && own != null)
        {
            look.Material = own.Material;
        }
    }
}
