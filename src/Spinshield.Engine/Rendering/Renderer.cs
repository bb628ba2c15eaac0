namespace Spinshield.Engine.Rendering;

/// <summary>
/// Draws its object's primitive with a material. Lower depth draws first (further back); equal
/// depths keep scene order. Subclasses describe their geometry in the object's local space through
/// <see cref="Draw"/>; the scene drawer calls it only when a frame is drawn, so headless runs pay nothing.
/// </summary>
public class Renderer : Component
{
    public Material? Material { get; set; }

    /// <summary>Draw order: lower values are drawn first, so higher values appear in front.</summary>
    public int Depth { get; set; }

    /// <summary>Multiplied into the material's colour, for per-object flashes and fades.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour this renderer draws with: the material's (white without one) times the tint.</summary>
    public Color DrawColor => (Material?.Color ?? Color.White) * Tint;

    /// <summary>Adds this renderer's geometry to the frame.</summary>
    protected internal virtual void Draw(RenderSink sink)
    {
    }
}
