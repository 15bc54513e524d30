using MechMorph.Engine.Core;
namespace MechMorph.Engine.UI;

/// <summary>
/// An on/off switch. The checkmark graphic is shown while on. In a <see cref="ToggleGroup"/> at most
/// one toggle is on; turning one on turns the others off.
/// </summary>
public sealed class Toggle : UiControl, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Raised with the new state whenever <see cref="IsOn"/> changes (not for <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on; hidden while off.</summary>
    public UiGraphic? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnCreated() => OnValueChanged.ErrorLog = Runtime.Log;

    protected internal override void OnStart()
    {
        base.OnStart();
        RefreshCheckmark();
    }

    /// <summary>Flips the toggle as a click would (a group's only "on" toggle stays on unless the group allows none).</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        if (isOn && group != null && !group.AllowSwitchOff) return true;
        IsOn = !isOn;
        return true;
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        RefreshCheckmark();
        if (value) group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void RefreshCheckmark()
    {
        if (Checkmark.Exists()) Checkmark!.Enabled = isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : UiComponent
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether clicking the one toggle that is on may turn it off, leaving none on. Default false.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Add(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (!ReferenceEquals(toggles[i], on)) toggles[i].IsOn = false;
    }
}
