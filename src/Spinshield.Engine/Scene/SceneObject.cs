using System.Numerics;
using System.Runtime.CompilerServices;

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
    private Matrix3x2 localToWorld;
    private bool worldDirty = true;
    private bool childrenLeaving;

    // The child list's length, kept beside the transform: a write to a childless object's
    // transform (a field of pops each frame) then never reads the list itself.
    private int childCount;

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

    /// <summary>What this object and its descendants hold, so the frame's walks skip subtrees with nothing for them.</summary>
    private PartCounts below;

    /// <summary>Enabled renderers on this object and its descendants: the drawing skips subtrees without any (a switched-off mark).</summary>
    internal int RenderersBelow => below.Renderers;

    /// <summary>UI components on this object and its descendants: the UI passes skip subtrees without any.</summary>
    internal int UIPartsBelow => below.UIParts;

    /// <summary>Components with their own Update on this object and its descendants.</summary>
    internal int UpdatingBelow => below.Updating;

    /// <summary>Enabled components still waiting for their Start on this object and its descendants.</summary>
    internal int UnstartedBelow => below.Unstarted;

    /// <summary>Enabled components with their own Update on this object itself.</summary>
    internal int OwnUpdating { get; private set; }

    /// <summary>Enabled components waiting for their Start on this object itself.</summary>
    internal int OwnUnstarted { get; private set; }

    /// <summary>Enabled renderers on this object itself: when they are all of <see cref="RenderersBelow"/>, the drawing looks at no child.</summary>
    internal int OwnRenderers { get; private set; }

    /// <summary>This object's first component that has an Update of their own (most objects that update have one).</summary>
    internal Component? FirstUpdater { get; private set; }

    /// <summary>All of this object's components that have an Update of their own, in component order, once there are two; else null.</summary>
    internal List<Component>? Updaters { get; private set; }

    /// <summary>
    /// This object's components whose class handles contacts, triggers or the object's destruction,
    /// in component order; null when there are none. Contact delivery and destruction look only at
    /// these, not at every component of a ball (its body, collider and disc have no handler).
    /// </summary>
    internal List<Component>? Handlers { get; private set; }

    /// <summary>This object's first renderer (most objects that draw have one).</summary>
    internal Rendering.Renderer? FirstRenderer { get; private set; }

    /// <summary>This object's renderers after the first, in component order; null when there are none.</summary>
    internal List<Rendering.Renderer>? MoreRenderers { get; private set; }

    /// <summary>The first slot of this object's discs in the scene's disc slots (−1 for none); see <see cref="Rendering.DiscSlots"/>.</summary>
    internal int DiscSlot { get; set; } = -1;

    /// <summary>The child list itself, for the frame's walks.</summary>
    internal List<SceneObject> ChildList => children;

    /// <summary>The lists it left at the end-of-frame destruction; each entry goes when its list is compacted.</summary>
    internal LeftLists Leaving { get; set; }

    /// <summary>Place among the roots: larger for roots further on in the list (roots only join at its end).</summary>
    internal long RootOrder { get; set; }

    /// <summary>The lists of roots for the frame's passes this object is in.</summary>
    internal RootLists Listed { get; set; }

    /// <summary>Place in its tag's list: larger for objects that got their tag later.</summary>
    internal long TagOrder { get; set; }

    /// <summary>Listed under its tag (found by tag lookups).</summary>
    internal bool InTagList { get; set; }

    /// <summary>Changes whenever the world transform may have changed (this object's or a parent's was set, or the parent changed).</summary>
    internal int WorldVersion { get; private set; }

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
        set
        {
            localPosition = value;
            TransformChanged();
        }
    }

    /// <summary>Local rotation angles as written (any value is accepted).</summary>
    public Vector3 LocalEulerAnglesRaw => localEuler;

    /// <summary>Local rotation angles, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(Angles.Normalize360(localEuler.X), Angles.Normalize360(localEuler.Y), Angles.Normalize360(localEuler.Z));
        set
        {
            localEuler = value;
            TransformChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            TransformChanged();
        }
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
            TransformChanged();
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
        set
        {
            localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            TransformChanged();
        }
    }

    /// <summary>
    /// The object's local plane to world: scale, turn and position of it and each parent, kept until
    /// one of them changes. For drawing; the game's own transforms (<see cref="Position"/> and the
    /// rest) are computed exactly as written, step by step.
    /// </summary>
    public Matrix3x2 LocalToWorldMatrix => WorldMatrix;

    /// <summary>
    /// <see cref="LocalToWorldMatrix"/> where it is kept, for a drawing that reads a field of balls'
    /// poses: read in place, it is not copied through the stack for each ball.
    /// </summary>
    internal ref readonly Matrix3x2 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                MakeWorldMatrix();
            }

            return ref localToWorld;
        }
    }

    /// <summary>
    /// For a root that is not turned (a ball): its scale and world position, the entries
    /// <see cref="WorldMatrix"/> would hold, without making the matrix (it is still made when
    /// asked for); false for any other object.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool RootPose(out Vector2 scale, out Vector2 position)
    {
        if (Parent != null || localEuler.Z != 0f)
        {
            scale = position = default;
            return false;
        }

        // As the general matrix makes them: its translation is added to 0 (a −0 position becomes 0).
        scale = new Vector2(localScale.X, localScale.Y);
        position = new Vector2(0f + localPosition.X, 0f + localPosition.Y);
        return true;
    }

    private void MakeWorldMatrix()
    {
        if (RootPose(out var scale, out var position))
        {
            // A root that is not turned (a ball): its scale and position, written one by one so
            // that a reader can take them back at once.
            localToWorld.M11 = scale.X;
            localToWorld.M12 = 0f;
            localToWorld.M21 = 0f;
            localToWorld.M22 = scale.Y;
            localToWorld.M31 = position.X;
            localToWorld.M32 = position.Y;
        }
        else
        {
            var local = Matrix3x2.CreateScale(localScale.X, localScale.Y);
            if (localEuler.Z != 0f)
            {
                local *= Matrix3x2.CreateRotation(localEuler.Z * Angles.DegToRad);
            }

            local.M31 += localPosition.X;
            local.M32 += localPosition.Y;
            localToWorld = Parent == null ? local : local * Parent.WorldMatrix;
        }

        worldDirty = false;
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

    /// <summary>
    /// Drops the cached world matrix of this object and its descendants. A clean object always has
    /// a clean parent, so the walk stops at descendants that are already dirty.
    /// </summary>
    private void TransformChanged()
    {
        WorldVersion++;
        if (!worldDirty)
        {
            worldDirty = true;
            if (childCount != 0)
            {
                for (var i = 0; i < children.Count; i++)
                {
                    children[i].TransformChanged();
                }
            }
        }
    }

    /// <summary>Notes the child list's new length after a child joined or left it.</summary>
    private void ChildrenChanged() => childCount = children.Count;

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
            parent.ChildrenChanged();
        }
        else
        {
            Scene.AddRoot(this);
        }

        NoteRoot(AddCountsAbove(below), below);
        worldDirty = false;
        TransformChanged();
        if (wasActive != ActiveInHierarchy)
        {
            Scene.NotifyActiveChanged(this);
        }
    }

    /// <summary>Leaves the parent's child list (or the roots) at once, keeping the order of the rest.</summary>
    internal void DetachFromParent()
    {
        AddCountsAbove(-below);
        if (Parent != null)
        {
            Parent.children.Remove(this);
            Parent.ChildrenChanged();
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    /// <summary>
    /// Leaves the hierarchy at the end-of-frame destruction: the entry in the parent's list (or the
    /// roots) is only marked, and the scene drops every marked entry in one pass once the destruction
    /// is over, so removing many objects costs one walk of the list rather than one for each.
    /// </summary>
    internal void DetachDeferred(bool forPool)
    {
        AddCountsAbove(-below);
        Leaving |= LeftLists.Parent;
        if (Parent != null)
        {
            if (!Parent.childrenLeaving)
            {
                Parent.childrenLeaving = true;
                Scene.QueueCompaction(Parent);
            }
        }
        else
        {
            Scene.QueueRootCompaction(this);
        }

        if (forPool)
        {
            // A copy parked for reuse belongs nowhere.
            Parent = null;
        }
    }

    /// <summary>Drops the entries of children that left at the end-of-frame destruction, keeping the order of the rest.</summary>
    internal void CompactChildren()
    {
        if (childrenLeaving)
        {
            childrenLeaving = false;
            CompactLeaving(children, LeftLists.Parent);
            ChildrenChanged();
        }
    }

    /// <summary>Removes the entries marked as leaving <paramref name="list"/>, in one pass that keeps the order of the others.</summary>
    internal static void CompactLeaving(List<SceneObject> list, LeftLists left)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if ((o.Leaving & left) != 0)
            {
                o.Leaving &= ~left;
                continue;
            }

            list[kept++] = o;
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    internal void AttachInitial(SceneObject? parent)
    {
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            parent.ChildrenChanged();
        }
        else
        {
            Scene.AddRoot(this);
        }

        NoteRoot(AddCountsAbove(below), below);
        worldDirty = false;
        TransformChanged();
    }

    /// <summary>Adds to the counts of every parent above (not this object's own); returns the topmost object.</summary>
    private SceneObject AddCountsAbove(PartCounts counts)
    {
        var top = this;
        if (counts.IsZero)
        {
            return top;
        }

        if (counts.Renderers != 0 && Parent != null)
        {
            Scene.DrawOrder.Changed(Parent);
        }

        for (var o = Parent; o != null; o = o.Parent)
        {
            o.below += counts;
            top = o;
        }

        return top;
    }

    /// <summary>Adds to the counts of this object and every parent above.</summary>
    internal void AddCounts(PartCounts counts)
    {
        if (counts.Renderers != 0)
        {
            Scene.DrawOrder.Changed(this);
        }

        below += counts;
        NoteRoot(AddCountsAbove(counts), counts);
    }

    /// <summary>Parts the frame's passes look for arrived under <paramref name="top"/>: those passes must look at that root.</summary>
    private void NoteRoot(SceneObject top, PartCounts counts)
    {
        if (counts.Unstarted > 0 || counts.Updating > 0 || counts.UIParts > 0)
        {
            Scene.NoteRoot(top, counts);
        }
    }

    /// <summary>A component of this object was added, enabled, disabled or started: its own counts and those below every parent.</summary>
    internal void AddOwnCounts(int updating, int unstarted, int renderers = 0, int uiParts = 0)
    {
        OwnUpdating += updating;
        OwnUnstarted += unstarted;
        OwnRenderers += renderers;
        AddCounts(new PartCounts(renderers, uiParts, updating, unstarted));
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
        if (c is Rendering.Renderer r)
        {
            if (FirstRenderer == null)
            {
                FirstRenderer = r;
            }
            else
            {
                (MoreRenderers ??= new List<Rendering.Renderer>()).Add(r);
            }

            if (r is Rendering.DiscRenderer disc)
            {
                disc.Join(this);
            }
        }

        if (c.HasOwnUpdate)
        {
            if (FirstUpdater == null)
            {
                FirstUpdater = c;
            }
            else
            {
                (Updaters ??= new List<Component> { FirstUpdater }).Add(c);
            }
        }

        if (c.HasContactBegin || c.HasContactEnd || c.HasTriggerLeave || c.HasOnDestroy)
        {
            (Handlers ??= new List<Component>()).Add(c);
        }

        var on = c.Enabled ? 1 : 0;
        AddOwnCounts(c.HasOwnUpdate && !c.Asleep ? on : 0, on, c is Rendering.Renderer ? on : 0, UI.Canvas.IsUIComponent(c) ? 1 : 0);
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

/// <summary>How many of each kind of part a subtree holds.</summary>
internal readonly record struct PartCounts(int Renderers, int UIParts, int Updating, int Unstarted)
{
    public bool IsZero => Renderers == 0 && UIParts == 0 && Updating == 0 && Unstarted == 0;

    public static PartCounts operator +(PartCounts a, PartCounts b) => new(a.Renderers + b.Renderers, a.UIParts + b.UIParts, a.Updating + b.Updating, a.Unstarted + b.Unstarted);

    public static PartCounts operator -(PartCounts a) => new(-a.Renderers, -a.UIParts, -a.Updating, -a.Unstarted);
}

/// <summary>The lists an object left at the end-of-frame destruction, its entries there waiting to be dropped.</summary>
[Flags]
internal enum LeftLists
{
    None = 0,

    /// <summary>Its parent's child list, or the roots.</summary>
    Parent = 1,

    /// <summary>Its tag's list.</summary>
    Tag = 2,
}
