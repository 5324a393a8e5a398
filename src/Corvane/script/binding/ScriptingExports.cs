using Corvane.Scripting;

// The binding layer's own classes: the debugger hook first of all in the global module, and the injection
// support scripts use for hot fixes as Binding.Injection.
[assembly: ScriptExport(typeof(ScriptDebugger), "", Order = Corvane.ScriptOrder.ScriptDebugger,
    Summary = "Debugging from inside the scripts: the calling code's stack and locals, and breakpoints (`Break`) that call the handler "
        + "`SetBreakHandler` gives with the label, the stack text and the locals, or with no handler write a warning with the stack to the log.")]
[assembly: ScriptExport(typeof(ScriptInjection), "Binding", Name = "Injection", Order = Corvane.ScriptOrder.Binding,
    Summary = "Hot fixes: `Replace(Class, 'Name', f)` puts a script function in place of a bound function of the class and of the classes "
        + "below it, and returns the host's original for the fix to call; `Restore` and `RestoreAll` put the host's functions back.")]
