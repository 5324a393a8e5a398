using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane;

// Click and pointer hooks. Each replaces what its slot held; the forms without the last argument pass no self object.
public sealed partial class LuaBehaviour
{
    /// <summary>
    /// A button calls func([data,] go), a toggle func([data,] go, isOn), any object without a selectable
    /// func([data,] eventData); other selectables get nothing.
    /// </summary>
    public void AddClick(GameObject? go, AudioClip? ac, ScriptFunction? func, object? data = null)
    {
        if (Invalid(go, func, "AddClick")) return;
        var callback = new LuaCallback(func, data);
        switch (go!.GetComponent<Selectable>())
        {
            case null:
                ClickEventTriggerListener.GetListener(go).OnClickDelegate = SoundThenCall(ac, callback);
                break;
            case Button button:
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() =>
                {
                    PlaySound(ac);
                    callback.Call(go);
                });
                break;
            case Toggle toggle:
                toggle.OnValueChanged.RemoveAllListeners();
                toggle.OnValueChanged.AddListener(isOn =>
                {
                    PlaySound(ac);
                    callback.Call(go, isOn);
                });
                break;
            default:
                callback.Dispose();
                break;
        }
    }

    public void AddPointerDown(GameObject? go, AudioClip? ac, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "AddPointerDown")) return;
        ClickEventTriggerListener.GetListener(go!).OnPointerDownDelegate = SoundThenCall(ac, new LuaCallback(func, obj));
    }

    public void AddPointerUp(GameObject? go, AudioClip? ac, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "AddPointerUp")) return;
        ClickEventTriggerListener.GetListener(go!).OnPointerUpDelegate = SoundThenCall(ac, new LuaCallback(func, obj));
    }

    public void AddPointerEnter(GameObject? go, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "AddPointerEnter")) return;
        EnterExitEventTriggerListener.GetListener(go!).OnEnterDelegate = new LuaCallback(func, obj).Call;
    }

    public void AddPointerExit(GameObject? go, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "AddPointerExit")) return;
        EnterExitEventTriggerListener.GetListener(go!).OnExitDelegate = new LuaCallback(func, obj).Call;
    }

    /// <summary>Plays <paramref name="ac"/> once as an effect, when there is one.</summary>
    internal void PlaySound(AudioClip? ac)
    {
        if (!EngineObject.IsNullOrDead(ac)) SoundManager?.PlayEffOneShot(ac);
    }

    private Action<PointerEventData> SoundThenCall(AudioClip? ac, LuaCallback callback) => eventData =>
    {
        PlaySound(ac);
        callback.Call(eventData);
    };

    /// <summary>True (and traced) when a hook lacks its control or its function.</summary>
    private static bool Invalid(GameObject? go, ScriptFunction? func, string hook)
    {
        if (go is { IsAlive: true } && !ScriptFunction.IsNullOrDead(func)) return false;
        Util.OutputTrace("LuaBehaviour." + hook + " failed, invalid arguments");
        return true;
    }
}
