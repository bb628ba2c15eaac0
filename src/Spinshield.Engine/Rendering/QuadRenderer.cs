using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// A rectangle of <see cref="Size"/> world units placed by <see cref="Pivot"/> (in [0, 1] of the
/// rectangle) on the object's position: the material's texture over it when there is one, else its
/// plain colour.
/// </summary>
public sealed class QuadRenderer : Renderer
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The part of the texture shown, in [0, 1] with v up (the whole texture by default).</summary>
    public Vector2 UVMin { get; set; } = Vector2.Zero;

    public Vector2 UVMax { get; set; } = Vector2.One;

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var min = -Size * Pivot;
        sink.Quad(min, min + Size, DrawColor, Material?.MainTexture, UVMin, UVMax);
    }
}
