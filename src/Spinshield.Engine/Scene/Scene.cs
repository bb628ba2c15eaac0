using System.Numerics;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Engine;

/// <summary>
/// The one scene and its frame. <see cref="Step"/> runs, in order: queued platform completions,
/// input sampling, the UI's pointer handling, pending Start calls, Update on every active component
/// in scene order, the physics step with its contact events, then the destruction of what was marked.
/// Drawing is the host's business after the step. A paused frame keeps the game clock still, runs no
/// physics and calls only what runs while paused, so nothing of the game can tell the pause passed.
/// </summary>
public sealed class Scene
{
    private readonly OrderedObjects rootList = new(LeftLists.Parent);
    private readonly List<SceneObject> roots;
    private readonly Dictionary<string, TagList> byTag = new(StringComparer.Ordinal);
    private readonly List<SceneObject> marked = new();
    private readonly List<SceneObject> destroyScratch = new();
    private readonly Dictionary<Template, Stack<SceneObject>> pools = new();

    // Roots with components waiting for their Start, with an Update, with UI parts, in scene order.
    private readonly RootList startRoots = new(RootLists.Starts);
    private readonly RootList updateRoots = new(RootLists.Updates);
    private readonly RootList uiRoots = new(RootLists.UI);
    private long rootOrder;

    // Lists with entries marked as leaving by the end-of-frame destruction, compacted once it is over.
    private readonly List<SceneObject> parentsToCompact = new();
    private readonly List<TagList> tagsToCompact = new();
    private long tagOrder;

    public Scene(int seed = 0, EngineLog? log = null)
    {
        roots = rootList.Items;
        Random = new SeededRandom(seed);
        Log = log ?? new EngineLog();
        Physics = new PhysicsWorld(this);
        Canvas = new Canvas(this);
    }

    public GameClock Clock { get; } = new();

    public SeededRandom Random { get; }

    public InputState Input { get; } = new();

