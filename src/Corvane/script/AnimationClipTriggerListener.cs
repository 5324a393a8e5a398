using System.Diagnostics.CodeAnalysis;
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Receives the events animation clips fire on its object (each names one of the OnUserEvent functions)
/// and hands them to one script callback.
/// </summary>
[SceneComponent("AnimationClipTriggerListener")]
[ScriptClass("", Order = ScriptOrder.AnimationClipTriggerListener)]
[SuppressMessage("Naming", "CA1707", Justification = "Clip events call these functions by name.")]
public sealed class AnimationClipTriggerListener : Behaviour
{
    private LuaCallback? _eventListener;

    /// <summary>The listener on <paramref name="go"/>, added first when it has none.</summary>
    public static AnimationClipTriggerListener? GetListener(GameObject? go)
    {
        if (EngineObject.IsNullOrDead(go))
        {
            Util.OutputTrace("AnimationClipTriggerListener GetListener failed, go is null");
            return null;
        }
        return go!.GetComponent<AnimationClipTriggerListener>() ?? go.AddComponent<AnimationClipTriggerListener>();
    }

    public void AddEventListener(ScriptFunction? func, object? obj = null) =>
        CallbackSlot.Set(ref _eventListener, func, obj, "AnimationClipTriggerListener AddEventListener Exception,func is null");

    public void RemoveEventListener() => CallbackSlot.Clear(ref _eventListener);

    [ScriptIgnore]
    public void OnUserEvent() => _eventListener?.Call();

    [ScriptIgnore]
    public void OnUserEvent_Int(int val) => _eventListener?.Call(val);

    [ScriptIgnore]
    public void OnUserEvent_Float(float val) => _eventListener?.Call(val);

    [ScriptIgnore]
    public void OnUserEvent_String(string val) => _eventListener?.Call(val);

    [ScriptIgnore]
    public void OnUserEvent_Object(EngineObject val) => _eventListener?.Call(val);

    protected override void OnDestroy() => CallbackSlot.Clear(ref _eventListener);
}
