using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Engine;
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

/// <summary>
/// Drives the script-side waiting helpers (coroutine.wait, step, waitforfixedupdate, waitforendofframe,
/// www, stop). The Lua manager owns it and steps it once per frame, per fixed step and at the end of
/// each frame. A waiter's script error is thrown after the other waiters of that step have run.
/// </summary>
public sealed unsafe class ScriptRoutines
{
    private readonly ScriptState _state;
    private readonly ScriptFunction _frame;
    private readonly ScriptFunction _fixed;
    private readonly ScriptFunction _endOfFrame;
    private readonly ScriptFunction _wake;
    private List<(IPendingOperation Operation, int Thread)> _pending = [];
    private List<(IPendingOperation Operation, int Thread)> _spare = [];

    public ScriptRoutines(ScriptState state)
    {
        state.ThrowIfClosed();
        if (state.Routines is not null)
            throw new InvalidOperationException("the state already has a routines driver");
        _state = state;
        state.Routines = this;
        var L = state.L;
        var handler = state.Kernel.PushHandler(L);
        state.Kernel.PushHelper(L, KernelFunction.Wrap);
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&WaitPending, 0);
        LuaApi.lua_pushnumber(L, 2);
        LuaApi.lua_pushnumber(L, 0);
        LuaApi.lua_pushboolean(L, 0);
        state.Kernel.Call(L, handler, 4, 1);
        using var waitPending = new ScriptFunction(state, LuaApi.luaL_ref(L, Lua.RegistryIndex));
        _state.End(handler - 1);
        using var steps = state.RunLibrary("routines.lua", waitPending);
        _frame = steps.GetFunction("frame")!;
        _fixed = steps.GetFunction("fixed")!;
        _endOfFrame = steps.GetFunction("endframe")!;
        _wake = steps.GetFunction("wake")!;
    }

    /// <summary>Coroutines waiting on a host pending operation.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Once per frame: timers advance by <paramref name="deltaTime"/>, then next-frame and finished pending waits resume.</summary>
    public void StepFrame(float deltaTime)
    {
        ScriptException? error = null;
        try
        {
            _frame.Call(deltaTime);
        }
        catch (ScriptException e)
        {
            error = e;
        }
        error = WakeFinished() ?? error;
        if (error is not null)
            throw error;
    }

    public void StepFixed() => _fixed.Call();

    public void StepEndOfFrame() => _endOfFrame.Call();

    private ScriptException? WakeFinished()
    {
        // A script may have closed the state during this step's frame call.
        if (_pending.Count == 0 || _state.IsClosed)
            return null;
        // Waits added while resuming go to the fresh list and are polled next frame.
        var current = _pending;
        _pending = _spare;
        ScriptException? first = null;
        foreach (var (operation, thread) in current)
        {
            if (!operation.IsDone)
            {
                _pending.Add((operation, thread));
                continue;
            }
            try
            {
                using var co = new ScriptThread(_state, thread);
                _wake.Call(co);
            }
            catch (ScriptException e)
            {
                first ??= e;
            }
        }
        current.Clear();
        _spare = current;
        return first;
    }

    private void Add(IPendingOperation operation, int thread) => _pending.Add((operation, thread));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int WaitPending(IntPtr L)
    {
        try
        {
            return WaitPendingBody(L);
        }
        catch (Exception e)
        {
            return ScriptEntry.Fail(L, e);
        }
    }

    private static int WaitPendingBody(IntPtr L)
    {
        if (ObjectMarshal.Get(L, 1) is not IPendingOperation operation || LuaApi.lua_type(L, 2) != Lua.TThread)
            return ScriptEntry.NoMatch(L, "coroutine.www");
        var routines = ScriptState.Of(L).Routines!;
        routines.Add(operation, ValueMarshal.NewReference(L, 2));
        return 0;
    }
}
