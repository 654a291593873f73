using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Lanefall.Platform;

/// <summary>
/// Asks the processor to fetch memory that a loop will reach a little later, so that waits on memory overlap
/// instead of coming one after another. A hint, not a read: it never faults and changes nothing, so an address that
/// the collector has since moved costs only the wasted fetch. Does nothing where the processor offers no hint.
/// </summary>
internal static class Prefetch
{
    private const int LineSize = 64;

    // Stands for any object, to reach the address of its first field.
    private sealed class Fields
    {
        public byte First = 0;
    }

    /// <summary>The first <paramref name="lines"/> cache lines of an object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int lines = 1)
    {
        if (o is null || !Sse.IsSupported) return;
        var at = (byte*)Unsafe.AsPointer(ref Unsafe.As<Fields>(o).First);
        for (var i = 0; i < lines; i++) Sse.Prefetch0(at + i * LineSize);
    }
}
