using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Setting and clearing a component's one script callback for an event.</summary>
internal static class CallbackSlot
{
    /// <summary>Replaces the callback in <paramref name="slot"/>, releasing the old one; a missing function logs <paramref name="error"/> and changes nothing.</summary>
    public static void Set(ref LuaCallback? slot, ScriptFunction? func, object? obj, string error)
    {
        if (ScriptFunction.IsNullOrDead(func))
        {
            Log.Error(error);
            return;
        }
        Clear(ref slot);
        slot = new LuaCallback(func, obj);
    }

    public static void Clear(ref LuaCallback? slot)
    {
        slot?.Dispose();
        slot = null;
    }
}
