using Spinshield.Engine.Physics;

namespace Spinshield.Engine;

/// <summary>
/// Behaviour attached to a scene object. The scene calls <see cref="Start"/> once, at the first frame
/// step after the component became active in the hierarchy (never inside the call that created it),
/// then <see cref="Update"/> every frame while it stays active, and the contact hooks after the
/// physics step.
/// </summary>
public abstract class Component
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hooks> OwnHooks = new();
    private SceneObject? sceneObject;
    private bool enabled = true;
    private bool asleep;

    protected Component()
    {
        // The frame's update walk skips objects whose components have no Update of their own, and
        // contact events go only to components with a handler of their own.
        var hooks = OwnHooks.GetOrAdd(GetType(), static t => (Overrides(t, nameof(Update)) ? Hooks.Update : 0)
            | (Overrides(t, nameof(OnContactBegin)) ? Hooks.ContactBegin : 0)
            | (Overrides(t, nameof(OnContactEnd)) ? Hooks.ContactEnd : 0)
            | (Overrides(t, nameof(OnTriggerLeave)) ? Hooks.TriggerLeave : 0)
            | (Overrides(t, nameof(OnDestroy)) ? Hooks.Destroy : 0));
        HasOwnUpdate = (hooks & Hooks.Update) != 0;
        HasContactBegin = (hooks & Hooks.ContactBegin) != 0;
        HasContactEnd = (hooks & Hooks.ContactEnd) != 0;
        HasTriggerLeave = (hooks & Hooks.TriggerLeave) != 0;
        HasOnDestroy = (hooks & Hooks.Destroy) != 0;
    }

    [Flags]
    private enum Hooks
    {
        Update = 1,
        ContactBegin = 2,
        ContactEnd = 4,
        TriggerLeave = 8,
        Destroy = 16,
    }

    internal SceneObject? SceneObjectOrNull => sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    /// <summary>A disabled component gets no Start, Update or contact calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;

            // Only enabled components are counted as waiting for Start, wanting Update or drawing,
            // so the frame's walks pass over objects whose components are switched off.
            var delta = value ? 1 : -1;
            sceneObject?.AddOwnCounts(HasOwnUpdate && !asleep ? delta : 0, Started ? 0 : delta, this is Rendering.Renderer ? delta : 0);
        }
    }

    /// <summary>
    /// While true the component gets no Update calls; it still starts and hears its contacts. For a
    /// component that only follows changes it is told of: whoever makes the change wakes it, and it
    /// runs at its next turn in the frame's update pass, as it would have seen the change there.
    /// </summary>
    public bool Asleep
    {
        get => asleep;
        set
        {
            if (asleep == value)
            {
                return;
            }

            asleep = value;
            if (HasOwnUpdate && enabled)
            {
                sceneObject?.AddOwnCounts(value ? -1 : 1, 0);
            }
        }
    }

    internal bool Started { get; private set; }

    /// <summary>The component's class has an Update of its own (the base one does nothing).</summary>
    internal bool HasOwnUpdate { get; }

    /// <summary>The component's class handles contact begins (the base handler does nothing).</summary>
    internal bool HasContactBegin { get; }

    /// <summary>The component's class handles contact ends.</summary>
    internal bool HasContactEnd { get; }

    /// <summary>The component's class handles bodies leaving its trigger volume.</summary>
    internal bool HasTriggerLeave { get; }

    /// <summary>The component's class has an OnDestroy of its own.</summary>
    internal bool HasOnDestroy { get; }

    internal int AddedAtStep { get; private set; }

    public bool IsActiveAndEnabled => Enabled && sceneObject != null && sceneObject.ActiveInHierarchy;

    // ---- helpers every component can reach ----

    protected Scene Scene => SceneObject.Scene;

    /// <summary>Game clock: seconds since the scene's first frame.</summary>
    protected float Time => Scene.Clock.Time;

    /// <summary>Length of the current frame in seconds.</summary>
    protected float DeltaTime => Scene.Clock.DeltaTime;

    /// <summary>
    /// True for components that keep running while the scene is paused, wherever they sit (as
    /// music does); others run in a paused frame only under an object that runs while paused.
    /// </summary>
    public virtual bool RunsWhilePaused => false;

    protected SeededRandom Random => Scene.Random;

    protected InputState Input => Scene.Input;

    protected EngineLog Log => Scene.Log;

    internal void Bind(SceneObject owner, int step)
    {
        sceneObject = owner;
        AddedAtStep = step;
    }

    /// <summary>
    /// A pooled copy came back: start again at the next frame step, as a fresh component would.
    /// Returns 1 when it now waits for its Start again and is counted so: the caller adds the
    /// object's count once for all its components.
    /// </summary>
    internal int Restart(int step)
    {
        AddedAtStep = step;
        if (!Started)
        {
            return 0;
        }

        Started = false;
        return enabled ? 1 : 0;
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.DeclaringType != typeof(Component);

    internal void RunStart()
    {
        Started = true;
        if (enabled)
        {
            sceneObject?.AddOwnCounts(0, -1);
        }
        Start();
    }

    internal void RunUpdate() => Update();

    internal void RunContactBegin(in Contact contact) => OnContactBegin(contact);

    internal void RunContactEnd(in Contact contact) => OnContactEnd(contact);

    internal void RunTriggerLeave(SceneObject other) => OnTriggerLeave(other);

    internal void RunDestroy() => OnDestroy();

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>A contact between this object's body and another began in the last physics step.</summary>
    protected virtual void OnContactBegin(in Contact contact)
    {
    }

    /// <summary>A contact between this object's body and another ended in the last physics step.</summary>
    protected virtual void OnContactEnd(in Contact contact)
    {
    }

    /// <summary>Another object's body left this object's trigger volume.</summary>
    protected virtual void OnTriggerLeave(SceneObject other)
    {
    }

    /// <summary>The object is being removed at the end of the frame.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Names the references this component needs to do its job (<c>need.Need(shopUI)</c>), for the
    /// check of the built scene (<see cref="RequiredReferences.Check"/>): one not set stops the start-up.
    /// </summary>
    protected internal virtual void NeedReferences(RequiredReferences need)
    {
    }
}
