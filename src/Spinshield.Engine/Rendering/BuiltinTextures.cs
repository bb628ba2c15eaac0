namespace Spinshield.Engine.Rendering;

/// <summary>Textures the engine draws with, made once in memory.</summary>
public static class BuiltinTextures
{
    /// <summary>A white disc filling a 128 × 128 texture, its edge smoothed over about one pixel.</summary>
    public static Texture Disc { get; } = MakeDisc(128);


    private static Texture MakeDisc(int size)
    {
        var r = size / 2f;
        return Texture.Painted(size, size, "disc", (y, row) =>
        {
            var dy = y + 0.5f - r;
            for (var x = 0; x < row.Length; x++)
            {
                var dx = x + 0.5f - r;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                row[x] = new Color(1f, 1f, 1f, Math.Clamp(r - 0.75f - d, 0f, 1f));
            }
        });
    }
}
