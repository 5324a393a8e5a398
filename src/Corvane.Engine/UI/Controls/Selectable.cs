/*
 * Keeps the state the controls share and shows it as a tint. Pointer and selection handlers each
 * set one flag and then call DoStateTransition, which asks CurrentSelectionState for the state and
 * fades the target graphic to its colour. The state is computed from the flags on demand and never
 * stored, so code that changes a flag must call DoStateTransition itself. Enabling adds the
 * control to a static list shared by all controls, and disabling removes it and clears the flags;
 * overrides of either need to call the base.
 */
using System.Diagnostics.CodeAnalysis;
using Corvane.Engine.EventSystems;

namespace Corvane.Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag (also switched off by canvas groups), a state from the
/// pointer (normal, highlighted, pressed, selected, disabled) shown by tinting the target graphic, and
/// selection on press. Keyboard and pad navigation is not offered: controls are reached by pointer.
/// </summary>
[NotSceneComponent("the base of the controls; files name the control itself")]
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Holds enabled controls in the order they were enabled; Reset empties it.
    /// </summary>
    private static readonly List<Selectable> s_all = [];

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _selected;

    public enum TransitionMode
    {
        None,
        ColorTint,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    public static IReadOnlyList<Selectable> AllSelectables => s_all;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            // Stored before the selection is cleared, so a transition run by OnDeselect already
            // sees the control as disabled.
            _interactable = value;
            if (!value && EventSystem.Current is { } system && ReferenceEquals(system.CurrentSelectedGameObject, Owner))
                system.SetSelectedGameObject(null);
            DoStateTransition(instant: false);
        }
    }

    public TransitionMode Transition { get; set; } = TransitionMode.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        // Looks the graphic up on the owner when none is set or the set one was destroyed, and
        // keeps the result. A failed lookup leaves null, so the next read searches again.
        get => _targetGraphic is { IsAlive: true } ? _targetGraphic : _targetGraphic = Owner is { IsAlive: true } owner ? owner.GetComponent<Graphic>() : null;
        set
        {
            _targetGraphic = value;
            DoStateTransition(instant: true);
        }
    }

    /// <summary>The graphic a pointer must hit: the target graphic as an image, when it is one.</summary>
    public Image? Image => TargetGraphic as Image;

    /// <summary>
    /// The first match wins. A held control shows pressed even if selected, and after release it
    /// shows selected even with the pointer still over it; disabled outranks everything, whatever
    /// the flags say.
    /// </summary>
    public SelectionState CurrentSelectionState
        => !IsInteractable() ? SelectionState.Disabled
            : _pointerDown ? SelectionState.Pressed
            : _selected ? SelectionState.Selected
            : _pointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;

    protected bool IsPointerInside => _pointerInside;

    protected bool IsPointerDown => _pointerDown;

    protected bool HasSelection => _selected;

    /// <summary>Interactable, and no canvas group above says otherwise.</summary>
    public virtual bool IsInteractable() => _interactable && Owner is { } owner && CanvasGroup.AllowsInteraction(owner.Transform);

    [SuppressMessage("Naming", "CA1716", Justification = "The name scripts call.")]
    public virtual void Select()
    {
        // Does nothing while the event system is already changing the selection, so a select
        // handler calling this cannot start a nested change.
        if (EventSystem.Current is { AlreadySelecting: false } system)
            system.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        if (IsInteractable() && EventSystem.Current is { } system)
            system.SetSelectedGameObject(GameObject, eventData);
        // Set even when the control is not interactable; CurrentSelectionState still reports
        // disabled then.
        _pointerDown = true;
        DoStateTransition(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        _pointerDown = false;
        DoStateTransition(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        DoStateTransition(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        DoStateTransition(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        DoStateTransition(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        DoStateTransition(instant: false);
    }

    protected override void OnEnable()
    {
        s_all.Add(this);
        DoStateTransition(instant: true);
    }

    protected override void OnDisable()
    {
        s_all.Remove(this);
        // A disabled control may miss the matching exit, release or deselect, and stale flags
        // would make it come back highlighted or pressed.
        _pointerInside = false;
        _pointerDown = false;
        _selected = false;
        DoStateTransition(instant: true);
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void DoStateTransition(bool instant)
    {
        // Reading TargetGraphic here may trigger the lookup, so a control without any graphic
        // simply shows no state.
        if (Transition != TransitionMode.ColorTint || TargetGraphic is not { } graphic || !IsAlive)
            return;
        var colors = Colors;
        var tint = CurrentSelectionState switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Selected => colors.SelectedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        };
        // Enabling, disabling and a new target graphic apply the tint with no fade; changes of
        // state while in use take FadeDuration.
        graphic.CrossFadeColor(tint * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration, true, true);
    }

    /// <summary>
    /// Overrides call this first, or the copy's target graphic stays unmapped.
    /// </summary>
    protected override void RemapReferences(CloneMap map) => _targetGraphic = map.Resolve(_targetGraphic);

    protected override Component Clone()
    {
        var copy = (Selectable)base.Clone();
        // The pointer and the selection belong to the source, so the copy starts with neither. It
        // joins the static list only through its own OnEnable.
        copy._pointerInside = false;
        copy._pointerDown = false;
        copy._selected = false;
        return copy;
    }

    internal static void Reset() => s_all.Clear();
}
