using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.EventSystems;

/// <summary>The state of one pointer (a mouse button or a finger) across the events of a press. Screen pixels, y up.</summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    public int PointerId { get; set; } = MouseLeftId;

    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public InputButton Button { get; set; }

    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>The object that took the press (a down or click handler).</summary>
    public GameObject? PointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value))
                return;
            LastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The previous press target, for counting double clicks.</summary>
    public GameObject? LastPress { get; private set; }

    /// <summary>The object hit by the press, whether it handles it or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    public GameObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is over (its enter event was sent).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>Every object that got an enter event for this pointer and no exit yet.</summary>
    public List<GameObject> Hovered { get; } = [];

    public bool Dragging { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    public bool EligibleForClick { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    private GameObject? _pointerPress;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name} drag {PointerDrag?.Name} enter {PointerEnter?.Name}";
}
