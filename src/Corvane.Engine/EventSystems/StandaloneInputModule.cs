/*
 * Turns each frame's touch and mouse state into event calls on the objects under each pointer.
 * Process picks the input source; both paths fill a PointerEventData with position, movement and
 * topmost hit, then share ProcessPress and ProcessDrag. Those two rely on the position and raycast
 * being set first, and a press or release is handled before any drag. The pointer data outlives
 * the frame, because the objects remembered at the press decide later who gets the drag, the
 * release and the click.
 */
using Corvane.Engine.Input;

namespace Corvane.Engine.EventSystems;

/// <summary>
/// The pointer input module: touches when there are any, else the mouse (left, right and middle buttons
/// as separate pointers). Per pointer and frame: raycast, update hover, press and release (down, potential
/// drag, up, click or drop, end drag), then drag once the pointer moved past the drag threshold.
/// The selected object hears update-selected every frame.
/// </summary>
[SceneComponent("StandaloneInputModule")]
public sealed class StandaloneInputModule : BaseInputModule
{
    /// <summary>
    /// Measured from one press to the next, because ClickTime is set on press and not on release.
    /// </summary>
    private const float DoubleClickSeconds = 0.3f;

    /// <summary>
    /// Keyed by finger id or mouse pointer id. A finger's entry goes when its touch ends; mouse
    /// entries stay until the module is deactivated.
    /// </summary>
    private Dictionary<int, PointerEventData> _pointers = [];
    private List<RaycastResult> _raycastResults = [];
    private List<int> _endedTouches = [];
    private BaseEventData? _baseData;

    public override void Process()
    {
        if (EventSystem is not { } system)
            return;
        SendUpdateEventToSelectedObject(system);
        // A touch that ends in this frame still counts, so the mouse is first read in the next
        // frame without touches.
        if (!ProcessTouches(system) && Input.MousePresent)
            ProcessMouse(system);
    }

    /// <summary>
    /// Answers from the hover last stored for the pointer; an unknown id or a destroyed object
    /// gives false.
    /// </summary>
    public override bool IsPointerOverGameObject(int pointerId)
        => _pointers.TryGetValue(pointerId, out var pointer) && pointer.PointerEnter is { IsAlive: true };

