namespace Spinshield.Engine.Rendering;

/// <summary>Draws its object's primitive with a material. Lower depth draws first (further back).</summary>
public class Renderer : Component
{
    public Material? Material { get; set; }

    /// <summary>Draw order: lower values are drawn first, so higher values appear in front.</summary>
    public int Depth { get; set; }
}
