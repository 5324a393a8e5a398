/*
 * Binds a script function to an optional first argument, so that host events can call it like a
 * delegate. Each Call overload checks the function before using it, so calls after Dispose, or
 * after the function has died, do nothing.
 */
using Corvane.Scripting;

namespace Corvane;

/// <summary>A script function and an optional "self" passed in front of the event's own arguments.</summary>
public sealed class LuaCallback : IDisposable
{
    private ScriptFunction? func;
    private object? obj;

    /// <summary>Takes over the caller's count on <paramref name="func"/>.</summary>
    public LuaCallback(ScriptFunction? func, object? obj = null)
    {
        // No count is added here, so the caller must not release func itself afterwards.
        this.func = func;
        this.obj = obj;
    }

    public void Call()
    {
        if (ScriptFunction.IsNullOrDead(func)) return;
        if (obj != null) func!.Call(obj);
        else func!.Call();
    }

    public void Call<T1>(T1 t1)
    {
        if (ScriptFunction.IsNullOrDead(func)) return;
        // With obj set, Call(5) runs func(obj, 5); with a null obj it runs func(5), not func(nil,
        // 5).
        if (obj != null) func!.Call(obj, t1);
        else func!.Call(t1);
    }

    public void Call<T1, T2>(T1 t1, T2 t2)
    {
        if (ScriptFunction.IsNullOrDead(func)) return;
        if (obj != null) func!.Call(obj, t1, t2);
        else func!.Call(t1, t2);
    }

    public void Call<T1, T2, T3>(T1 t1, T2 t2, T3 t3)
    {
        if (ScriptFunction.IsNullOrDead(func)) return;
        if (obj != null) func!.Call(obj, t1, t2, t3);
        else func!.Call(t1, t2, t3);
    }

    public void Call<T1, T2, T3, T4>(T1 t1, T2 t2, T3 t3, T4 t4)
    {
        if (ScriptFunction.IsNullOrDead(func)) return;
        // Self and four values make five arguments, passed through Invoke; its results are
        // dropped.
        if (obj != null) func!.Invoke(obj, t1, t2, t3, t4);
        else func!.Call(t1, t2, t3, t4);
    }

    public void Dispose()
    {
        if (!ScriptFunction.IsNullOrDead(func)) func!.Release();
        // Clearing the field makes a second Dispose harmless: the count is given back once.
        func = null;
        obj = null;
    }
}
