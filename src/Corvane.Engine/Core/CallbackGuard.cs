namespace Corvane.Engine;

/// <summary>
/// Runs a process-wide callback that game code set (camera and canvas callbacks): a failure is logged so the
/// frame goes on, and a callback whose owner is gone, such as a script state closed by a restart, is dropped
/// rather than failing every frame.
/// </summary>
internal static class CallbackGuard
{
    public static void Run<TCallback, TArg>(ref TCallback? callback, TArg arg, Action<TCallback, TArg> invoke, string what)
        where TCallback : Delegate
    {
        var current = callback;
        if (current is null)
            return;
        try
        {
            invoke(current, arg);
        }
        catch (ObjectDisposedException e)
        {
            if (ReferenceEquals(callback, current))
                callback = null;
            Log.Warning(what + " dropped: " + e.Message);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
