using System.ComponentModel;
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

/// <summary>
/// The script thread that called a host function (the main thread or a coroutine). A host method taking one is
/// given it by its binding; scripts do not pass it. Valid only during that call.
/// </summary>
public readonly unsafe struct ScriptCaller
{
    private readonly IntPtr _L;

    private ScriptCaller(IntPtr L) => _L = L;

    /// <summary>For generated bindings: the caller of the entry running on <paramref name="L"/>.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static ScriptCaller Of(IntPtr L) => new(L);

    public ScriptState State => ScriptState.Of(_L);

    /// <summary><paramref name="message"/>, then the calling script's stack, its own frame first.</summary>
    public string Traceback(string message)
    {
        var state = State;
        var handler = state.Kernel.PushHandler(_L);
        state.Kernel.PushHelper(_L, KernelFunction.CallerStack);
        LuaStrings.Push(_L, message);
        state.Kernel.Call(_L, handler, 1, 1);
        var text = LuaStrings.ToString(_L, -1) ?? message;
        LuaApi.lua_settop(_L, handler - 1);
        return text;
    }

    /// <summary>A table of the calling script function's named locals and their values.</summary>
    public ScriptTable Locals()
    {
        var state = State;
        var handler = state.Kernel.PushHandler(_L);
        state.Kernel.PushHelper(_L, KernelFunction.CallerLocals);
        state.Kernel.Call(_L, handler, 0, 1);
        var table = new ScriptTable(state, ValueMarshal.NewReference(_L, -1));
        LuaApi.lua_settop(_L, handler - 1);
        return table;
    }
}
