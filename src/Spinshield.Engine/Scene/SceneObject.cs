using System.Numerics;

namespace Spinshield.Engine;

/// <summary>
/// A node of the one scene: name, tag, place in the hierarchy, transform, active flag and components.
/// Rotation is kept as three angles in degrees; only the third (the turn about the axis facing the
/// viewer) affects the 2D world, the first two are stored and read back as written.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private string tag = Tags.Untagged;
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private int layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>The template this object was made from, if any (used for pooling).</summary>
    public Template? Template { get; internal set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value)
            {
                return;
            }

            Scene.RetagObject(this, tag, value);
            tag = value;
        }
    }

    /// <summary>Collision layer (0..31) of the colliders on this object.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            Physics.PhysicsWorld.CheckLayer(value, nameof(value));
            layer = value;
        }
    }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>True once the end-of-frame destruction has removed the object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call that marked it for destruction.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>This object and everything under it keep their Start and Update calls while the scene is paused (a pause overlay).</summary>
    public bool RunsWhilePaused { get; set; }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o.activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        Scene.NotifyActiveChanged(this);
    }

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>Local rotation angles as written (any value is accepted).</summary>
    public Vector3 LocalEulerAnglesRaw => localEuler;

    /// <summary>Local rotation angles, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(Angles.Normalize360(localEuler.X), Angles.Normalize360(localEuler.Y), Angles.Normalize360(localEuler.Z));
        set => localEuler = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>World turn about the axis facing the viewer, in degrees (not reduced).</summary>
    public float WorldTurn
    {
        get
        {
            var z = 0f;
            for (var o = this; o != null; o = o.Parent)
            {
                z += o.localEuler.Z;
            }

            return z;
        }
    }

    /// <summary>World rotation angles; the third read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get
        {
            var parentTurn = Parent?.WorldTurn ?? 0f;
            return new Vector3(Angles.Normalize360(localEuler.X), Angles.Normalize360(localEuler.Y), Angles.Normalize360(localEuler.Z + parentTurn));
        }

        set
        {
            var parentTurn = Parent?.WorldTurn ?? 0f;
            localEuler = new Vector3(value.X, value.Y, value.Z - parentTurn);
        }
    }

    public Vector3 WorldScale
    {
        get
        {
            var s = localScale;
            for (var o = Parent; o != null; o = o.Parent)
            {
                s *= o.localScale;
            }

            return s;
        }
    }

    /// <summary>World position: parents' translation, turn and scale applied in the plane.</summary>
    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Maps a point in this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local;
        for (var o = this; o != null; o = o.Parent)
        {
            p = o.ApplyLocal(p);
        }

        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p -= localPosition;
        var (sin, cos) = MathF.SinCos(-localEuler.Z * Angles.DegToRad);
        var x = (p.X * cos) - (p.Y * sin);
        var y = (p.X * sin) + (p.Y * cos);
        return new Vector3(
            localScale.X == 0 ? 0 : x / localScale.X,
            localScale.Y == 0 ? 0 : y / localScale.Y,
            localScale.Z == 0 ? 0 : p.Z / localScale.Z);
    }

    /// <summary>Direction a local vector points in world space (turn only, no scale).</summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        var (sin, cos) = MathF.SinCos(WorldTurn * Angles.DegToRad);
        return new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
    }

    private Vector3 ApplyLocal(Vector3 p)
    {
        var s = p * localScale;
        var (sin, cos) = MathF.SinCos(localEuler.Z * Angles.DegToRad);
        return new Vector3((s.X * cos) - (s.Y * sin) + localPosition.X, (s.X * sin) + (s.Y * cos) + localPosition.Y, s.Z + localPosition.Z);
    }

    // ---- hierarchy ----

    /// <summary>Moves the object under another parent (or to the root), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot be its own ancestor.");
            }
        }

        var wasActive = ActiveInHierarchy;
        DetachFromParent();
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
        }
        else
        {
            Scene.AddRoot(this);
        }

        if (wasActive != ActiveInHierarchy)
        {
            Scene.NotifyActiveChanged(this);
        }
    }

    internal void DetachFromParent()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    /// <summary>Leaves the hierarchy altogether (a copy parked for reuse belongs nowhere).</summary>
    internal void DetachForPool()
    {
        DetachFromParent();
        Parent = null;
    }

    internal void AttachInitial(SceneObject? parent)
    {
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
        }
        else
        {
            Scene.AddRoot(this);
        }
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    // ---- components ----

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component built by the caller (so it can set fields first).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.SceneObjectOrNull != null)
        {
            throw new InvalidOperationException("A component belongs to one object.");
        }

        c.Bind(this, Scene.StepIndex);
        components.Add(c);
        Scene.NotifyComponentAdded(c);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>First component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !activeSelf)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }

        foreach (var child in children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Runs the parameterless operation of that name on every component of this object.</summary>
    public void SendMessage(string name)
    {
        for (var i = 0; i < components.Count; i++)
        {
            NamedMessages.Invoke(components[i], name);
        }
    }

    public override string ToString() => Name;
}
