using System.Diagnostics.CodeAnalysis;
using Corvane.Scripting.Native;

namespace Corvane.Scripting;

/// <summary>
/// A counted reference to a Lua value in the registry. Dead once the last count is released or the state
/// closes; a dead reference compares equal to null. Finalizers only queue the release for the state's
/// collect step and never touch the state.
/// </summary>
public abstract unsafe class ScriptReference : IDisposable
{
    private int _reference;
    private int _count = 1;

    private protected ScriptReference(ScriptState state, int reference)
    {
        State = state;
        _reference = reference;
    }

    ~ScriptReference()
    {
        if (_reference > 0 && !State.IsClosed)
            State.QueueRelease(_reference);
    }

    public ScriptState State { get; }

    public bool IsAlive => _reference > 0 && !State.IsClosed;

    internal int Reference => _reference;

    /// <summary>Takes one more count; each holder releases its own.</summary>
    public void AddRef()
    {
        ThrowIfDead();
        _count++;
    }

    /// <summary>Gives back one count; the last one frees the registry slot and kills the reference.</summary>
    [SuppressMessage("Usage", "CA1816", Justification = "Only the last count's release frees the slot, so only it may drop the finalizer.")]
    public void Release()
    {
        if (!IsAlive || --_count > 0)
            return;
        LuaApi.luaL_unref(State.L, Lua.RegistryIndex, _reference);
        _reference = 0;
        GC.SuppressFinalize(this);
    }

    [SuppressMessage("Usage", "CA1816", Justification = "Disposing gives back one count; Release drops the finalizer with the last one.")]
    public void Dispose() => Release();

    internal void Push(IntPtr L) => LuaApi.lua_rawgeti(L, Lua.RegistryIndex, _reference);

    private protected void ThrowIfDead()
    {
        if (!IsAlive)
            throw new ObjectDisposedException(GetType().Name, "the script reference was released or its state closed");
    }

    private protected static bool BothGoneOrSame(ScriptReference? a, ScriptReference? b)
    {
        var aGone = a is null || !a.IsAlive;
        var bGone = b is null || !b.IsAlive;
        return aGone ? bGone : !bGone && ReferenceEquals(a, b);
    }

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
