namespace Blockwise.Engine;

/// <summary>
/// A two-state control flipped by a tap. The optional <see cref="graphic"/> (a checkmark) is drawn only while on.
/// In a <see cref="ToggleGroup"/> at most one member is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Raised with the new state whenever it changes, except through <see cref="SetIsOnWithoutNotify"/>.</summary>
    public readonly UIEvent<bool> onValueChanged = new();
    public Graphic graphic;

    bool on;
    ToggleGroup _group;

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public ToggleGroup group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            _group?.RegisterToggle(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public override void OnEnable() => ShowState();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    public override void OnDestroy() => group = null;

    /// <summary>Switches off on the group's behalf, past its rule against an empty group.</summary>
    internal void ForceOff(bool notify) => Set(false, notify, true);

    void Set(bool value, bool notify, bool byGroup = false)
    {
        if (on == value) { ShowState(); return; }
        // A group that may not be left empty keeps its last member on.
        if (!value && !byGroup && _group != null && !_group.allowSwitchOff && !_group.AnyOtherOn(this)) return;
        on = value;
        if (on) _group?.TurnOthersOff(this, notify);
        ShowState();
        if (notify) onValueChanged.Invoke(on);
    }

    void ShowState()
    {
        if (graphic != null) graphic.enabled = on;
    }
}

/// <summary>
/// Keeps at most one of its toggles on. With <see cref="allowSwitchOff"/> false the one that is on stays on, whether
/// tapped or set from code, until another takes over; <see cref="SetAllTogglesOff"/> still clears them all.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void RegisterToggle(Toggle t)
    {
        if (toggles.Contains(t)) return;
        toggles.Add(t);
        // Joining while on wins over the members that were on.
        if (t.isOn) TurnOthersOff(t, true);
    }

    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    /// <summary>Switches every member off, even when <see cref="allowSwitchOff"/> is false.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in toggles.ToArray()) t.ForceOff(sendCallback);
    }

    internal bool AnyOtherOn(Toggle except) => toggles.Any(t => t != except && t.isOn);

    internal void TurnOthersOff(Toggle winner, bool notify)
    {
        foreach (var t in toggles.ToArray())
            if (t != winner) t.ForceOff(notify);
    }

    public override void OnDestroy()
    {
        foreach (var t in toggles.ToArray()) t.group = null;
    }
}
