using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Platform.Core;

/// <summary>
/// Asks the processor to bring an object's first cache lines in ahead of use, for walks over hundreds of objects that
/// would otherwise wait on memory one object after another. Only a hint: an object the collector moved meanwhile
/// costs a wasted fetch, never a fault; where the hint does not exist it does nothing.
/// </summary>
internal static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? obj, int lines)
    {
        if (!Sse.IsSupported || obj is null) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref obj);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(at + 64 * i);
    }

    /// <summary>The line at an address inside an array element (taken from a ref just before).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void At(void* address)
    {
        if (Sse.IsSupported) Sse.Prefetch0(address);
    }
}
