using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// A texture drawn on a rectangle of <see cref="Size"/> world units centred on the object, tinted
/// by the material's colour (white without one). <see cref="Texture"/> wins over the material's.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2 size = Vector2.One;
    private bool flipX;

    public Texture? Texture { get; set; }

    public Vector2 Size { get => size; set => Set(ref size, value); }

    public bool FlipX { get => flipX; set => Set(ref flipX, value); }

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var texture = Texture ?? Material?.MainTexture;
        if (texture == null)
        {
            return;
        }

        var color = DrawColor;
        if (!sink.Replay(Cache, SettingsVersion, color, texture))
        {
            var half = size / 2f;
            var u0 = flipX ? 1f : 0f;
            sink.Quad(-half, half, color, texture, new Vector2(u0, 0f), new Vector2(1f - u0, 1f), Cache, SettingsVersion);
        }
    }
}
