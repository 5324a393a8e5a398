/*
 * Holds an on/off state that a click flips, and settles it with an optional group. Every change
 * goes through Set, which stores the state, lets the group switch the others off or refuse the
 * change, updates the graphic and then raises OnValueChanged. The toggle is registered with its
 * group only while active and enabled, so OnEnable and the Group setter both register it.
 */
using Corvane.Engine.EventSystems;

namespace Corvane.Engine.UI;

/// <summary>An on/off control; its graphic (the check mark) shows while on. In a group, at most one is on.</summary>
[SceneComponent("Toggle", typeof(UiComponents), nameof(UiComponents.ReadToggle))]
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>
    /// On by default, so an enabled toggle that joins a group before being switched off turns the
    /// others off.
    /// </summary>
    private bool _isOn = true;
    private ToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    public ToggleGroup? Group
    {
        get => _group is { IsAlive: true } ? _group : null;
        set
        {
            // Leaves the old group first, or that group would go on switching this toggle.
            Group?.UnregisterToggle(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
                value.RegisterToggle(this);
            if (value is not null && _isOn && IsActiveAndEnabled)
                value.NotifyToggleOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !IsOn;
    }

    internal void Set(bool value, bool sendCallback)
    {
        if (_isOn == value)
            return;
        // Stored before the group is asked, because AnyTogglesOn reads it. It also ends the mutual
        // calls: the toggles switched off by NotifyToggleOn find this one on and stay off.
        _isOn = value;
        if (Group is { IsActiveAndEnabled: true } group && IsActiveAndEnabled)
        {
            // A group that does not allow switching off keeps this one on when it was the last.
            if (_isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                _isOn = true;
                group.NotifyToggleOn(this, sendCallback);
            }
        }
        ShowGraphic();
        // Passes the settled state, not the requested one: when the group refuses to switch off
        // its last toggle, listeners receive true.
        if (sendCallback)
            OnValueChanged.Invoke(_isOn);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Group is { } group)
        {
            group.RegisterToggle(this);
            // If several toggles of a group start on, the one enabled last stays on; the others go
            // off without raising events.
            if (_isOn)
                group.NotifyToggleOn(this, sendCallback: false);
        }
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        Group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void ShowGraphic()
    {
        if (Graphic is { IsAlive: true } graphic)
            graphic.CanvasRenderer.SetAlpha(_isOn ? 1f : 0f);
    }

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        Graphic = map.Resolve(Graphic);
        _group = map.Resolve(_group);
    }

    protected override Component Clone()
    {
        var copy = (Toggle)base.Clone();
        copy.OnValueChanged = OnValueChanged.CopyPersistent();
        return copy;
    }
}
