using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Metroguard.Engine;

/// <summary>
/// Asks the processor to start loading an object's first cache lines, for walks over lists of
/// objects spread through the heap: the loads of items a few steps ahead overlap the work on this
/// one. Only a hint: a stale address (the collector moved the object) costs nothing but the hint.
/// </summary>
internal static class Prefetch
{
    private sealed class Raw
    {
        public byte Data = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? o, int lines)
    {
        if (o is null || !Sse.IsSupported) return;
        var p = (byte*)Unsafe.AsPointer(ref Unsafe.As<Raw>(o).Data);
        for (var i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }
}
