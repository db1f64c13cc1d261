using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Holdout.Runtime;

/// <summary>
/// Asks the processor to start loading an object into its caches ahead of use. A pass over a big crowd visits
/// objects scattered over the heap, each a wait on memory; telling the processor about the objects a few steps
/// ahead lets those loads overlap. Only a hint: it changes nothing the program sees, and on a processor without
/// the instruction it does nothing.
/// </summary>
internal static class CacheHint
{
    // Any object seen as one with a single byte field: a way to the start of its fields without knowing its type.
    private sealed class Raw { public byte first = 0; }

    /// <summary>Starts loading the first <paramref name="bytes"/> of <paramref name="o"/> (its header included).</summary>
    public static unsafe void Prefetch(object o, int bytes)
    {
        if (!Sse.IsSupported || o == null) return;
        // The address is only handed to the prefetch instruction, which never faults: were the object moved by
        // the collector in between, the hint would merely be wasted.
        byte* p = (byte*)Unsafe.AsPointer(ref Unsafe.As<Raw>(o).first) - IntPtr.Size;
        for (int k = 0; k < bytes; k += 64) Sse.Prefetch0(p + k);
    }
}
