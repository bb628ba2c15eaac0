using System.Numerics;

namespace Spinshield.Engine.Physics;

/// <summary>One contact event as seen from one of the two objects.</summary>
public readonly struct Contact
{
    public Contact(SceneObject other, Vector2 normal)
        : this(other, normal, Vector2.Zero)
    {
    }

    public Contact(SceneObject other, Vector2 normal, Vector2 point)
    {
        Other = other;
        Normal = normal;
        Point = point;
    }

    /// <summary>The object on the other side of the contact: the object carrying the other collider.</summary>
    public SceneObject Other { get; }

    /// <summary>Contact normal pointing from this object toward the other; zero when a contact ends.</summary>
    public Vector2 Normal { get; }

    /// <summary>World point where the two touched; zero when a contact ends.</summary>
    public Vector2 Point { get; }
}
