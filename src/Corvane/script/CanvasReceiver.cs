/*
 * Hands pointer clicks, presses, releases and the phases of a drag on one UI object to script
 * callbacks, with one slot for each kind of event. The Add methods fill a slot through
 * CallbackSlot and the Remove methods empty it. The handlers at the end, reached through their
 * interfaces, pass the event data to whatever their slot holds at that moment, and an empty slot
 * drops the event. SetClickable works apart from the slots, on the object's Graphic.
 */
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane;

/// <summary>A UI object's pointer events handed to script callbacks that scripts set and clear directly.</summary>
[SceneComponent("CanvasReceiver")]
[ScriptClass("", Order = ScriptOrder.CanvasReceiver)]
public sealed class CanvasReceiver : Behaviour, IPointerClickHandler, IPointerUpHandler, IPointerDownHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The slot owns its callback: replacing or removing it disposes the LuaCallback, which
    /// releases the script function.
    /// </summary>
    private LuaCallback? _click;
    private LuaCallback? _up;
    private LuaCallback? _down;
    private LuaCallback? _initDrag;
    private LuaCallback? _beginDrag;
    private LuaCallback? _drag;
    private LuaCallback? _endDrag;
    private Graphic? _graphic;

    protected override void Awake() => _graphic = GetComponent<Graphic>();

    /// <summary>
    /// A null or dead func logs the error and leaves the earlier callback in place. Otherwise the
    /// earlier one is disposed and clicks run func(obj, eventData), or func(eventData) when obj is
    /// null.
    /// </summary>
    public void AddClick(ScriptFunction? func, object? obj) => CallbackSlot.Set(ref _click, func, obj, "AddClick Exception, func is null");

    /// <summary>
    /// Does nothing on an empty slot. Afterwards clicks are dropped until the next AddClick.
    /// </summary>
    public void RemoveClick() => CallbackSlot.Clear(ref _click);

    public void AddPointerDown(ScriptFunction? func, object? obj) => CallbackSlot.Set(ref _down, func, obj, "AddPointerDown Exception, func is null");

    public void RemovePointerDown() => CallbackSlot.Clear(ref _down);

    public void AddPointerUp(ScriptFunction? func, object? obj) => CallbackSlot.Set(ref _up, func, obj, "AddPointerUp Exception, func is null");

    public void RemovePointerUp() => CallbackSlot.Clear(ref _up);

    public void AddInitDrag(ScriptFunction? func, object? obj) => CallbackSlot.Set(ref _initDrag, func, obj, "AddInitDrag Exception, func is null");

    public void RemoveInitDrag() => CallbackSlot.Clear(ref _initDrag);

    public void AddBeginDrag(ScriptFunction? func, object? obj) => CallbackSlot.Set(ref _beginDrag, func, obj, "AddBeginDrag Exception, func is null");

    public void RemoveBeginDrag() => CallbackSlot.Clear(ref _beginDrag);

    public void AddDrag(ScriptFunction? func, object? obj) => CallbackSlot.Set(ref _drag, func, obj, "AddDrag Exception, func is null");

    public void RemoveDrag() => CallbackSlot.Clear(ref _drag);

    public void AddEndDrag(ScriptFunction? func, object? obj) => CallbackSlot.Set(ref _endDrag, func, obj, "AddEndDrag Exception, func is null");

    public void RemoveEndDrag() => CallbackSlot.Clear(ref _endDrag);

    /// <summary>Makes the object's own graphic a target of pointer hits (true) or transparent to them (false).</summary>
    public void SetClickable(bool flag)
    {
        // A receiver on an object that was never active has not taken its graphic yet.
        _graphic ??= GetComponent<Graphic>();
        // Without a live graphic the flag is dropped silently and not remembered for later.
        if (_graphic is { IsAlive: true } graphic)
            graphic.RaycastTarget = flag;
    }

    /// <summary>
    /// Implemented explicitly, so it is called through the interface and is not among the class's
    /// public methods.
    /// </summary>
    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => _click?.Call(eventData);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _up?.Call(eventData);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => _down?.Call(eventData);

    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData eventData) => _initDrag?.Call(eventData);

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => _beginDrag?.Call(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => _drag?.Call(eventData);

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => _endDrag?.Call(eventData);
}
