using Corvane.Engine;
using Corvane.Engine.Physics2D;
using Corvane.Scripting;

// Delegate types scripts make from a function (System.Action.New(f)), call (d() or d:Invoke()) and pass
// wherever the host takes that delegate; a plain function passes there too.
[assembly: ScriptExport(typeof(Action), "System", Order = Corvane.ScriptOrder.System)]
[assembly: ScriptExport(typeof(Action<int>), "System", Name = "Action_int", Order = Corvane.ScriptOrder.System)]
[assembly: ScriptExport(typeof(Action<bool>), "System", Name = "Action_bool", Order = Corvane.ScriptOrder.System)]
[assembly: ScriptExport(typeof(Action<object>), "System", Name = "Action_object", Order = Corvane.ScriptOrder.System)]
[assembly: ScriptExport(typeof(Predicate<int>), "System", Name = "Predicate_int", Order = Corvane.ScriptOrder.System)]
[assembly: ScriptExport(typeof(Comparison<int>), "System", Name = "Comparison_int", Order = Corvane.ScriptOrder.System)]
[assembly: ScriptExport(typeof(Func<int, int>), "System", Name = "Func_int_int", Order = Corvane.ScriptOrder.System)]
[assembly: ScriptExport(typeof(Func<bool>), "System", Name = "Func_bool", Order = Corvane.ScriptOrder.System)]
[assembly: ScriptExport(typeof(Func<GameObject, bool>), "System", Name = "Func_GameObject_bool", Order = Corvane.ScriptOrder.System)]
[assembly: ScriptExport(typeof(Func<Collider2D, bool>), "System", Name = "Func_Collider2D_bool", Order = Corvane.ScriptOrder.System)]
