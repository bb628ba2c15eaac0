namespace Spinshield.Engine.Rendering;

/// <summary>
/// A picture held in memory, row 0 at the bottom. Drawing hosts upload it on first use and again
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private readonly Color[] pixels;

    public Texture(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; }

    /// <summary>Bumped by every write so hosts know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when drawn scaled; off for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    public ReadOnlySpan<Color> Pixels => pixels;

    public Color GetPixel(int x, int y) => pixels[(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        pixels[(y * Width) + x] = c;
        Version++;
    }

    /// <summary>Writes every pixel at once from a function of (x, y).</summary>
    public void Fill(Func<int, int, Color> shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                pixels[(y * Width) + x] = shader(x, y);
            }
        }

        Version++;
    }

    /// <summary>Colour at normalised coordinates (u, v) in [0, 1], nearest pixel.</summary>
    public Color Sample(float u, float v) => GetPixel((int)(u * Width), (int)(v * Height));
}
