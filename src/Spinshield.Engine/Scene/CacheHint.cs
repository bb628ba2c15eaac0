using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Spinshield.Engine;

/// <summary>Asks the processor for memory a pass will read a few steps on, so that its loads overlap the work in between; only a hint.</summary>
internal static class CacheHint
{
    /// <summary>The first <paramref name="lines"/> cache lines of an object.</summary>
    public static unsafe void Ask(object? o, int lines)
    {
        if (!Sse.IsSupported || o == null)
        {
            return;
        }

        AskAt(*(byte**)Unsafe.AsPointer(ref o), lines);
    }

    /// <summary><paramref name="lines"/> cache lines from <paramref name="at"/> (an array element, a struct in place).</summary>
    public static unsafe void AskAt(void* at, int lines)
    {
        if (!Sse.IsSupported)
        {
            return;
        }

        for (var k = 0; k < lines; k++)
        {
            Sse.Prefetch0((byte*)at + (k * 64));
        }
    }

    /// <summary>The first cache line of a list's items.</summary>
    public static unsafe void AskItems<T>(List<T> list)
    {
        var items = CollectionsMarshal.AsSpan(list);
        if (Sse.IsSupported && items.Length > 0)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref MemoryMarshal.GetReference(items)));
        }
    }
}
