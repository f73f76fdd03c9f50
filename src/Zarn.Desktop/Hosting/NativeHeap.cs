using System.Runtime.InteropServices;

namespace Zarn.Desktop.Hosting;

/// The C library's heap as a desktop program wants it. By default glibc gives each thread that allocates its own
/// arena (up to eight per core), each keeping what it once held; the window program's threads (the software
/// rasteriser's, the runtime's, the built-in server's) allocate little and seldom at once, so two arenas serve them
/// all and the memory the others would keep is not taken.
///
/// Large blocks (the software rasteriser's textures and render targets among them) get mappings of their own, which
/// go back to the system when freed. glibc raises that size each time such a block is freed, up to 32 MiB, so after
/// the first screen-sized texture is let go every later one lands inside the heap, where its pages stay after it is
/// freed; a fixed size keeps them apart. Such blocks are few (a couple of hundred in a match, none per frame).
/// Fixing that size also stops glibc raising the size from which the heap's free top is handed back (128 KiB by
/// default): the rasteriser's per-frame work would then be given back and faulted in again every frame (about a
/// tenth of an uncapped table frame), so a few MiB of free top are kept, as the growing threshold kept before.
public static partial class NativeHeap
{
    // glibc's mallopt parameters: the most arenas, the size from which a block gets its own mapping, and the free
    // top of the heap kept before it is handed back.
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;
    private const int TrimThreshold = -1;

    /// The free top of the heap kept rather than handed back at once.
    public const int KeptTopBytes = 4 * 1024 * 1024;

    /// glibc's starting size for blocks of their own mapping.
    public const int LargeBlockBytes = 128 * 1024;

    /// Limits the arenas for threads started from now on; call before the window opens. True when the C library
    /// took it (glibc on Linux), false elsewhere.
    public static bool UseFewArenas(int arenas = 2)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            return Mallopt(ArenaMax, arenas) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// Keeps blocks of at least this many bytes in mappings of their own from now on (the threshold no longer
    /// grows). True when the C library took it.
    public static bool KeepLargeBlocksApart(int bytes = LargeBlockBytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            return Mallopt(MmapThreshold, bytes) == 1 && Mallopt(TrimThreshold, KeptTopBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// What the C library's heap holds now, in bytes: handed out from its arenas, free in them but kept, and in
    /// blocks of their own mapping (large ones, which go back to the system when freed). Null where unknown.
    public static (long InUse, long FreeKept, long OwnMappings)? Usage()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var info = MallInfo2();
            return ((long)info.Uordblks, (long)info.Fordblks, (long)info.Hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // glibc's struct mallinfo2, every field a size_t.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
