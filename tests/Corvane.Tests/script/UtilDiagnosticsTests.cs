/*
 * Checks the process figures that Util reports by changing the live process by a known amount and
 * reading again. The file and memory tests compare with a first reading of their own, because the
 * test runner already holds files and memory.
 */
using System.Runtime.InteropServices;

namespace Corvane.Tests.Script;

/// <summary>The figures long runs compare, read from the live process.</summary>
public sealed class UtilDiagnosticsTests
{
    [Fact]
    public void OpenFileCount_follows_a_file_opened_and_closed()
    {
        var path = Path.GetTempFileName();
        try
        {
            var before = Util.OpenFileCount();
            int open;
            using (File.OpenRead(path))
                open = Util.OpenFileCount();

            // Both checks are exact, so a file opened or closed elsewhere in the process between
            // the readings would fail them.
            Assert.Equal(before + 1, open);
            Assert.Equal(before, Util.OpenFileCount());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public unsafe void ResidentKilobytes_grows_by_the_memory_a_process_touches_and_shrinks_when_it_is_freed()
    {
        const int Size = 64 * 1024 * 1024;
        var before = Util.ResidentKilobytes();
        var block = (byte*)NativeMemory.Alloc(Size);
        long touched;
        try
        {
            // Untouched pages are not resident: one byte per page makes them so.
            for (var at = 0; at < Size; at += 4096)
                block[at] = 1;
            touched = Util.ResidentKilobytes();
        }
        finally
        {
            NativeMemory.Free(block);
        }

        // Size / 1024 is 65536 KB, and nine tenths of it is 58982, which leaves slack for
        // unrelated memory changes.
        Assert.InRange(touched - before, Size / 1024 * 9 / 10, long.MaxValue);
        Assert.InRange(Util.ResidentKilobytes(), 0, touched - Size / 1024 * 9 / 10);
    }

    [Fact]
    public void GpuTextureCount_is_zero_without_a_gpu() => Assert.Equal(0, Util.GpuTextureCount());
}
