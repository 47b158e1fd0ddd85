namespace Engine.UI;

/// <summary>An on/off box; <see cref="Graphic"/> (the tick) is shown while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn = true;
    private ToggleGroup? group;

    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (group != null && isOn) group.NotifyOn(this);
        }
    }

    public bool IsOn { get => isOn; set => Set(value, true); }
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public override void Awake() => ShowState();

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // A group that needs one toggle on keeps the last one on.
        if (!value && group != null && !group.AllowSwitchOff && group.AnyOtherOn(this) == false) return;
        isOn = value;
        if (isOn) group?.NotifyOn(this);
        ShowState();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowState()
    {
        if (Graphic != null && Graphic.GameObject != GameObject) Graphic.GameObject.SetActive(isOn);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !IsOn;
    }

    /// <summary>Turned off by its group because another toggle came on.</summary>
    internal void IsOnForce(bool value)
    {
        if (isOn == value) return;
        isOn = value;
        ShowState();
        OnValueChanged.Invoke(isOn);
    }

    public override void OnDestroy() => group?.Unregister(this);
}

/// <summary>At most one toggle of the group is on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var t in toggles) if (t != except && t.IsOn) return true;
        return false;
    }

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray()) if (t != on && t.IsOn) { t.IsOnForce(false); }
    }

    public Toggle? ActiveToggle() { foreach (var t in toggles) if (t.IsOn) return t; return null; }

    public void SetAllTogglesOff()
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }
}
