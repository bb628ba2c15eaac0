using Spinshield.Engine;
using Spinshield.Engine.Rendering;

namespace Spinshield.Shape;

/// <summary>The look of each colour index: entry 0 is white, 1 … n the play colours.</summary>
public sealed class ColorMaterialReferencer : Component
{
    public Material[] materials = Array.Empty<Material>();
}
