using System.Diagnostics;
using System.Globalization;

namespace Zarn.Desktop.Hosting;

/// What the process costs the machine, read from the kernel: CPU time of all its threads (the software
/// rasteriser's included), resident memory and thread count. For the log line at exit and the bench.
public static class ProcessFigures
{
    public static TimeSpan CpuTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// Resident memory in MiB (VmRSS), or NaN where the kernel does not say.
    public static double ResidentMiB() => StatusKiB("VmRSS:") / 1024.0;

    public static int Threads() => (int)StatusKiB("Threads:");

    /// Where the memory is: the managed heap (committed by the collector, and live after the last collection),
    /// and the resident memory outside it (the C heap, where the software rasteriser keeps textures, among it).
    public static string MemorySummary()
    {
        var gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"managed heap {gc.TotalCommittedBytes / 1048576.0:0} MiB committed, {gc.HeapSizeBytes / 1048576.0:0} MiB after the last collection "
            + $"({(gc.HeapSizeBytes - gc.FragmentedBytes) / 1048576.0:0} MiB live), resident anonymous {StatusKiB("RssAnon:") / 1024.0:0} MiB, "
            + $"file-backed {StatusKiB("RssFile:") / 1024.0:0} MiB{CHeap()}");
    }

    private static string CHeap() => NativeHeap.Usage() is var (inUse, free, own)
        ? string.Create(CultureInfo.InvariantCulture,
            $"; C heap {inUse / 1048576.0:0.0} MiB in use, {free / 1048576.0:0.0} MiB free in its arenas, {own / 1048576.0:0.0} MiB in large blocks")
        : "";

    private static double StatusKiB(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(key, StringComparison.Ordinal))
                {
                    var value = line.AsSpan(key.Length).Trim();
                    var space = value.IndexOf(' ');
                    return double.Parse(space < 0 ? value : value[..space], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
            // Not Linux, or /proc is not mounted.
        }
        return double.NaN;
    }
}
