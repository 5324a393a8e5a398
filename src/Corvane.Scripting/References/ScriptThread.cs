namespace Corvane.Scripting;

/// <summary>A counted reference to a Lua coroutine, held by the host while the coroutine waits on it.</summary>
internal sealed class ScriptThread : ScriptReference
{
    internal ScriptThread(ScriptState state, int reference)
        : base(state, reference)
    {
    }
}
