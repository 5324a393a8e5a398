using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Engine.Raylib.Native;

/// <summary>
/// Finds functions the Raylib library carries but does not export (its window library is linked in
/// statically), by the library file's own symbol table, placed relative to an exported function.
/// </summary>
internal static unsafe class RaylibInternals
{
    private const string Anchor = "InitWindow";

    /// <summary>The address of the named function, or null with the reason it cannot be found.</summary>
    public static IntPtr TryFind(string name, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            problem = "only read from Linux libraries";
            return IntPtr.Zero;
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
        {
            problem = "the Raylib library is not loaded";
            return IntPtr.Zero;
        }
        DlInfo info;
        if (dladdr(anchor, &info) == 0 || info.FileName == IntPtr.Zero)
        {
            problem = "the Raylib library file is unknown";
            return IntPtr.Zero;
        }
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ElfSymbols.Find(path, [Anchor, name]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            problem = $"the symbol table of {path} does not read ({e.Message})";
            return IntPtr.Zero;
        }
        if (!symbols.TryGetValue(Anchor, out var anchorValue) || !symbols.TryGetValue(name, out var value))
        {
            problem = $"'{name}' is not in the symbol table of {path}";
            return IntPtr.Zero;
        }
        return new IntPtr((long)anchor - (long)anchorValue + (long)value);
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(IntPtr address, DlInfo* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }
}
