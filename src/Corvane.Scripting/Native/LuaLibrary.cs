using System.Runtime.InteropServices;
using Corvane.Engine;

namespace Corvane.Scripting.Native;

/// <summary>Finds and loads the system LuaJIT and lua-cjson once per process.</summary>
public static class LuaLibrary
{
    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;

    [ProcessWide("fixed table")]
    private static readonly string[] s_luaJitNames = ["libluajit-5.1.so.2", "libluajit-5.1.so", "luajit-5.1"];
    [ProcessWide("fixed table")]
    private static readonly string[] s_cjsonNames = ["liblua5.1-cjson.so.0"];
    private static readonly object s_gate = new();
    [ProcessWide("native library, loaded once per process")]
    private static string? s_error;
    [ProcessWide("native library, loaded once per process")]
    private static bool s_tried;

    [ProcessWide("native library, loaded once per process")]
    internal static IntPtr LuaJit { get; private set; }

    [ProcessWide("native library, loaded once per process")]
    internal static IntPtr CJson { get; private set; }

    /// <summary>Loads both libraries; on failure <paramref name="error"/> is one line naming the package to install.</summary>
    public static bool TryLoad(out string? error)
    {
        lock (s_gate)
        {
            if (!s_tried)
            {
                s_tried = true;
                s_error = LoadAll(Environment.GetEnvironmentVariable("CORVANE_LUAJIT"), Environment.GetEnvironmentVariable("CORVANE_LUA_CJSON"), out var luaJit, out var cjson);
                LuaJit = luaJit;
                CJson = cjson;
            }
            error = s_error;
            return s_error is null;
        }
    }

    /// <summary>Throws with the loader's one-line message when the libraries are missing.</summary>
    internal static void EnsureLoaded()
    {
        if (!TryLoad(out var error))
            throw new DllNotFoundException(error);
    }

    /// <summary>Loads both libraries (an override replaces the candidate names); the one-line error, or null.</summary>
    internal static string? LoadAll(string? luaJitOverride, string? cjsonOverride, out IntPtr luaJit, out IntPtr cjson)
    {
        // LuaJIT goes in with global visibility first: lua-cjson resolves its lua_* symbols from it.
        cjson = IntPtr.Zero;
        luaJit = LoadFirst(luaJitOverride, s_luaJitNames);
        if (luaJit == IntPtr.Zero)
            return "LuaJIT not found: install the Debian package libluajit-5.1-2 (or set CORVANE_LUAJIT)";
        cjson = LoadFirst(cjsonOverride, s_cjsonNames);
        if (cjson == IntPtr.Zero)
            return "lua-cjson not found: install the Debian package lua-cjson (or set CORVANE_LUA_CJSON)";
        return null;
    }

    private static IntPtr LoadFirst(string? overridden, string[] names)
    {
        var candidates = string.IsNullOrWhiteSpace(overridden) ? names : [overridden];
        foreach (var name in candidates)
        {
            var handle = LoadGlobal(name);
            if (handle != IntPtr.Zero)
                return handle;
        }
        return IntPtr.Zero;
    }

    private static IntPtr LoadGlobal(string name)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var handle = DlOpen(name, RtldNow | RtldGlobal);
                if (handle != IntPtr.Zero)
                    return handle;
            }
            catch (DllNotFoundException)
            {
                // no libdl: fall through to the runtime's loader
            }
        }
        return NativeLibrary.TryLoad(name, out var loaded) ? loaded : IntPtr.Zero;
    }

    [DllImport("libdl.so.2", EntryPoint = "dlopen")]
    private static extern IntPtr DlOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string fileName, int flags);
}
