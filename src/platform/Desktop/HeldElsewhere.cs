using System.Runtime;

namespace Juyi.Platform;

/// <summary>
/// Large buffers the window host lets go once the device holds what they held: a track's samples once OpenAL has
/// its copy, a picture's premultiplied pixels once its texture has them. They lie in the large-object heap, which
/// only a full collection clears, and none comes by itself while a screen idles or a battle runs (their frames
/// allocate nothing), so their pages would stay resident. Once 4 MiB have been let go, the heap is compacted once,
/// after a frame has been shown, aggressively: the regions it leaves empty are given back to the system rather than
/// kept committed for later allocations (which a screen at rest or a running battle does not make). A pause of about
/// 15 ms when a screen brings its music, for the megabytes a player does not need resident.
/// </summary>
internal static class HeldElsewhere
{
    private const long Threshold = 4L << 20;
    private static long _bytes;

    public static void LetGo(long bytes) => Interlocked.Add(ref _bytes, bytes);

    public static void CollectIfDue()
    {
        if (Interlocked.Read(ref _bytes) < Threshold) return;
        Interlocked.Exchange(ref _bytes, 0);
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
