using System.Text;
using Corvane.Engine;
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

public sealed unsafe partial class ScriptState
{
    public const string DefaultChunkName = "chunk";

    private ScriptBeats? _beats;

    /// <summary>
    /// Raised (after logging) when script code that LuaJIT ran on its own, a finalizer or a profiler
    /// callback, raised: no script could catch the error, and LuaJIT went on.
    /// </summary>
    public event Action<ScriptException>? UnhandledError;

    /// <summary>Loads the binding layer's base script library (beats, Time); once.</summary>
    public void Start()
    {
        ThrowIfClosed();
        _beats ??= new ScriptBeats(RunLibrary("beats.lua"));
    }

    /// <summary>The host's entry points into the beats and Time; available after <see cref="Start"/>.</summary>
    public ScriptBeats Beats => _beats ?? throw new InvalidOperationException("the script state has not been started");

    /// <summary>The waiting-helper driver, once one was made for this state.</summary>
    internal ScriptRoutines? Routines { get; set; }

    /// <summary>Compiles and runs <paramref name="chunk"/>; every value it returned, or null for none.</summary>
    public object?[]? DoString(string chunk, string chunkName = DefaultChunkName) =>
        Run(Encoding.UTF8.GetBytes(chunk), chunkName);

    /// <summary>
    /// Runs a script file: a path that exists as given, otherwise a module-style name looked up in the
    /// search paths ("a.b" or "a/b.lua").
    /// </summary>
    public object?[]? DoFile(string fileName)
    {
        ThrowIfClosed();
        var (path, chunkName) = ResolveFile(fileName) ?? throw new FileNotFoundException("script file not found: " + fileName, fileName);
        return Run(File.ReadAllBytes(path), chunkName);
    }

    /// <summary>Adds a directory that require and DoFile search: module "a.b" is "dir/a/b.lua".</summary>
    public void AddSearchPath(string directory)
    {
        ThrowIfClosed();
        var full = Path.GetFullPath(directory).TrimEnd('/', '\\');
        CallHelper(KernelFunction.AddSearchPath, full);
    }

    /// <summary>The Lua call stack of the running script code (the trace text host log lines append).</summary>
    public string Traceback()
    {
        ThrowIfClosed();
        var handler = Kernel.PushHandler(L);
        LuaApi.lua_pushvalue(L, handler);
        LuaStrings.Push(L, "");
        Kernel.Call(L, handler, 1, 1);
        var text = LuaStrings.ToString(L, -1) ?? "";
        End(handler - 1);
        return text.TrimStart('\n');
    }

    /// <summary>Runs an embedded library chunk that returns its table of host entry points.</summary>
    internal ScriptTable RunLibrary(string fileName, params object?[] arguments)
    {
        var chunk = Run(EmbeddedScripts.Read(fileName), EmbeddedScripts.ChunkName(fileName), returnChunk: true)![0] as ScriptFunction
            ?? throw new InvalidOperationException("library chunk missing: " + fileName);
        using (chunk)
        {
            return chunk.Invoke(arguments)?[0] as ScriptTable
                ?? throw new InvalidOperationException(fileName + " returned no table");
        }
    }

    internal static ScriptState? TryOf(IntPtr L)
    {
        try
        {
            return Of(L);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    internal void OnUnhandledError(ScriptException error, string where)
    {
        Log.Failure("error in " + where + ": " + error);
        UnhandledError?.Invoke(error);
    }

    private object?[]? Run(byte[] source, string chunkName, bool returnChunk = false)
    {
        ThrowIfClosed();
        var handler = Kernel.PushHandler(L);
        try
        {
            Kernel.LoadChunk(L, source, chunkName);
        }
        catch
        {
            End(handler - 1);
            throw;
        }
        if (returnChunk)
        {
            var chunk = new ScriptFunction(this, LuaApi.luaL_ref(L, Lua.RegistryIndex));
            End(handler - 1);
            return [chunk];
        }
        Kernel.Call(L, handler, 0, Lua.MultipleResults);
        var count = LuaApi.lua_gettop(L) - handler;
        object?[]? results = null;
        if (count > 0)
        {
            results = new object?[count];
            for (var i = 0; i < count; i++)
                results[i] = ValueMarshal.ToAny(this, L, handler + 1 + i);
        }
        End(handler - 1);
        return results;
    }

    /// <summary>The file to run and its chunk name: the path below its search folder when found there.</summary>
    private (string Path, string ChunkName)? ResolveFile(string fileName)
    {
        if (File.Exists(fileName))
            return (fileName, "@" + fileName);
        var module = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;
        module = module.Replace('/', '.').Replace('\\', '.');
        var handler = Kernel.PushHandler(L);
        Kernel.PushHelper(L, KernelFunction.FindFile);
        LuaStrings.Push(L, module);
        Kernel.Call(L, handler, 1, 2);
        var path = LuaStrings.ToString(L, -2);
        var chunkName = LuaStrings.ToString(L, -1);
        End(handler - 1);
        return path is null || chunkName is null ? null : (path, chunkName);
    }

    private void CallHelper(KernelFunction helper, string argument)
    {
        var handler = Kernel.PushHandler(L);
        Kernel.PushHelper(L, helper);
        LuaStrings.Push(L, argument);
        Kernel.Call(L, handler, 1, 0);
        End(handler - 1);
    }
}