    /// <summary>The data of a pointer seen before, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>
    /// Closes what handlers believe is still going on: hovered objects get their exit and running
    /// drags their end, before the pointer data is dropped.
    /// </summary>
    public override void DeactivateModule()
    {
        foreach (var pointer in _pointers.Values)
        {
            HandlePointerExitAndEnter(pointer, null);
            if (pointer.PointerDrag is not null && pointer.Dragging)
                ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.EndDragHandler);
        }
        // A finger still down when processing resumes has no entry, so it is treated as a new
        // press.
        _pointers.Clear();
        EventSystem?.SetSelectedGameObject(null);
    }

    private void SendUpdateEventToSelectedObject(EventSystem system)
    {
        if (system.CurrentSelectedGameObject is not { } selected)
            return;
        _baseData ??= new BaseEventData(system);
        _baseData.Reset();
        ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.UpdateSelectedHandler);
    }

    private bool ProcessTouches(EventSystem system)
    {
        var count = Input.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            var pointer = GetOrCreate(touch.FingerId, system, out var created);
            pointer.Reset();
            // A finger seen for the first time counts as pressed whatever its phase, so a missed
            // Began still gives a press.
            var pressed = created || touch.Phase == TouchPhase.Began;
            var released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            pointer.Delta = pressed ? default : touch.Position - pointer.Position;
            pointer.Position = touch.Position;
            pointer.Button = PointerEventData.InputButton.Left;
            Raycast(system, pointer);

            // A finger has no hover before it lands, so enter is sent before pointer down; release
            // sends the matching exit.
            if (pressed)
                HandlePointerExitAndEnter(pointer, pointer.PointerCurrentRaycast.GameObject);
            ProcessPress(system, pointer, pressed, released);
            if (released)
            {
                HandlePointerExitAndEnter(pointer, null);
                _endedTouches.Add(touch.FingerId);
            }
            else
            {
                ProcessDrag(system, pointer);
            }
        }
        // Removing the entry lets a later touch with the same finger id start without the old
        // position or press.
        for (var i = 0; i < _endedTouches.Count; i++)
            _pointers.Remove(_endedTouches[i]);
        _endedTouches.Clear();
        return count > 0;
    }

    private void ProcessMouse(EventSystem system)
    {
        var left = GetOrCreate(PointerEventData.MouseLeftId, system, out var created);
        left.Reset();
        var position = Input.MousePosition;
        left.Delta = created ? default : position - left.Position;
        left.Position = position;
        left.ScrollDelta = Input.MouseScrollDelta;
        left.Button = PointerEventData.InputButton.Left;
        Raycast(system, left);

        // Runs before the drag step: a release clears PointerDrag, so the release frame sends no
        // further drag event.
        ProcessMouseButton(system, left, 0);
        HandlePointerExitAndEnter(left, left.PointerCurrentRaycast.GameObject);
        ProcessDrag(system, left);
        ProcessOtherButton(system, left, PointerEventData.MouseRightId, PointerEventData.InputButton.Right, 1);
        ProcessOtherButton(system, left, PointerEventData.MouseMiddleId, PointerEventData.InputButton.Middle, 2);

        if (left.IsScrolling())
        {
            var target = left.PointerCurrentRaycast.GameObject;
            ExecuteEvents.ExecuteHierarchy(target, left, ExecuteEvents.ScrollHandler);
        }
    }

    private void ProcessOtherButton(EventSystem system, PointerEventData left, int id, PointerEventData.InputButton button, int index)
    {
        // A button never pressed has no pointer and costs nothing. After its first press it is
        // processed every frame, so that its drag and release are noticed.
        if (!_pointers.ContainsKey(id) && !Input.GetMouseButtonDown(index))
            return;
        var pointer = GetOrCreate(id, system, out _);
        pointer.Reset();
        pointer.Delta = left.Delta;
        pointer.Position = left.Position;
        pointer.ScrollDelta = default;
        pointer.Button = button;
        // Reuses the left pointer's hit instead of raycasting again, so the left pointer must be
        // updated first.
        pointer.PointerCurrentRaycast = left.PointerCurrentRaycast;
        pointer.PointerEnter = left.PointerEnter;
        ProcessMouseButton(system, pointer, index);
        ProcessDrag(system, pointer);
    }

    private void ProcessMouseButton(EventSystem system, PointerEventData pointer, int index)
        => ProcessPress(system, pointer, Input.GetMouseButtonDown(index), Input.GetMouseButtonUp(index));

    /// <summary>
    /// When both flags are set, the press is handled first and the release second, so a tap within
    /// one frame can still click.
    /// </summary>
    private static void ProcessPress(EventSystem system, PointerEventData pointer, bool pressed, bool released)
    {
        var over = pointer.PointerCurrentRaycast.GameObject;
        if (pressed)
        {
            pointer.EligibleForClick = true;
            pointer.Delta = default;
            pointer.Dragging = false;
            // Set before the potential-drag event, so a handler that clears it makes the drag
            // start at the first movement.
            pointer.UseDragThreshold = true;
            pointer.PressPosition = pointer.Position;
            pointer.PointerPressRaycast = pointer.PointerCurrentRaycast;

            // A press elsewhere than the selected object deselects it.
            if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(over), system.CurrentSelectedGameObject))
                system.SetSelectedGameObject(null, pointer);

            // The nearest object handling pointer down takes the press; if there is none, the
            // click handler does, so an object with only a click handler can still be clicked.
            var pressedObject = ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.PointerDownHandler)
                                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var time = UnscaledTime;
            // Presses on one object at 1.0, 1.2 and 1.45 s count 1, 2 and 3, as each gap is under
            // 0.3 s; a gap of exactly 0.3 s restarts at 1.
            if (pressedObject is not null && ReferenceEquals(pressedObject, pointer.LastPress) && time - pointer.ClickTime < DoubleClickSeconds)
                pointer.ClickCount++;
            else
                pointer.ClickCount = 1;
            pointer.PointerPress = pressedObject;
            pointer.RawPointerPress = over;
            pointer.ClickTime = time;

            pointer.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (pointer.PointerDrag is not null)
                ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.InitializePotentialDrag);
        }

        if (released)
        {
            ExecuteEvents.Execute(pointer.PointerPress, pointer, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            // A click needs the object that took the press to be the click handler under the
            // pointer now, and no drag in between. Otherwise a running drag is dropped on whatever
            // lies there.
            if (pointer.PointerPress is not null && ReferenceEquals(pointer.PointerPress, clickHandler) && pointer.EligibleForClick)
                ExecuteEvents.Execute(pointer.PointerPress, pointer, ExecuteEvents.PointerClickHandler);
            else if (pointer.PointerDrag is not null && pointer.Dragging)
                ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.DropHandler);

            pointer.EligibleForClick = false;
            pointer.PointerPress = null;
            pointer.RawPointerPress = null;
            // Comes after the drop, so the drop handler runs while Dragging and PointerDrag are
            // still set.
            if (pointer.PointerDrag is not null && pointer.Dragging)
                ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.EndDragHandler);
            pointer.Dragging = false;
            pointer.PointerDrag = null;
        }
    }

    private static void ProcessDrag(EventSystem system, PointerEventData pointer)
    {
        if (!pointer.IsPointerMoving() || pointer.PointerDrag is null)
            return;
        if (!pointer.Dragging && ShouldStartDrag(pointer, system.PixelDragThreshold))
        {
            // The begin handler runs while Dragging is still false; the first drag event follows
            // in the same frame.
            ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.BeginDragHandler);
            pointer.Dragging = true;
        }
        if (!pointer.Dragging)
            return;
        // A drag is never a click; dragging away from a pressed control also releases that control.
        pointer.EligibleForClick = false;
        // Clearing PointerPress here keeps the later release from sending a second pointer up.
        // When one object is both pressed and dragged, it keeps the press until the real release.
        if (pointer.PointerPress is not null && !ReferenceEquals(pointer.PointerPress, pointer.PointerDrag))
        {
            ExecuteEvents.Execute(pointer.PointerPress, pointer, ExecuteEvents.PointerUpHandler);
            pointer.PointerPress = null;
            pointer.RawPointerPress = null;
        }
        ExecuteEvents.Execute(pointer.PointerDrag, pointer, ExecuteEvents.DragHandler);
    }

    /// <summary>
    /// Compares squares, which needs no root: with a threshold of 10, a move of (6, 8) gives 36 +
    /// 64 = 100 and starts the drag. The cast keeps the product from overflowing an int.
    /// </summary>
    private static bool ShouldStartDrag(PointerEventData pointer, int threshold)
        => !pointer.UseDragThreshold || (pointer.PressPosition - pointer.Position).LengthSquared() >= (float)threshold * threshold;

    private void Raycast(EventSystem system, PointerEventData pointer)
    {
        system.RaycastAll(pointer, _raycastResults);
        pointer.PointerCurrentRaycast = FindFirstRaycast(_raycastResults);
        // The list is shared by all pointers, so it is emptied at once and holds no objects
        // between raycasts.
        _raycastResults.Clear();
    }

    /// <summary>
    /// Callers use created to tell that Position holds no earlier value, so they report no movement
    /// for that frame.
    /// </summary>
    private PointerEventData GetOrCreate(int id, EventSystem system, out bool created)
    {
        created = !_pointers.TryGetValue(id, out var pointer);
        if (created)
        {
            pointer = new PointerEventData(system) { PointerId = id };
            _pointers.Add(id, pointer);
        }
        return pointer!;
    }

    /// <summary>
    /// The copy gets its own collections, so it shares no pointers or hover with this module, and
    /// builds its event data for its own event system on first use.
    /// </summary>
    protected override Component Clone()
    {
        var copy = (StandaloneInputModule)base.Clone();
        copy._pointers = [];
        copy._raycastResults = [];
        copy._endedTouches = [];
        copy._baseData = null;
        return copy;
    }
}
