using System.Runtime.InteropServices;
using Zarn.Desktop.Hosting;

namespace Zarn.Desktop.Tests;

public class NativeHeapTests
{
    private static void SkipWithoutGlibc() =>
        Skip.IfNot(OperatingSystem.IsLinux() && File.ReadAllText("/proc/self/maps").Contains("/libc.so.6", StringComparison.Ordinal), "Needs glibc.");

    [SkippableFact]
    public void The_arena_limit_reaches_the_C_library_on_Linux()
    {
        SkipWithoutGlibc();
        // A binding that cannot find mallopt would quietly do nothing.
        Assert.True(NativeHeap.UseFewArenas());
    }

    [SkippableFact]
    public unsafe void A_large_block_freed_does_not_send_later_ones_into_the_heap()
    {
        SkipWithoutGlibc();
        Assert.True(NativeHeap.KeepLargeBlocksApart());
        // Left to itself, glibc would take the freed 4 MiB block's size as its new threshold, and the 512 KiB block
        // (a picture's texture) would land in the heap, where its pages stay once it is freed.
        var big = NativeMemory.Alloc(4 << 20);
        Assert.True(OwnMapping(big));
        NativeMemory.Free(big);
        var block = NativeMemory.Alloc(512 << 10);
        try
        {
            Assert.True(OwnMapping(block));
            Assert.True(NativeHeap.Usage() is { InUse: > 0, OwnMappings: >= 512 << 10 });
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    // glibc keeps a block's size just before it, its second-lowest bit set for a block mapped on its own (the
    // figures of the whole heap would move with the other threads of the test run).
    private static unsafe bool OwnMapping(void* block) => (((nuint*)block)[-1] & 2) != 0;
}
