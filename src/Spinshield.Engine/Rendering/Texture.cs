namespace Spinshield.Engine.Rendering;

/// <summary>Paints one row of a picture: row <paramref name="y"/> (0 at the bottom), every pixel of it.</summary>
public delegate void RowPainter(int y, Span<Color> row);

/// <summary>
/// A picture held in memory, row 0 at the bottom. Drawing hosts upload it on first use and again
/// whenever <see cref="Version"/> changes.
/// <para>
/// A texture made by <see cref="Painted"/> is painted later: the first time anything reads its
/// pixels (drawing it, saving it), or earlier on a worker thread after <see cref="PaintInBackground"/>.
/// Painting is a pure function of the painter, so when it happens changes nothing but the moment:
/// a run without a window never paints at all, and one with a window paints only what it shows
/// before its first frame, the rest in the background.
/// </para>
/// </summary>
public sealed class Texture
{
    /// <summary>Pictures of at least this many pixels are painted on several cores.</summary>
    private const int ParallelPixels = 32 * 1024;

    private static readonly List<WeakReference<Texture>> Unpainted = new();
    private static int unpaintedPruneAt = 64;

    private readonly object gate = new();
    private Color[]? pixels;
    private RowPainter? painter;
    private int queued;

    public Texture(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color[width * height];
    }

    private Texture(int width, int height, string name, RowPainter painter)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        this.painter = painter;
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; }

    /// <summary>Bumped by every write so hosts know to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when drawn scaled; off for crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>What the drawing host keeps for this texture (its upload), so finding it costs nothing per draw.</summary>
    internal object? HostState { get; set; }

    /// <summary>False while a texture made by <see cref="Painted"/> waits to be painted.</summary>
    public bool IsPainted => Volatile.Read(ref painter) == null;

    /// <summary>
    /// Handed to a worker thread to be painted and not painted yet: a host may draw without it
    /// for a frame or two rather than wait (reading its pixels still waits for it).
    /// </summary>
    public bool IsPaintingInBackground => Volatile.Read(ref painter) != null && Volatile.Read(ref queued) == 1;

    /// <summary>The pixels, bottom row first; reading them paints a waiting texture first.</summary>
    public ReadOnlySpan<Color> Pixels
    {
        get
        {
            EnsurePainted();
            return pixels;
        }
    }

    /// <summary>
    /// A texture whose rows are painted later by <paramref name="painter"/>, which must depend on
    /// nothing but its arguments and what it captured (it may run on another thread, a row at a time).
    /// </summary>
    public static Texture Painted(int width, int height, string name, RowPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var texture = new Texture(width, height, name, painter);
        lock (Unpainted)
        {
            if (Unpainted.Count >= unpaintedPruneAt)
            {
                Unpainted.RemoveAll(static w => !w.TryGetTarget(out var t) || t.IsPainted);
                unpaintedPruneAt = Math.Max(64, Unpainted.Count * 2);
            }

            Unpainted.Add(new WeakReference<Texture>(texture));
        }

        return texture;
    }

    /// <summary>
    /// Every texture still waiting to be painted, handed over to a few worker threads that paint
    /// them one at a time each (so the game's own thread keeps cores for itself, and a picture it
    /// needs at once is painted on several); they are added to <paramref name="taken"/> so that the
    /// caller can see them arrive.
    /// </summary>
    public static void PaintWaitingInBackground(List<Texture>? taken = null)
    {
        var batch = new System.Collections.Concurrent.ConcurrentQueue<Texture>();
        lock (Unpainted)
        {
            foreach (var w in Unpainted)
            {
                if (w.TryGetTarget(out var t) && !t.IsPainted && Interlocked.Exchange(ref t.queued, 1) == 0)
                {
                    batch.Enqueue(t);
                    taken?.Add(t);
                }
            }

            Unpainted.Clear();
        }

        // At least two, so that on a small machine a large picture does not hold up every small one behind it.
        var workers = Math.Min(batch.Count, Math.Max(2, (Environment.ProcessorCount / 2) - 1));
        for (var i = 0; i < workers; i++)
        {
            ThreadPool.QueueUserWorkItem(
                static q =>
                {
                    while (q.TryDequeue(out var t))
                    {
                        t.EnsurePainted(parallel: false);
                    }
                },
                batch,
                preferLocal: false);
        }
    }

    /// <summary>Paints the texture on a worker thread if it is still waiting; a read meanwhile waits for it.</summary>
    public void PaintInBackground()
    {
        if (!IsPainted && Interlocked.Exchange(ref queued, 1) == 0)
        {
            ThreadPool.QueueUserWorkItem(static t => t.EnsurePainted(parallel: false), this, preferLocal: false);
        }
    }

    public Color GetPixel(int x, int y)
    {
        EnsurePainted();
        return pixels![(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];
    }

    public void SetPixel(int x, int y, Color c)
    {
        EnsurePainted();
        pixels![(y * Width) + x] = c;
        Version++;
    }

    /// <summary>Writes every pixel at once from a function of (x, y).</summary>
    public void Fill(Func<int, int, Color> shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        EnsurePainted();
        var p = pixels!;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                p[(y * Width) + x] = shader(x, y);
            }
        }

        Version++;
    }

    /// <summary>Writes every row at once, now (on several cores for a large picture).</summary>
    public void FillRows(RowPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        EnsurePainted();
        PaintRows(pixels!, painter, parallel: true);
        Version++;
    }

    /// <summary>Colour at normalised coordinates (u, v) in [0, 1], nearest pixel.</summary>
    public Color Sample(float u, float v) => GetPixel((int)(u * Width), (int)(v * Height));

    private void EnsurePainted(bool parallel = true)
    {
        if (Volatile.Read(ref painter) == null)
        {
            return;
        }

        // A background paint holds the gate: a read waits for it instead of painting twice.
        lock (gate)
        {
            var p = painter;
            if (p == null)
            {
                return;
            }

            var fresh = new Color[Width * Height];
            PaintRows(fresh, p, parallel);
            pixels = fresh;
            Version++;
            Volatile.Write(ref painter, null);
        }
    }

    private void PaintRows(Color[] target, RowPainter rows, bool parallel)
    {
        var width = Width;
        if (!parallel || width * Height < ParallelPixels)
        {
            for (var y = 0; y < Height; y++)
            {
                rows(y, target.AsSpan(y * width, width));
            }

            return;
        }

        // Bands of rows, one task each: painters are pure, so any split gives the same picture.
        var bands = Math.Min(Environment.ProcessorCount, Math.Max(1, Height / 16));
        Parallel.For(0, bands, band =>
        {
            var from = Height * band / bands;
            var to = Height * (band + 1) / bands;
            for (var y = from; y < to; y++)
            {
                rows(y, target.AsSpan(y * width, width));
            }
        });
    }
}
