using Corvane.Scripting;

// The binding layer's own classes: the debugger hook first of all in the global module, and the injection
// support scripts use for hot fixes as Binding.Injection.
[assembly: ScriptExport(typeof(ScriptDebugger), "", Order = Corvane.ScriptOrder.ScriptDebugger)]
[assembly: ScriptExport(typeof(ScriptInjection), "Binding", Name = "Injection", Order = Corvane.ScriptOrder.Binding)]
