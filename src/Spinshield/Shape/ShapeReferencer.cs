using Spinshield.Engine;

namespace Spinshield.Shape;

/// <summary>The active shape's sides (its direct children tagged "Shape"), refilled by every Initialize.</summary>
public sealed class ShapeReferencer : Component
{
    public List<SceneObject> subShapes = new();
}
