using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// A texture drawn on a rectangle of <see cref="Size"/> world units centred on the object, tinted
/// by the material's colour (white without one). <see cref="Texture"/> wins over the material's.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Texture? Texture { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    public bool FlipX { get; set; }

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var texture = Texture ?? Material?.MainTexture;
        if (texture == null)
        {
            return;
        }

        var half = Size / 2f;
        var u0 = FlipX ? 1f : 0f;
        sink.Quad(-half, half, DrawColor, texture, new Vector2(u0, 0f), new Vector2(1f - u0, 1f));
    }
}
