using Corvane.Runtimes.Tweening;
using Corvane.Scripting;

// The tweening package as scripts reach it: Tweening.Tween (kill, pause, restart, ...), Tweening.Ease and
// Tweening.EaseCurve. Its callback, getter and setter parameters take script functions directly.
[assembly: ScriptExport(typeof(Tween), "Tweening", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(Ease), "Tweening", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(EaseCurve), "Tweening", Order = Corvane.ScriptOrder.Tweening)]
