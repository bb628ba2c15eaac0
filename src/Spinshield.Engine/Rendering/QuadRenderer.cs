using System.Numerics;

namespace Spinshield.Engine.Rendering;

/// <summary>
/// A rectangle of <see cref="Size"/> world units placed by <see cref="Pivot"/> (in [0, 1] of the
/// rectangle) on the object's position: the material's texture over it when there is one, else its
/// plain colour.
/// </summary>
public sealed class QuadRenderer : Renderer
{
    private Vector2 size = Vector2.One;
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 uvMin = Vector2.Zero;
    private Vector2 uvMax = Vector2.One;

    public Vector2 Size { get => size; set => Set(ref size, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>The part of the texture shown, in [0, 1] with v up (the whole texture by default).</summary>
    public Vector2 UVMin { get => uvMin; set => Set(ref uvMin, value); }

    public Vector2 UVMax { get => uvMax; set => Set(ref uvMax, value); }

    protected internal override void Draw(RenderSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var color = DrawColor;
        var texture = Material?.MainTexture;
        if (!sink.Replay(Cache, SettingsVersion, color, texture))
        {
            var min = -size * pivot;
            sink.Quad(min, min + size, color, texture, uvMin, uvMax, Cache, SettingsVersion);
        }
    }
}
