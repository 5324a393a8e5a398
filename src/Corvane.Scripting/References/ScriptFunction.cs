/*
 * Calls a Lua function held in a registry slot, with arguments marshalled from C#. Begin checks
 * the reference and stacks the handler and then the function, the arguments go on top in order,
 * and the kernel makes the protected call before State.End receives the level beneath the handler.
 * The typed Call overloads share Finish, which asks for no results, while Invoke does those last
 * steps itself because it has to read the results in between.
 */
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

/// <summary>
/// A counted reference to a Lua function. Calls run in pcall under the traceback handler; a script
/// error comes back as <see cref="ScriptException"/> and leaves the state usable.
/// </summary>
public sealed unsafe class ScriptFunction : ScriptReference
{
    internal ScriptFunction(ScriptState state, int reference)
        : base(state, reference)
    {
    }

    public static bool IsNullOrDead(ScriptFunction? function) => function is null || !function.IsAlive;

    /// <summary>
    /// Two live wrappers are equal only when they are the same object, even if both refer to one
    /// Lua function.
    /// </summary>
    public static bool operator ==(ScriptFunction? a, ScriptFunction? b) => BothGoneOrSame(a, b);

    public static bool operator !=(ScriptFunction? a, ScriptFunction? b) => !BothGoneOrSame(a, b);

    public override bool Equals(object? obj) => base.Equals(obj);

    public override int GetHashCode() => base.GetHashCode();

    public void Call()
    {
        var L = Begin(out var handler);
        Finish(L, handler, 0);
    }

    public void Call<T1>(T1 a1)
    {
        var L = Begin(out var handler);
        ValueMarshal.Push(State, L, a1);
        Finish(L, handler, 1);
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var L = Begin(out var handler);
        ValueMarshal.Push(State, L, a1);
        ValueMarshal.Push(State, L, a2);
        Finish(L, handler, 2);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var L = Begin(out var handler);
        ValueMarshal.Push(State, L, a1);
        ValueMarshal.Push(State, L, a2);
        ValueMarshal.Push(State, L, a3);
        Finish(L, handler, 3);
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var L = Begin(out var handler);
        ValueMarshal.Push(State, L, a1);
        ValueMarshal.Push(State, L, a2);
        ValueMarshal.Push(State, L, a3);
        ValueMarshal.Push(State, L, a4);
        Finish(L, handler, 4);
    }

    /// <summary>Calls with each argument converted from its runtime type; every result in order, or null for none.</summary>
    public object?[]? Invoke(params object?[]? args)
    {
        var count = args?.Length ?? 0;
        var L = Begin(out var handler);
        // The handler and function are already on the stack, so this reserves the arguments plus
        // one slot, and a failure must end the level before throwing.
        if (LuaApi.lua_checkstack(L, count + 1) == 0)
        {
            State.End(handler - 1);
            throw new InvalidOperationException("the Lua stack cannot hold " + count + " arguments");
        }
        for (var i = 0; i < count; i++)
            ValueMarshal.PushAny(State, L, args![i]);
        State.Kernel.Call(L, handler, count, Lua.MultipleResults);
        // The results replace the function and arguments right above the handler: with the handler
        // at 4 and three results the top is 7, giving 7 - 4 = 3, read from slots 5 to 7.
        var results = LuaApi.lua_gettop(L) - handler;
        object?[]? values = null;
        if (results > 0)
        {
            values = new object?[results];
            for (var i = 0; i < results; i++)
                values[i] = ValueMarshal.ToAny(State, L, handler + 1 + i);
        }
        State.End(handler - 1);
        return values;
    }

    /// <summary>
    /// The handler index must be taken before the function is pushed, as callers count arguments
    /// and results from it.
    /// </summary>
    private IntPtr Begin(out int handler)
    {
        ThrowIfDead();
        var L = State.L;
        handler = State.Kernel.PushHandler(L);
        Push(L);
        return L;
    }

    private void Finish(IntPtr L, int handler, int arguments)
    {
        State.Kernel.Call(L, handler, arguments, 0);
        State.End(handler - 1);
    }
}
