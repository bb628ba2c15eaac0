namespace Spinshield.Engine.Rendering;

/// <summary>
/// Draws its object's primitive with a material. Lower depth draws first (further back); equal
/// depths keep scene order. Subclasses describe their geometry in the object's local space through
/// <see cref="Draw"/>; the scene drawer calls it only when a frame is drawn, so headless runs pay nothing.
/// </summary>
public class Renderer : Component
{
    private FanCache? cache;
    private Material? material;

    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            LookChanged();
            if (LookFollower != null)
            {
                LookFollower.Asleep = false;
            }
        }
    }

    /// <summary>A component woken (<see cref="Component.Asleep"/> false) whenever <see cref="Material"/> is set: one that follows this renderer's look.</summary>
    public Component? LookFollower { get; set; }

    private int depth;
    private Color tint = Color.White;
    private int orderStamp;
    private bool hasOverlay;
    private int overlayDepth;

    /// <summary>Draw order: lower values are drawn first, so higher values appear in front.</summary>
    public int Depth
    {
        get => depth;
        set
        {
            if (depth != value)
            {
                depth = value;
                OrderChanged();
            }
        }
    }

    /// <summary>Multiplied into the material's colour, for per-object flashes and fades.</summary>
    public Color Tint
    {
        get => tint;
        set
        {
            tint = value;
            TintChanged();
        }
    }

    /// <summary>The colour this renderer draws with: the material's (white without one) times the tint.</summary>
    public Color DrawColor => (Material?.Color ?? Color.White) * Tint;

    /// <summary>Bumped by every change of a setting the geometry depends on, so a kept fan is made again.</summary>
    private protected int SettingsVersion { get; private set; }

    /// <summary>Where a renderer drawing one fan keeps it between frames.</summary>
    private protected FanCache Cache => cache ??= new FanCache();

    /// <summary>Adds this renderer's geometry to the frame.</summary>
    protected internal virtual void Draw(RenderSink sink)
    {
    }

    /// <summary>
    /// True while the renderer also draws something over itself at <see cref="OverlayDepth"/>
    /// (a disc's mark): drawn in the depth order as another renderer there would be, without an
    /// object of its own.
    /// </summary>
    internal bool HasOverlay
    {
        get => hasOverlay;
        private protected set
        {
            if (hasOverlay != value)
            {
                hasOverlay = value;
                if (value && SceneObjectOrNull is { } o)
                {
                    // Switched off, it is passed over where it stands in the order.
                    o.Scene.DrawOrder.OverlayShown(this);
                }
            }
        }
    }

    /// <summary>The draw order of the overlay.</summary>
    internal int OverlayDepth
    {
        get => overlayDepth;
        private protected set
        {
            if (overlayDepth != value)
            {
                overlayDepth = value;
                OrderChanged();
            }
        }
    }

    /// <summary>Identifies this renderer's entries in the scene's drawing order (0: none); see <see cref="DepthOrder"/>.</summary>
    internal int OrderStamp
    {
        get => orderStamp;
        set
        {
            orderStamp = value;
            StampChanged(value);
        }
    }

    /// <summary>The renderer's slot in the scene's <see cref="DiscSlots"/>, for those that draw from one; else −1.</summary>
    internal virtual int DrawSlot => -1;

    /// <summary>The walk of the drawing order that listed this renderer last.</summary>
    internal int OrderEpoch { get; set; }

    /// <summary>The drawing order holds an entry for the overlay too.</summary>
    internal bool OverlayListed { get; set; }

    /// <summary>The material or the tint was set.</summary>
    private protected virtual void LookChanged()
    {
    }

    /// <summary>The tint alone was set (a fade writes it every frame): by default as any change of the look.</summary>
    private protected virtual void TintChanged() => LookChanged();

    /// <summary><see cref="OrderStamp"/> was set.</summary>
    private protected virtual void StampChanged(int stamp)
    {
    }

    private void OrderChanged()
    {
        if (SceneObjectOrNull is { } o)
        {
            o.Scene.DrawOrder.Changed(o);
        }
    }

    /// <summary>Adds the overlay's geometry to the frame; called only while <see cref="HasOverlay"/>.</summary>
    internal virtual void DrawOverlay(RenderSink sink)
    {
    }

    /// <summary>Sets a geometry field, noting the change only when the value differs.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SettingsVersion++;
        }
    }
}
