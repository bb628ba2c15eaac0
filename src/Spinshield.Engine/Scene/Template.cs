namespace Spinshield.Engine;

/// <summary>
/// A recipe for a scene object: the builder adds the children and components a fresh copy needs.
/// Creation runs it on a new object; components added there start at the next frame step.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    public Action<SceneObject> Build { get; }
}
