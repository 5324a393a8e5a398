/*
 * Holds the enabled toggles that registered themselves and switches the rest off when one reports
 * that it is on. Toggle.Set calls AnyTogglesOn and NotifyToggleOn, which in turn calls Set on the
 * others.
 */
namespace Corvane.Engine.UI;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> cleared, exactly one.</summary>
[SceneComponent("ToggleGroup", typeof(UiComponents), nameof(UiComponents.ReadToggleGroup))]
public sealed class ToggleGroup : Behaviour
{
    private List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].IsOn)
                return true;
        }
        return false;
    }

    /// <summary>The toggles that are on (at most one once the group settled).</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        // Lifted during the loop, or the last toggle would find no other on and switch itself back
        // on.
        AllowSwitchOff = true;
        for (var i = 0; i < _toggles.Count; i++)
            _toggles[i].Set(false, sendCallback);
        AllowSwitchOff = allow;
    }

    internal void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            // Skips the reporting toggle, which has to stay on.
            if (!ReferenceEquals(_toggles[i], toggle))
                _toggles[i].Set(false, sendCallback);
        }
    }

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    protected override Component Clone()
    {
        var copy = (ToggleGroup)base.Clone();
        // A list shared with the source would mix both groups; the copy's fills as toggles
        // register with it.
        copy._toggles = [];
        return copy;
    }
}
