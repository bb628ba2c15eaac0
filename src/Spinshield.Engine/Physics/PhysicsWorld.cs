namespace Spinshield.Engine.Physics;

/// <summary>The scene's physics world (filled in by the physics layer).</summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    internal void Step(float deltaTime)
    {
        _ = scene;
        _ = deltaTime;
    }

    internal void OnActiveChanged(SceneObject obj) => _ = obj;

    internal void OnObjectDestroyed(SceneObject obj) => _ = obj;

    internal void OnComponentAdded(Component component) => _ = component;
}
