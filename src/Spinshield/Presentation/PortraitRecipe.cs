using Spinshield.Data;
using Spinshield.Engine.Rendering;

namespace Spinshield.Presentation;

public enum PortraitSigil
{
    Circle,
    Diamond,
    Triangle,
    Hexagon,
    Crescent,
    Star,
}

/// <summary>A speaker's portrait: a round badge in the first colour bearing a sigil in the second.</summary>
public sealed class PortraitRecipe
{
    /// <summary>Badge colour, sigil colour, and optionally the rim colour (the sigil colour when absent).</summary>
    [Count(2, 3)] public required Color[] colors;

    public required PortraitSigil sigil;
}
