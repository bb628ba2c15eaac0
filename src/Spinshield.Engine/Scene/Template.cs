namespace Spinshield.Engine;

/// <summary>
/// A recipe for a scene object: the builder adds the children and components a fresh copy needs.
/// Creation runs it on a new object; components added there start at the next frame step.
/// <para>
/// A template with a <see cref="Reset"/> is pooled: a destroyed copy is not thrown away but parked,
/// hidden and out of the hierarchy, its physics bodies kept out of the world with their shapes, and
/// the next creation takes it back instead of building a new one. The reused copy is placed like a
/// new one, <see cref="Reset"/> puts its fields back to their built values, and every component on
/// it starts again at the next frame step, exactly as a fresh copy would. Objects made in great
/// numbers (balls, effect texts) are created and destroyed this way without allocating.
/// </para>
/// </summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build, Action<SceneObject>? reset = null)
    {
        Name = name;
        Build = build;
        Reset = reset;
    }

    public string Name { get; }

    public Action<SceneObject> Build { get; }

    /// <summary>Puts a reused copy back as built (position and turn are set by the creation); null: not pooled.</summary>
    public Action<SceneObject>? Reset { get; }

    public bool IsPooled => Reset != null;
}
