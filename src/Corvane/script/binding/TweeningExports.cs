using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.Tweening;
using Corvane.Scripting;

// The tweening package as scripts reach it: Tweening.Tween (kill, pause, restart, ...), Tweening.Ease and
// Tweening.EaseCurve. Its callback, getter and setter parameters take script functions, or the delegates
// scripts make from them with Tweening.TweenCallback.New(f) and the like.
[assembly: ScriptExport(typeof(Tween), "Tweening", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(Ease), "Tweening", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(EaseCurve), "Tweening", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(TweenCallback), "Tweening", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(TweenGetter<float>), "Tweening", Name = "TweenGetter_float", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(TweenSetter<float>), "Tweening", Name = "TweenSetter_float", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(TweenGetter<int>), "Tweening", Name = "TweenGetter_int", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(TweenSetter<int>), "Tweening", Name = "TweenSetter_int", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(TweenGetter<Vector2>), "Tweening", Name = "TweenGetter_Vector2", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(TweenSetter<Vector2>), "Tweening", Name = "TweenSetter_Vector2", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(TweenGetter<Color>), "Tweening", Name = "TweenGetter_Color", Order = Corvane.ScriptOrder.Tweening)]
[assembly: ScriptExport(typeof(TweenSetter<Color>), "Tweening", Name = "TweenSetter_Color", Order = Corvane.ScriptOrder.Tweening)]
