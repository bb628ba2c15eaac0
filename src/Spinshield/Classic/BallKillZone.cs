using Spinshield.Engine;

namespace Spinshield.Classic;

/// <summary>A trigger volume about the play area: a ball that leaves it is gone.</summary>
public sealed class BallKillZone : Component
{
    protected override void OnTriggerLeave(SceneObject other)
    {
        if (other.Tag == ClassicGameInitializer.BallTag)
        {
            Scene.Destroy(other);
        }
    }
}
