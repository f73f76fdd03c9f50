using System.Runtime.InteropServices;

namespace Zarn.Desktop.Hosting;

/// The C library's heap as a desktop program wants it. By default glibc gives each thread that allocates its own
/// arena (up to eight per core), each keeping what it once held; the window program's threads (the software
/// rasteriser's, the runtime's, the built-in server's) allocate little and seldom at once, so two arenas serve them
/// all and the memory the others would keep is not taken.
public static partial class NativeHeap
{
    // glibc's mallopt parameter for the most arenas.
    private const int ArenaMax = -8;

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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
