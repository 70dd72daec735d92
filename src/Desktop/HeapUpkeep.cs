using System.Runtime.InteropServices;

namespace Marbleton.Desktop;

/// <summary>
/// Keeps the windowed game's resident memory down. A scene load frees a lot at once (the merged
/// geometry's copies once on the GPU, the driver's scratch for the warm-up drawing, the walkable
/// map's bake), and both the C heap and the managed heap keep freed memory resident unless asked.
/// And the runtime sizes its youngest generation by the processor's cache (16 MB on a big
/// machine), keeping that much garbage resident between collections; collected every few MB
/// instead, with little surviving, each collection is short and the heap stays small.
/// </summary>
public static partial class HeapUpkeep
{
    /// <summary>Bytes allocated between the collections the game asks for.</summary>
    public const long YoungBudget = 4L << 20;
    static long allocatedAtCollect;

    /// <summary>Once every handler of a load has run: a full collection that gives memory back, and the C heap trimmed.</summary>
    public static void TrimAfterLoad()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        allocatedAtCollect = GC.GetTotalAllocatedBytes();
        TrimNative();
    }

    /// <summary>The C heap's free pages given back to the system (a millisecond or two).</summary>
    public static void TrimNative()
    {
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc: nothing to trim
    }

    /// <summary>After a frame: the youngest generation collected once it holds a few MB.</summary>
    public static void AfterFrame()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAtCollect < YoungBudget) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        allocatedAtCollect = allocated;
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
