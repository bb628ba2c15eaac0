/*
 * Turns a scene into a picture on the CPU, so that tests can look at pixels without a graphics
 * device. Paint has SceneDrawer build the draw list, breaks each fan, quad and text box into
 * triangles and blends them into one colour array, which is copied into a texture at the end.
 * Commands are painted in list order, so later ones cover earlier ones. SaveIfAsked can then write
 * the result to disk.
 */
using System.Numerics;
using Spinshield.Engine.Rendering;

namespace Spinshield.Tests.Shape;

/// <summary>
/// Paints a frame's draw list into a texture without a window: filled fans with their vertex colours
/// and textures (and quads), blended over the clear colour. Text lines are shown as faint boxes of their extent.
/// Enough to check what the shape and the hints put where.
/// </summary>
internal static class SoftwareFrame
{
    public static Texture Paint(Engine.Scene scene)
    {
        var list = new SceneDrawer().Build(scene);
        var frame = new Texture(list.ScreenWidth, list.ScreenHeight, "frame");
        var pixels = new Color[list.ScreenWidth * list.ScreenHeight];
        Array.Fill(pixels, list.ClearColor);
        var vertices = list.Vertices;
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Fan)
            {
                // The triangles share the fan's first vertex, so n vertices give n - 2 triangles:
                // five give 0-1-2, 0-2-3 and 0-3-4. Fewer than three draw nothing.
                for (var i = 1; i + 1 < c.VertexCount; i++)
                {
                    Triangle(pixels, list.ScreenWidth, list.ScreenHeight, vertices[c.VertexStart], vertices[c.VertexStart + i], vertices[c.VertexStart + i + 1], c.Texture);
                }
            }
            else if (c.Kind == DrawKind.Quads)
            {
                // Four vertices make one quad, cut along the diagonal from its first to its third
                // vertex. An incomplete group at the end is skipped.
                for (var q = c.VertexStart; q + 3 < c.VertexStart + c.VertexCount; q += 4)
                {
                    Triangle(pixels, list.ScreenWidth, list.ScreenHeight, vertices[q], vertices[q + 1], vertices[q + 2], c.Texture);
                    Triangle(pixels, list.ScreenWidth, list.ScreenHeight, vertices[q], vertices[q + 2], vertices[q + 3], c.Texture);
                }
            }
            else if (c.Kind == DrawKind.Text)
            {
                // Glyphs are not drawn. The width is an estimate of 0.55 of the font size per
                // character, so 10 characters at size 40 make a box 220 pixels wide.
                var width = c.TextLength * c.FontSize * 0.55f;
                var box = c.Color.WithAlpha(c.Color.A * 0.5f);
                // The box covers Position.Y minus 0.8 to minus 0.2 of the font size. Its corners
                // go round as a, b, d, e, which the two triangles below rely on.
                var a = new DrawVertex(c.Position - new Vector2(0f, c.FontSize * 0.8f), Vector2.Zero, box);
                var b = a with { Position = a.Position + new Vector2(width, 0f) };
                var d = new DrawVertex(c.Position + new Vector2(width, -c.FontSize * 0.2f), Vector2.Zero, box);
                var e = d with { Position = new Vector2(c.Position.X, d.Position.Y) };
                Triangle(pixels, list.ScreenWidth, list.ScreenHeight, a, b, d, null);
                Triangle(pixels, list.ScreenWidth, list.ScreenHeight, a, d, e, null);
            }
        }

        // The array is stored row by row, so a pixel's index is y times the width plus x.
        frame.Fill((x, y) => pixels[(y * list.ScreenWidth) + x]);
        return frame;
    }

    /// <summary>Saves the frame as a PNG when SPINSHIELD_SHOTS names a directory (for looking at by eye).</summary>
    public static void SaveIfAsked(Texture frame, string name)
    {
        var dir = Environment.GetEnvironmentVariable("SPINSHIELD_SHOTS");
        if (!string.IsNullOrEmpty(dir))
        {
            // Creates missing parent folders as well, and does nothing if the directory is already
            // there.
            Directory.CreateDirectory(dir);
            PngEncoder.Save(frame, Path.Combine(dir, name + ".png"));
        }
    }

    /// <summary>
    /// Visits the pixels in the triangle's bounding box and finds three weights for each, one per
    /// corner, that add up to 1. A pixel is inside when no weight is negative, and the same weights
    /// blend the corners' colours and texture coordinates.
    /// </summary>
    private static void Triangle(Color[] pixels, int w, int h, DrawVertex a, DrawVertex b, DrawVertex c, Texture? texture)
    {
        // Twice the signed area. Dividing by it, sign included, makes the weights positive inside
        // for either winding, so callers need not order the corners.
        var area = Cross(b.Position - a.Position, c.Position - a.Position);
        // A triangle with no area covers nothing, and dividing by it would give infinite or
        // undefined weights.
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        // The box is cut to the frame, which keeps the array index in range. For a triangle wholly
        // outside, the minimum ends up above the maximum and the loops do not run.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X))));
        var maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y))));
        var maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y))));
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                // Sampled at the middle of the pixel, so pixel 0 is tested at 0.5.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var wa = Cross(b.Position - p, c.Position - p) / area;
                var wb = Cross(c.Position - p, a.Position - p) / area;
                var wc = 1f - wa - wb;
                if (wa < 0f || wb < 0f || wc < 0f)
                {
                    continue;
                }

                var color = Mix(a.Color, b.Color, c.Color, wa, wb, wc);
                if (texture != null)
                {
                    var uv = (a.UV * wa) + (b.UV * wb) + (c.UV * wc);
                    // The texture tints the vertex colour, alpha included. The clamp keeps both
                    // coordinates within 0 and just under 1.
                    color *= texture.Sample(Math.Clamp(uv.X, 0f, 0.999f), Math.Clamp(uv.Y, 0f, 0.999f));
                }

                ref var dst = ref pixels[(y * w) + x];
                var k = color.A;
                // Moves the old colour toward the new one by its alpha: 0.2 under 1.0 at alpha 0.5
                // becomes 0.6. The result is stored as opaque.
                dst = new Color(dst.R + ((color.R - dst.R) * k), dst.G + ((color.G - dst.G) * k), dst.B + ((color.B - dst.B) * k), 1f);
            }
        }
    }

    private static Color Mix(Color a, Color b, Color c, float wa, float wb, float wc) =>
        new((a.R * wa) + (b.R * wb) + (c.R * wc), (a.G * wa) + (b.G * wb) + (c.G * wc), (a.B * wa) + (b.B * wb) + (c.B * wc), (a.A * wa) + (b.A * wb) + (c.A * wc));

    /// <summary>
    /// The Z part of the 3D cross product; its sign tells on which side of u the vector v lies.
    /// </summary>
    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
