using Spinshield.Engine;

namespace Spinshield.Shape;

/// <summary>One side of a shape: its colour index and whether it is the charge side.</summary>
public sealed class ClassicShapeInfo : Component
{
    /// <summary>Colour index; 0 is a white side, which accepts a ball of any colour.</summary>
    public int color;

    /// <summary>True on the side chosen as the charge side; written only by the white-side selector.</summary>
    public bool charge;
}
