using System.Runtime.InteropServices;

namespace Corvane.Engine;

/// <summary>The process's native allocator, as far as the platform lets the host steer it.</summary>
public static partial class NativeHeap
{
    /// <summary>
    /// Gives the native heap's free pages back to the system. glibc keeps what native code freed (a closed
    /// script state, decoded images) for later allocations; elsewhere this does nothing.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc: its allocator has no such call, and nothing is kept that this could give back.
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
