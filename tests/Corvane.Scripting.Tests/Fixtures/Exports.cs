using Corvane.Engine;
using Corvane.Scripting;

// Engine classes are exposed without attributes of their own.
[assembly: ScriptExport(typeof(GameObject), "Engine", Order = 3)]
[assembly: ScriptExport(typeof(Transform), "Engine", Order = 3)]
