using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Silkfang.Engine;

/// <summary>
/// Hints to the processor about memory a pass over a crowd will soon read. A hint never changes what the code
/// does: where the processor has no such instruction it is nothing, and an object the collector has just moved
/// only makes the hint useless, never wrong.
/// </summary>
internal static class MemoryHints
{
    /// <summary>Starts loading the start of <paramref name="o"/> into the cache; null is nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o)
    {
        if (o is null || !Sse.IsSupported) return;
        Sse.Prefetch0(*(void**)Unsafe.AsPointer(ref o));
    }
}