    public EngineLog Log { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The shown renderers in drawing order, kept between frames for the scene drawer.</summary>
    internal DepthOrder DrawOrder { get; } = new();

    /// <summary>What the scene's discs draw from, side by side.</summary>
    internal DiscSlots Discs { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>The window around the scene: fullscreen asked for, focus and placement reported.</summary>
    public Hosting.HostWindow Window { get; } = new();

    /// <summary>The last second's frames, as the host measured them.</summary>
    public FrameStats FrameStats { get; } = new();

    /// <summary>Completions of platform calls, run at the start of the next frame.</summary>
    public CompletionQueue Completions { get; } = new();

    /// <summary>The camera the world is drawn and projected through.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>
    /// Another scene a window draws beneath this one (a recorded run played again under the controls
    /// that play it). This scene steps it; the window only draws it, at the window's size, and hands
    /// it no input.
    /// </summary>
    public Scene? Underlay { get; set; }

    /// <summary>The resolution of the display the window is on (the screen itself when headless).</summary>
    public Vector2 DisplayResolution { get; set; } = new(1080, 1920);

    /// <summary>Set by <see cref="Quit"/>; hosts end their loop when they see it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Stopwatch ticks the last frame's physics step took (its share of the frame, for profiling): the
    /// world brought in line with the scene, stepped, and its poses written back; not the delivery of
    /// its contact events, which runs the game's handlers.
    /// </summary>
    public long LastPhysicsTicks { get; private set; }

    /// <summary>
    /// Pauses the game from the next frame step on (a frame is paused or not as a whole): the game
    /// clock stands still, physics does not step, and only components that run while paused, or sit
    /// under an object that does, get their Start and Update calls. Input, the UI's pointer handling,
    /// platform completions and the end-of-frame destruction go on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>The frame step being run (or the last one) is paused.</summary>
    public bool FramePaused { get; private set; }

    /// <summary>
    /// Seconds left of a hold: frames in which the game clock and the physics stand still while
    /// every component still runs (with a frame time of 0), a freeze the game makes of a moment.
    /// A pause stops the hold's own countdown too.
    /// </summary>
    public float HoldRemaining { get; private set; }

    /// <summary>True when the current frame is one of a hold.</summary>
    public bool FrameHeld { get; private set; }

    /// <summary>Holds the game clock and the physics for at least <paramref name="seconds"/> (of frames, counted while not paused).</summary>
    public void Hold(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > HoldRemaining)
        {
            HoldRemaining = seconds;
        }
    }

    /// <summary>Ends a hold at once.</summary>
    public void EndHold() => HoldRemaining = 0f;

    /// <summary>Number of the frame step being run (1 for the first).</summary>
    public int StepIndex { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public void Quit()
    {
        Log.Write("Quit requested");
        QuitRequested = true;
    }

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        o.AttachInitial(parent);
        return o;
    }

    /// <summary>Makes a copy of a template at a world position and turn (degrees), at the root.</summary>
    public SceneObject Create(Template template, Vector3 position, float turn = 0f)
    {
        ArgumentNullException.ThrowIfNull(template);
        var o = Reuse(template, null);
        if (o == null)
        {
            o = CreateObject(template.Name);
            o.Template = template;
            template.Build(o);
        }

        o.LocalPosition = position;
        o.LocalEulerAngles = new Vector3(0, 0, turn);
        return o;
    }

    /// <summary>Makes a copy of a template under a parent, at the parent's origin.</summary>
    public SceneObject Create(Template template, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var o = Reuse(template, parent);
        if (o == null)
        {
            o = CreateObject(template.Name, parent);
            o.Template = template;
            template.Build(o);
        }

        return o;
    }

    /// <summary>Parked copies of a pooled template, waiting to be reused.</summary>
    public int PooledCount(Template template) => pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>Takes a parked copy back into the scene, as a fresh copy would arrive; null when none is parked.</summary>
    private SceneObject? Reuse(Template template, SceneObject? parent)
    {
        if (!template.IsPooled || !pools.TryGetValue(template, out var pool) || pool.Count == 0)
        {
            return null;
        }

        var o = pool.Pop();
        o.AttachInitial(parent);
        o.LocalPosition = Vector3.Zero;
        o.LocalEulerAngles = Vector3.Zero;
        Revive(o);
        o.Show();
        template.Reset!(o);
        return o;
    }

    private void Revive(SceneObject o)
    {
        o.IsDestroyed = false;
        o.IsMarkedForDestroy = false;
        Register(o);
        var comps = o.Components;
        var waiting = 0;
        for (var i = 0; i < comps.Count; i++)
        {
            waiting += comps[i].Restart(StepIndex);
        }

        if (waiting > 0)
        {
            o.AddOwnCounts(0, waiting);
        }

        Physics.OnObjectRevived(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Revive(children[i]);
        }
    }

    /// <summary>Takes a destroyed copy of a pooled template out of the scene and keeps it for reuse.</summary>
    private void Park(SceneObject o)
    {
        o.DetachDeferred(forPool: true);

        // Hiding a shown copy already tells the physics its bodies are to leave.
        var told = o.ActiveSelf;
        o.Hide();
        Unregister(o, removeBodies: false);
        Physics.OnObjectParked(o, told);
        pools.TryGetValue(o.Template!, out var pool);
        if (pool == null)
        {
            pool = new Stack<SceneObject>();
            pools[o.Template!] = pool;
        }

        pool.Push(o);
    }

    /// <summary>Runs the destroy hooks of a subtree and takes it out of the tag index; removed (not parked) objects also lose their bodies.</summary>
    private void Unregister(SceneObject o, bool removeBodies)
    {
        var handlers = o.Handlers;
        for (var i = 0; handlers != null && i < handlers.Count; i++)
        {
            if (handlers[i].HasOnDestroy)
            {
                handlers[i].RunDestroy();
            }
        }

        // Its renderers' places in the drawing order go stale at once.
        if (o.FirstRenderer is { } first)
        {
            Leave(o, first, removeBodies);
            var more = o.MoreRenderers;
            for (var i = 0; more != null && i < more.Count; i++)
            {
                Leave(o, more[i], removeBodies);
            }
        }

        if (removeBodies)
        {
            Physics.OnObjectDestroyed(o);
        }

        o.IsDestroyed = true;
        o.IsMarkedForDestroy = true;
        if (o.InTagList && byTag.TryGetValue(o.Tag, out var list))
        {
            // Dropped from the list with the others once the destruction is over.
            o.InTagList = false;
            o.Leaving |= LeftLists.Tag;
            list.Items.Leave(o.TagOrder);
            list.Live--;
            if (!list.Leaving)
            {
                list.Leaving = true;
                tagsToCompact.Add(list);
            }
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Unregister(children[i], removeBodies);
        }
    }

    /// <summary>A renderer's object left the scene: its places in the drawing order go, and for good also its disc slot.</summary>
    private static void Leave(SceneObject o, Renderer r, bool forGood)
    {
        DepthOrder.Left(r);
        if (forGood && r is DiscRenderer disc)
        {
            disc.Leave(o);
        }
    }

    private void Register(SceneObject o)
    {
        if (o.Tag == Tags.Untagged)
        {
            return;
        }

        if (!byTag.TryGetValue(o.Tag, out var list))
        {
            list = new TagList();
            byTag[o.Tag] = list;
        }

        o.TagOrder = ++tagOrder;
        list.Items.Add(o, o.TagOrder);
        list.Live++;
        o.InTagList = true;
    }

    /// <summary>Marks an object and its descendants; they are removed at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsMarkedForDestroy || obj.IsDestroyed)
        {
            return;
        }

        obj.IsMarkedForDestroy = true;
        marked.Add(obj);
    }

