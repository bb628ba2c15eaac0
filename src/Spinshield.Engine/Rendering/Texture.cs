namespace Spinshield.Engine.Rendering;

/// <summary>Paints one row of a picture: row <paramref name="y"/> (0 at the bottom), every pixel of it.</summary>
public delegate void RowPainter(int y, Span<Color> row);

/// <summary>
/// A picture held in memory, row 0 at the bottom. Drawing hosts upload it on first use and again
/// whenever <see cref="Version"/> changes.
/// <para>
/// One made with the constructor keeps its colours exactly as written. One made by
/// <see cref="Painted"/> is painted in full colour a row at a time but kept as it is drawn, 8 bits a
/// channel (a quarter of the memory): reading it gives those colours (each channel a multiple of
/// 1/255), and writing to it rounds them the same way.
/// </para>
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

    // Exact colours (a texture made by the constructor), bottom row first.
    private Color[]? pixels;

    // A painted texture's colours, 8 bits a channel, RGBA, top row first (the order they are uploaded in).
    private byte[]? packed;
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

    /// <summary>
    /// A painted texture's pixels as they are kept and drawn: RGBA, 8 bits a channel, top row
    /// first; empty for a texture made by the constructor. Reading it paints a waiting texture first.
    /// </summary>
    public ReadOnlySpan<byte> PackedRgba
    {
        get
        {
            EnsurePainted();
            return packed;
        }
    }

    /// <summary>Row <paramref name="y"/> (0 at the bottom) into <paramref name="row"/>, <see cref="Width"/> colours; reading paints a waiting texture first.</summary>
    public void ReadRow(int y, Span<Color> row)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        EnsurePainted();
        var target = row[..Width];
        if (pixels != null)
        {
            pixels.AsSpan(y * Width, Width).CopyTo(target);
            return;
        }

        var bytes = packed.AsSpan((Height - 1 - y) * Width * 4, Width * 4);
        for (var x = 0; x < target.Length; x++)
        {
            target[x] = Unpack(bytes.Slice(x * 4, 4));
        }
    }

    /// <summary>Every pixel, bottom row first, as a new array.</summary>
    public Color[] CopyPixels()
    {
        var all = new Color[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            ReadRow(y, all.AsSpan(y * Width, Width));
        }

        return all;
    }

    /// <summary>A colour channel as it is kept in 8 bits (and as the drawing hosts send it): the nearest of 0 to 255.</summary>
    public static byte ToByte(float channel) => (byte)((Math.Clamp(channel, 0f, 1f) * 255f) + 0.5f);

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
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return pixels != null ? pixels[(y * Width) + x] : Unpack(packed.AsSpan(Offset(x, y), 4));
    }

    public void SetPixel(int x, int y, Color c)
    {
        EnsurePainted();
        if (pixels != null)
        {
            pixels[(y * Width) + x] = c;
        }
        else
        {
            ArgumentOutOfRangeException.ThrowIfNegative(x);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
            Pack(c, packed.AsSpan(Offset(x, y), 4));
        }

        Version++;
    }

    /// <summary>Writes every pixel at once from a function of (x, y).</summary>
    public void Fill(Func<int, int, Color> shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        FillRows((y, row) =>
        {
            for (var x = 0; x < row.Length; x++)
            {
                row[x] = shader(x, y);
            }
        }, parallel: false);
    }

    /// <summary>Writes every row at once, now (on several cores for a large picture).</summary>
    public void FillRows(RowPainter painter) => FillRows(painter, parallel: true);

    /// <summary>Colour at normalised coordinates (u, v) in [0, 1], nearest pixel.</summary>
    public Color Sample(float u, float v) => GetPixel((int)(u * Width), (int)(v * Height));

    private void FillRows(RowPainter rows, bool parallel)
    {
        ArgumentNullException.ThrowIfNull(rows);
        EnsurePainted();
        PaintRows(rows, parallel, pixels != null ? KeepRow : PackRow, over: true);
        Version++;
    }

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

            packed = new byte[Width * Height * 4];
            PaintRows(p, parallel, PackRow);
            Version++;
            Volatile.Write(ref painter, null);
        }
    }

    private int Offset(int x, int y) => ((((Height - 1 - y) * Width) + x) * 4);

    private void KeepRow(int y, ReadOnlySpan<Color> row) => row.CopyTo(pixels.AsSpan(y * Width, Width));

    private void PackRow(int y, ReadOnlySpan<Color> row)
    {
        var bytes = packed.AsSpan((Height - 1 - y) * Width * 4, Width * 4);
        for (var x = 0; x < row.Length; x++)
        {
            Pack(row[x], bytes.Slice(x * 4, 4));
        }
    }

    private static void Pack(Color c, Span<byte> to)
    {
        to[0] = ToByte(c.R);
        to[1] = ToByte(c.G);
        to[2] = ToByte(c.B);
        to[3] = ToByte(c.A);
    }

    private static Color Unpack(ReadOnlySpan<byte> from) => Color.FromBytes(from[0], from[1], from[2], from[3]);

    /// <summary>Paints every row into a row of colours of its own and hands it on to be kept.</summary>
    /// <param name="over">Each row starts as it is kept now (else clear).</param>
    private void PaintRows(RowPainter rows, bool parallel, RowKeeper keep, bool over = false)
    {
        if (!parallel || Width * Height < ParallelPixels)
        {
            PaintBand(rows, keep, 0, Height, over);
            return;
        }

        var bands = Bands();
        Parallel.For(0, bands, band => PaintBand(rows, keep, Height * band / bands, Height * (band + 1) / bands, over));
    }

    /// <summary>Bands of rows, one task each: painters are pure, so any split gives the same picture.</summary>
    private int Bands() => Math.Min(Environment.ProcessorCount, Math.Max(1, Height / 16));

    private void PaintBand(RowPainter rows, RowKeeper keep, int from, int to, bool over)
    {
        var row = System.Buffers.ArrayPool<Color>.Shared.Rent(Width);
        try
        {
            var span = row.AsSpan(0, Width);
            for (var y = from; y < to; y++)
            {
                if (over)
                {
                    ReadRow(y, span);
                }
                else
                {
                    span.Clear();
                }

                rows(y, span);
                keep(y, span);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Color>.Shared.Return(row);
        }
    }

    private delegate void RowKeeper(int y, ReadOnlySpan<Color> row);
}
