using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Holdout.Runtime;

/// <summary>
/// Hints that ask the processor to start loading an object before a loop reaches it. A pass over thousands of
/// objects that no longer fit in the caches otherwise waits for each one in turn; asked a few items ahead, the
/// loads overlap. A hint never reads the object and does nothing where the processor has no such instruction.
/// </summary>
internal static class Prefetch
{
    // Stands for any object: its field lies where an object's data begins.
    private sealed class Raw { public byte data = 0; }

    /// <summary>Asks for the first <paramref name="lines"/> cache lines (64 bytes each) of an object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object o, int lines = 2)
    {
        if (!Sse.IsSupported || o is null) return;
        // The address may be stale by the time the hint runs if the collector moves the object: a hint at a wrong
        // address costs a wasted load and nothing else.
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.As<Raw>(o).data);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }

    /// <summary>Asks for the cache lines of one element of an array of structs (those it starts and ends in).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Element<T>(T[] array, int index) where T : struct
    {
        if (!Sse.IsSupported || (uint)index >= (uint)array.Length) return;
        // Same caveat as above: a moved array makes a wasted hint, nothing else.
        byte* p = (byte*)Unsafe.AsPointer(ref array[index]);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + Unsafe.SizeOf<T>() - 1);
        if (Unsafe.SizeOf<T>() > 128) Sse.Prefetch0(p + 64);
    }
}
