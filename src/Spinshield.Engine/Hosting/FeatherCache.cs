using System.Runtime.InteropServices;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The smooth edges (<see cref="FanFeather"/>) of the last frame's feathered polygons, kept in the
/// order they were drawn. A polygon whose corners are exactly those of the one drawn at its place
/// in that order last frame (a shape at rest, a menu's panels, every fan a renderer replays from
/// its cache) takes the kept edges instead of working them out again: comparing the corners costs
/// far less than the square roots and divisions of the expansion.
/// </summary>
internal sealed class FeatherCache
{
    private Entry[] entries = [];
    private int next;

    /// <summary>Starts a frame: the polygons that follow are matched against last frame's from the first on.</summary>
    public void BeginFrame() => next = 0;

    /// <summary>The shrunk and the grown corners of the next feathered polygon; false when it is too small or flat to feather.</summary>
    public bool Expand(ReadOnlySpan<DrawVertex> fan, out ReadOnlySpan<DrawVertex> inner, out ReadOnlySpan<DrawVertex> outer)
    {
        if (next == entries.Length)
        {
            Array.Resize(ref entries, Math.Max(8, entries.Length * 2));
        }

        var e = entries[next] ??= new Entry();
        next++;
        var n = fan.Length;
        if (e.Count != n || !MemoryMarshal.AsBytes(fan).SequenceEqual(MemoryMarshal.AsBytes(e.Source.AsSpan(0, n))))
        {
            if (e.Source.Length < n)
            {
                var size = Math.Max(n, e.Source.Length * 2);
                e.Source = new DrawVertex[size];
                e.Inner = new DrawVertex[size];
                e.Outer = new DrawVertex[size];
            }

            fan.CopyTo(e.Source);
            e.Count = n;
            e.Feathered = FanFeather.Expand(fan, e.Inner.AsSpan(0, n), e.Outer.AsSpan(0, n));
        }

        inner = e.Inner.AsSpan(0, n);
        outer = e.Outer.AsSpan(0, n);
        return e.Feathered;
    }

    private sealed class Entry
    {
        public DrawVertex[] Source = [];
        public DrawVertex[] Inner = [];
        public DrawVertex[] Outer = [];
        public int Count = -1;
        public bool Feathered;
    }
}
