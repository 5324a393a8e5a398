using Corvane.Engine;

namespace Corvane.Scripting;

/// <summary>
/// Debugging from inside the scripts: the calling code's stack and locals, and breakpoints placed in script code
/// that stop in a handler (a debug console's, say) or, with none, leave a log line with the stack.
/// </summary>
public static class ScriptDebugger
{
    /// <summary>The calling script's stack below <paramref name="message"/>.</summary>
    public static string Traceback(ScriptCaller caller, string message = "") => caller.Traceback(message);

    /// <summary>The calling script function's named locals, as a table of name and value.</summary>
    public static ScriptTable Locals(ScriptCaller caller) => caller.Locals();

    /// <summary>
    /// A breakpoint: the state's break handler, when set, is called with the label, the stack text and the locals of
    /// the code that reached it; otherwise a warning "breakpoint LABEL" with the stack goes to the log.
    /// </summary>
    public static void Break(ScriptCaller caller, string label)
    {
        var state = caller.State;
        var stack = caller.Traceback("breakpoint " + label);
        var handler = state.BreakHandler;
        if (ScriptFunction.IsNullOrDead(handler))
        {
            Log.Warning(stack);
            return;
        }
        using var locals = caller.Locals();
        handler!.Call(label, stack, locals);
    }

    /// <summary>Sends the state's breakpoints to <paramref name="handler"/>; nil sends them to the log again.</summary>
    public static void SetBreakHandler(ScriptCaller caller, ScriptFunction? handler)
    {
        var state = caller.State;
        state.BreakHandler?.Dispose();
        state.BreakHandler = handler;
    }
}
