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
    public const long YoungBudget = 2L << 20;
    static long allocatedAtCollect;

    /// <summary>Once every handler of a load has run: a full collection that gives memory back, and the C heap trimmed.</summary>
    public static void TrimAfterLoad()
    {
        freed.Reset();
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

    /// <summary>After a frame: the youngest generation collected once it holds a few MB; the C heap trimmed once more of it lies free.</summary>
    public static void AfterFrame()
    {
        TrimNativeWhenFreed();
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAtCollect < YoungBudget) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        allocatedAtCollect = allocated;
    }

    /// <summary>How often play looks at the C heap.</summary>
    public const long NativeCheckMs = 500;
    static long nextNativeCheck;
    static bool noMallinfo;
    static readonly FreedSpace freed = new();

    /// <summary>
    /// What the driver and the libraries free during play stays resident in the C heap unless it
    /// lies at the heap's top: the free space grew from 13 to 19 MB over a minute of level 5, and a
    /// trim at its end took the process down by 9 MB. Looked at twice a second (microseconds) and
    /// trimmed (about a millisecond) when a megabyte more lies free than after the last trim.
    /// </summary>
    static void TrimNativeWhenFreed()
    {
        if (noMallinfo) return;
        var now = Environment.TickCount64;
        if (now < nextNativeCheck) return;
        nextNativeCheck = now + NativeCheckMs;
        long free;
        try { free = (long)mallinfo2().fordblks; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noMallinfo = true; return; } // not glibc, or before 2.33
        if (freed.ShouldTrim(free)) TrimNative();
    }

    /// <summary>
    /// When the heap's free space calls for a trim: it has grown by <see cref="Step"/> since the
    /// last trim (or the lowest seen since). Trimmed pages still count as free, so the level after a
    /// trim is the new mark; space taken again lowers it.
    /// </summary>
    public sealed class FreedSpace
    {
        public const long Step = 1L << 20;
        long mark = long.MaxValue;

        public bool ShouldTrim(long free)
        {
            if (free - mark < Step) { mark = Math.Min(mark, free); return false; }
            mark = free;
            return true;
        }

        /// <summary>After a trim made elsewhere (a load's): the next look sets the mark.</summary>
        public void Reset() => mark = long.MaxValue;
    }

    /// <summary>glibc's heap figures (2.33 and later), in the C layout.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2 { public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost; }

    [LibraryImport("libc")]
    private static partial MallInfo2 mallinfo2();

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
