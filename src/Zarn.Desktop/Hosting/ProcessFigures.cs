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
