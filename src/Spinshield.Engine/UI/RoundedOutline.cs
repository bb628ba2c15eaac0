using System.Numerics;
using System.Runtime.InteropServices;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.UI;

/// <summary>
/// A rounded image's outline in screen pixels with everything it was made from (rectangle, fill,
/// corner radius, the frame to the screen, colour and picture). A panel or button that stays put
/// copies it each frame instead of tracing its four corner arcs again.
/// </summary>
internal sealed class RoundedOutline
{
    private DrawVertex[] vertices = new DrawVertex[32];
    private int count;
    private UIRect rect;
    private float fill;
    private float radius;
    private Matrix3x2 toScreen;
    private Color color;
    private Texture? texture;

    public ReadOnlySpan<DrawVertex> Vertices => new(vertices, 0, count);

    /// <summary>Whether the outline was made from exactly these values (bit for bit, so even a zero's sign counts).</summary>
    public bool Matches(UIRect rect, float fill, float radius, in Matrix3x2 toScreen, Color color, Texture? texture) =>
        count > 0 && ReferenceEquals(this.texture, texture) && Same(this.rect, rect) && Same(this.fill, fill) && Same(this.radius, radius)
        && Same(this.toScreen, toScreen) && Same(this.color, color);

    private static bool Same<T>(in T a, in T b)
        where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    public void Keep(ReadOnlySpan<DrawVertex> fan, UIRect rect, float fill, float radius, in Matrix3x2 toScreen, Color color, Texture? texture)
    {
        if (vertices.Length < fan.Length)
        {
            vertices = new DrawVertex[fan.Length];
        }

        fan.CopyTo(vertices);
        count = fan.Length;
        this.rect = rect;
        this.fill = fill;
        this.radius = radius;
        this.toScreen = toScreen;
        this.color = color;
        this.texture = texture;
    }
}
