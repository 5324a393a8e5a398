using System.Runtime.InteropServices;

namespace Corvane.Player.Reporting;

/// <summary>
/// Scripts print through the C library's standard output, which holds whole blocks back when it is not a
/// terminal: a script's lines would reach a pipe or a file only at exit, out of place, or never on a kill.
/// </summary>
internal static partial class ScriptOutput
{
    /// <summary>In front of every line a script prints, so the console tells the scripts' lines from the host's.</summary>
    public const string LinePrefix = "[lua] ";

    private const string CLibrary = "libc.so.6";
    private const int LineBuffered = 1;

    /// <summary>Makes the C library's standard output write each line at once; called before any script runs.</summary>
    public static void FlushEveryLine()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(CLibrary, out var library))
            return;
        if (NativeLibrary.TryGetExport(library, "stdout", out var stdoutVariable))
            _ = SetBuffering(Marshal.ReadIntPtr(stdoutVariable), 0, LineBuffered, 0);
    }

    [LibraryImport(CLibrary, EntryPoint = "setvbuf")]
    private static partial int SetBuffering(nint stream, nint buffer, int mode, nuint size);
}
