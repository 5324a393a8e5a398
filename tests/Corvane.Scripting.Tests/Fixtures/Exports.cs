using Corvane.Engine;
using Corvane.Scripting;

// Engine classes are exposed without attributes of their own.
[assembly: ScriptExport(typeof(GameObject), "Engine", Order = 3)]
[assembly: ScriptExport(typeof(Transform), "Engine", Order = 3)]

// Delegate types scripts make from functions and pass where the fixtures take them.
[assembly: ScriptExport(typeof(Action<int>), "System", Name = "Action_int", Order = 4)]
[assembly: ScriptExport(typeof(Func<int, int>), "System", Name = "Func_int_int", Order = 4)]

// The binding layer's own debugging and injection classes, as the host exports them.
[assembly: ScriptExport(typeof(ScriptDebugger), "", Order = 0, Summary = "Debugging \"from\" the scripts.")]
[assembly: ScriptExport(typeof(ScriptInjection), "Binding", Name = "Injection", Order = 0)]