    /// <summary>Marks every object that has the tag now (active or not); later ones survive.</summary>
    public void DestroyAllWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var tagged))
        {
            return;
        }

        var list = tagged.Items.Items;
        for (var i = 0; i < list.Count; i++)
        {
            Destroy(list[i]);
        }
    }

    /// <summary>Every active object with the tag, in no particular order, appended to results.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!byTag.TryGetValue(tag, out var tagged))
        {
            return;
        }

        var list = tagged.Items.Items;
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy))
            {
                results.Add(o);
            }
        }
    }

    /// <summary>Objects with the tag now; with <paramref name="includeInactive"/>, hidden ones too, counted without a walk.</summary>
    public int CountWithTag(string tag, bool includeInactive = false)
    {
        if (!byTag.TryGetValue(tag, out var tagged))
        {
            return 0;
        }

        if (includeInactive)
        {
            return tagged.Live;
        }

        var list = tagged.Items.Items;
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed && (includeInactive || list[i].ActiveInHierarchy))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>First object with this name, searching depth first from the roots.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        foreach (var c in o.Children)
        {
            var f = FindIn(c, name);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>Visits every object depth first in scene order.</summary>
    public void Visit(Action<SceneObject> visitor, bool activeOnly = true)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        for (var i = 0; i < roots.Count; i++)
        {
            VisitIn(roots[i], visitor, activeOnly);
        }
    }

    private static void VisitIn(SceneObject o, Action<SceneObject> visitor, bool activeOnly)
    {
        if (activeOnly && !o.ActiveSelf)
        {
            return;
        }

        visitor(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            VisitIn(children[i], visitor, activeOnly);
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame step of the given length; input must already be in <see cref="Input"/>'s queue.</summary>
    public void Step(float deltaTime)
    {
        StepIndex++;
        var paused = Paused;
        FramePaused = paused;
        var held = !paused && HoldRemaining > 0f;
        FrameHeld = held;
        if (held)
        {
            // A hold of whole frames ends on its last frame, whatever the rounding of the frame time.
            HoldRemaining -= deltaTime;
            if (HoldRemaining < deltaTime * 1e-3f)
            {
                HoldRemaining = 0f;
            }
        }

        Clock.Advance(deltaTime, paused || held);
        Completions.RunPending();
        Input.BeginFrame();
        Canvas.HandlePointer(Input);
        Canvas.HandleWheel(Input);
        Canvas.HandleFocusKeys(Input);
        StartPass(!paused);

        UpdatePass(!paused);

        if (paused || held)
        {
            LastPhysicsTicks = 0;
        }
        else
        {
            var physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Physics.Step(deltaTime);
            LastPhysicsTicks = System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;

            // The game's own answers to the contacts (points, pops, destruction) are not physics.
            Physics.DispatchEvents();
        }

        DestroyMarked();
    }

    /// <summary>
    /// Runs the pending Start calls root by root in scene order, as a walk of every root would: a
    /// root that gets components waiting during the pass is visited in it if it comes later, and at
    /// the next frame if it came earlier.
    /// </summary>
    private void StartPass(bool live)
    {
        var list = startRoots.Items;
        var last = long.MinValue;
        var i = 0;
        while (NextInOrder(list, ref i, last) is { } root)
        {
            last = root.RootOrder;
            if (IsRoot(root))
            {
                StartIn(root, live);
            }
        }

        // Roots still waiting (hidden, paused, or new this frame) stay listed.
        startRoots.Prune();
    }

    /// <summary>
    /// Runs Update root by root in scene order, over the roots that hold components with an Update
    /// of their own, as a walk of every root would: a root that gets one during the pass is
    /// visited in it if it comes later (a root joining the scene comes last).
    /// </summary>
    private void UpdatePass(bool live)
    {
        var list = updateRoots.Items;
        var last = long.MinValue;
        var i = 0;
        while (NextInOrder(list, ref i, last) is { } root)
        {
            // The roots a few places on are asked for ahead: a field of pops is larger than the core's cache.
            if (i + 4 < list.Count)
            {
                CacheHint.Ask(list[i + 4], 4);
                CacheHint.Ask(list[i + 2].FirstUpdater, 1);
            }

            last = root.RootOrder;
            if (IsRoot(root))
            {
                UpdateIn(root, live);
            }
        }

        updateRoots.Prune();
    }

    /// <summary>
    /// The first root from <paramref name="i"/> on that comes after <paramref name="last"/> in scene
    /// order, or null: a pass's calls may list roots before the one it is at, which wait for the next frame.
    /// </summary>
    private static SceneObject? NextInOrder(List<SceneObject> list, ref int i, long last)
    {
        while (i < list.Count && list[i].RootOrder <= last)
        {
            i++;
        }

        return i < list.Count ? list[i] : null;
    }

    /// <summary>Entries of the update pass's list of roots now (for the tests of its upkeep).</summary>
    internal int UpdateListCount => updateRoots.Items.Count;

    /// <summary>The roots that hold UI parts, in scene order.</summary>
    internal List<SceneObject> UIRoots()
    {
        uiRoots.Prune();
        return uiRoots.Items;
    }

    private static bool IsRoot(SceneObject o) => o.Parent == null && !o.IsDestroyed && (o.Leaving & LeftLists.Parent) == 0;

    /// <param name="live">False in a paused frame until an object that runs while paused is reached.</param>
    private void StartIn(SceneObject o, bool live)
    {
        // Subtrees with no component waiting for its Start are passed over.
        if (o.UnstartedBelow == 0 || !o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        live |= o.RunsWhilePaused;
        if (o.OwnUnstarted > 0)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Started && c.Enabled && c.AddedAtStep < StepIndex && o.ActiveInHierarchy && (live || c.RunsWhilePaused))
                {
                    c.RunStart();
                }
            }
        }

        // A Start above may have added children or components: the counts are read afresh.
        if (o.UnstartedBelow == o.OwnUnstarted)
        {
            return;
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            StartIn(children[i], live);
        }
    }

    private void UpdateIn(SceneObject o, bool live)
    {
        // Subtrees whose components have no Update of their own are passed over.
        if (o.UpdatingBelow == 0 || !o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        live |= o.RunsWhilePaused;
        if (o.OwnUpdating > 0)
        {
            var comps = o.Updaters;
            if (comps == null)
            {
                UpdateOne(o, o.FirstUpdater!, live);
            }
            else
            {
                for (var i = 0; i < comps.Count; i++)
                {
                    UpdateOne(o, comps[i], live);
                }
            }
        }

        if (o.UpdatingBelow == o.OwnUpdating)
        {
            return;
        }

        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            UpdateIn(children[i], live);
        }
    }

    private static void UpdateOne(SceneObject o, Component c, bool live)
    {
        // An Update earlier in this pass may have hidden the object or a parent.
        if (c.Started && c.Enabled && !c.Asleep && o.ActiveInHierarchy && (live || c.RunsWhilePaused))
        {
            c.RunUpdate();
        }
    }

    private void DestroyMarked()
    {
        if (marked.Count == 0)
        {
            return;
        }

        destroyScratch.Clear();
        destroyScratch.AddRange(marked);
        marked.Clear();
        for (var i = 0; i < destroyScratch.Count; i++)
        {
            var o = destroyScratch[i];
            if (o.IsDestroyed)
            {
                continue;
            }

            if (o.Template is { IsPooled: true } && o.Scene == this)
            {
                Park(o);
                continue;
            }

            o.DetachDeferred(forPool: false);
            RemoveTree(o);
        }

        destroyScratch.Clear();
        CompactLists();
    }

    /// <summary>Drops the entries that the destruction marked, one pass for each list it touched, keeping scene order.</summary>
    private void CompactLists()
    {
        rootList.Compact();

        for (var i = 0; i < parentsToCompact.Count; i++)
        {
            parentsToCompact[i].CompactChildren();
        }

        parentsToCompact.Clear();
        for (var i = 0; i < tagsToCompact.Count; i++)
        {
            tagsToCompact[i].Compact();
        }

        tagsToCompact.Clear();
    }

    private void RemoveTree(SceneObject o) => Unregister(o, removeBodies: true);

    // ---- bookkeeping called by objects ----

    internal void AddRoot(SceneObject o)
    {
        // Listed under its old place: it is listed again where it joins, if it holds what a list is for.
        if (o.Listed != RootLists.None)
        {
            startRoots.Forget(o);
            updateRoots.Forget(o);
            uiRoots.Forget(o);
        }

        o.RootOrder = ++rootOrder;
        rootList.Add(o, o.RootOrder);
    }

    /// <summary>
    /// A root (or a parked copy) now holds more of what the frame's passes look for: it is listed
    /// for the passes concerned (see <see cref="RootList"/>).
    /// </summary>
    internal void NoteRoot(SceneObject root, PartCounts added)
    {
        if (added.Unstarted > 0)
        {
            startRoots.Note(root);
        }

        if (added.Updating > 0)
        {
            updateRoots.Note(root);
        }

        if (added.UIParts > 0)
        {
            uiRoots.Note(root);
        }
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (o.RenderersBelow > 0)
        {
            DrawOrder.Changed(o);
        }

        rootList.Remove(o, o.RootOrder);
    }

    /// <summary>A root leaves at the end-of-frame destruction: its entry goes once the destruction is over.</summary>
    internal void QueueRootCompaction(SceneObject root) => rootList.Leave(root.RootOrder);

    /// <summary>Called once for a parent whose child list has entries marked as leaving.</summary>
    internal void QueueCompaction(SceneObject parent) => parentsToCompact.Add(parent);

    internal void RetagObject(SceneObject o, string oldTag, string newTag)
    {
        if (o.InTagList && byTag.TryGetValue(oldTag, out var old))
        {
            old.Items.Remove(o, o.TagOrder);
            if (!o.IsDestroyed)
            {
                old.Live--;
            }
        }

        if (!byTag.TryGetValue(newTag, out var list))
        {
            list = new TagList();
            byTag[newTag] = list;
        }

        o.TagOrder = ++tagOrder;
        list.Items.Add(o, o.TagOrder);
        if (!o.IsDestroyed)
        {
            list.Live++;
        }

        o.InTagList = true;
    }

    /// <summary>The objects with one tag, in the order they got it.</summary>
    private sealed class TagList
    {
        public OrderedObjects Items { get; } = new(LeftLists.Tag);

        /// <summary>Entries not destroyed (the others wait for <see cref="Compact"/>).</summary>
        public int Live { get; set; }

        /// <summary>Some entries are marked as leaving and wait for <see cref="Compact"/>.</summary>
        public bool Leaving { get; set; }

        public void Compact()
        {
            Leaving = false;
            Items.Compact();
        }
    }

    internal void NotifyActiveChanged(SceneObject o)
    {
        if (o.RenderersBelow > 0)
        {
            DrawOrder.Changed(o);
        }

        Physics.OnActiveChanged(o);
    }

    internal void NotifyComponentAdded(Component c) => Physics.OnComponentAdded(c);
}
