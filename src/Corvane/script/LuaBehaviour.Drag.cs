using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Scripting;

namespace Corvane;

// Drag and drop hooks on a control's drag listener; end drag is shared with the swipe detector.
public sealed partial class LuaBehaviour
{
    /// <summary>The pointer went down on the draggable control; <paramref name="ac"/> is not played.</summary>
    public void AddPointInitDrag(GameObject? go, AudioClip? ac, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "AddPointerInitDrag")) return;
        DragEventTriggerListener.GetListener(go!).OnInitDragDelegate = new LuaCallback(func, obj).Call;
    }

    public void AddPointerBeginDrag(GameObject? go, AudioClip? ac, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "AddPointerBeginDrag")) return;
        DragEventTriggerListener.GetListener(go!).OnBeginDragDelegate = SoundThenCall(ac, new LuaCallback(func, obj));
    }

    public void AddPointerDrag(GameObject? go, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "AddPointerDrag")) return;
        DragEventTriggerListener.GetListener(go!).OnDragDelegate = new LuaCallback(func, obj).Call;
    }

    public void AddPointerEndDrag(GameObject? go, AudioClip? ac, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "AddPointerEndDrag")) return;
        DragEventTriggerListener.GetListener(go!).OnEndDragDelegate = SoundThenCall(ac, new LuaCallback(func, obj));
    }

    /// <summary>
    /// A swipe detector in the end-drag slot: func(eventData, 2) for a swipe right (mode 0) or up (other modes)
    /// of at least <paramref name="threshold"/> pixels, func(eventData, 1) the other way.
    /// </summary>
    public void AddDragEvent(GameObject? go, int mode, int threshold, AudioClip? ac, ScriptFunction? func)
    {
        if (Invalid(go, func, "AddDragEvent")) return;
        var detector = new SwipeDetector(mode, threshold, ac, new LuaCallback(func), this);
        DragEventTriggerListener.GetListener(go!).OnEndDragDelegate = detector.OnEndDrag;
    }

    public void AddPointerDrop(GameObject? go, AudioClip? ac, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "AddPointerDrop")) return;
        DragEventTriggerListener.GetListener(go!).OnDropDelegate = SoundThenCall(ac, new LuaCallback(func, obj));
    }
}
