using System.Numerics;

namespace Spinshield.Engine.Physics;

/// <summary>One contact event as seen from one of the two objects.</summary>
public readonly struct Contact
{
    public Contact(SceneObject other, Vector2 normal)
    {
        Other = other;
        Normal = normal;
    }

    /// <summary>The object on the other side of the contact.</summary>
    public SceneObject Other { get; }

    /// <summary>Contact normal pointing from this object toward the other, when known.</summary>
    public Vector2 Normal { get; }
}
