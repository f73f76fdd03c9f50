using Zarn.Desktop.Hosting;

namespace Zarn.Desktop.Tests;

public class NativeHeapTests
{
    [SkippableFact]
    public void The_arena_limit_reaches_the_C_library_on_Linux()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.ReadAllText("/proc/self/maps").Contains("/libc.so.6", StringComparison.Ordinal), "Needs glibc.");
        // A binding that cannot find mallopt would quietly do nothing.
        Assert.True(NativeHeap.UseFewArenas());
    }
}
