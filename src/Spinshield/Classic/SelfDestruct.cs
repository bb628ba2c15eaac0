using Spinshield.Engine;

namespace Spinshield.Classic;

/// <summary>Destroys its object a fixed time after it starts (short-lived effects).</summary>
public sealed class SelfDestruct : Component
{
    /// <summary>Seconds the object lives.</summary>
    public float lifeTime;

    public float startTime;

    protected override void Start() => startTime = Time;

    protected override void Update()
    {
        if (Time - startTime > lifeTime)
        {
            Scene.Destroy(SceneObject);
        }
    }
}
