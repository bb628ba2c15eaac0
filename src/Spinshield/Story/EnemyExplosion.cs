using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.Story;

/// <summary>
/// The burst where an enemy dies (or a shield breaks): a ring of the enemy's colour that widens and
/// fades, and sparks that fly out and dim from white to the colour. It removes itself at the end.
/// </summary>
public sealed class EnemyExplosion : Component
{
    public Renderer? ring;

    /// <summary>The first bright flash, gone in a quarter of the burst.</summary>
    public Renderer? flash;

    public Renderer[] sparks = [];

    /// <summary>Pieces of what broke: they fly less far than the sparks and tumble.</summary>
    public Renderer[] shards = [];

    /// <summary>Each shard's direction, unit length, and its turn per second (degrees).</summary>
    public Vector3[] shardMotion = [];

    /// <summary>Each spark's direction, unit length, same order as <see cref="sparks"/>.</summary>
    public Vector2[] directions = [];

    public float lifeTime = 0.6f;

    public float endScale = 3f;

    /// <summary>How far the sparks fly.</summary>
    public float reach = 1.5f;

    /// <summary>The colour of what died; set by whoever made the burst.</summary>
    public Color color = Color.White;

    /// <summary>How bright the first flash is, 0 … 1 (gentler with reduce flashes).</summary>
    public float flashStrength = 1f;

    public float startTime;

    protected override void Start()
    {
        startTime = Time;
        Apply(0f);
    }

    protected override void Update()
    {
        var t = (Time - startTime) / lifeTime;
        if (t >= 1f)
        {
            Scene.Destroy(SceneObject);
            return;
        }

        Apply(t);
    }

    private void Apply(float t)
    {
        var eased = 1f - ((1f - t) * (1f - t) * (1f - t));
        if (ring != null)
        {
            var s = 0.4f + ((endScale - 0.4f) * eased);
            ring.SceneObject.LocalScale = new Vector3(s, s, 1f);
            ring.Tint = color.WithAlpha(0.8f * (1f - t) * (1f - t));
        }

        if (flash != null)
        {
            var f = Math.Clamp(1f - (t * 3f), 0f, 1f);
            var s = 0.7f + (0.8f * (1f - f));
            flash.SceneObject.LocalScale = new Vector3(s, s, 1f);
            flash.Tint = Color.Lerp(color, Color.White, 0.7f * flashStrength).WithAlpha(MathF.Sqrt(f) * flashStrength);
        }

        for (var i = 0; i < shards.Length && i < shardMotion.Length; i++)
        {
            var m = shardMotion[i];
            var o = shards[i].SceneObject;
            var d = new Vector2(m.X, m.Y) * (reach * 0.65f * eased);
            o.LocalPosition = new Vector3(d, 0f);
            o.LocalEulerAngles = new Vector3(0f, 0f, m.Z * t);
            shards[i].Tint = color.WithAlpha(1f - (t * t * t));
        }

        var sparkColor = Color.Lerp(Color.White, color, MathF.Min(1f, t * 2.5f)).WithAlpha(1f - (t * t));
        for (var i = 0; i < sparks.Length && i < directions.Length; i++)
        {
            var d = directions[i] * (reach * eased);
            sparks[i].SceneObject.LocalPosition = new Vector3(d, 0f);
            var k = 1f - (0.6f * t);
            sparks[i].SceneObject.LocalScale = new Vector3(k, k, 1f);
            sparks[i].Tint = sparkColor;
        }
    }
}
