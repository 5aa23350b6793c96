namespace Engine.UI;

/// <summary>An on/off control: a click flips it, its check graphic shows the state, a group keeps one of several on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    Graphic? graphic;
    ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark shown while on.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; ShowState(); } }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Remove(this);
            group = value;
            if (group is not null && IsActiveAndEnabled) group.Add(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void SetOffByGroup()
    {
        isOn = false;
        ShowState();
        OnValueChanged.Invoke(false);
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // the last toggle that is on in a group that must keep one stays on
        if (!value && group is not null && !group.AllowSwitchOff && group.IsOnlyOn(this) && IsActiveAndEnabled) return;
        isOn = value;
        if (isOn) group?.TurnOthersOff(this);
        ShowState();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    void ShowState()
    {
        // the check mark's component is switched, so it neither draws nor takes the pointer while off
        var g = graphic.OrNull();
        if (g is not null && g.Enabled != isOn) g.Enabled = isOn;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        group?.Add(this);
        ShowState();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        group?.Remove(this);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
