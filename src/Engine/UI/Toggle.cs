namespace Glintwhistle.Engine;

/// <summary>
/// An on/off control: a tap flips <see cref="isOn"/>, the checkmark <see cref="graphic"/> shows
/// only while on, and <see cref="onValueChanged"/> hears every change. In a
/// <see cref="ToggleGroup"/> turning one on turns the others off, and unless the group allows
/// it the last toggle that is on cannot be turned off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool on;
    ToggleGroup? groupValue;
    Graphic? checkmark;

    public UiEvent<bool> onValueChanged { get; } = new();

    public Graphic? graphic
    {
        get => checkmark;
        set
        {
            if (checkmark != null && checkmark != value) checkmark.fadeAlpha = 1f;
            checkmark = value;
            ShowCheckmark();
        }
    }

    public bool isOn { get => on; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (groupValue == value) return;
            groupValue?.Unregister(this);
            groupValue = value;
            if (value == null || !isActiveAndEnabled) return;
            value.Register(this);
            if (on) value.NotifyToggleOn(this, notify: true);
        }
    }

    protected override void OnEnable()
    {
        groupValue?.Register(this);
        ShowCheckmark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        groupValue?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isOn = !on;
    }

    void Set(bool value, bool notify)
    {
        if (on == value) return;
        var g = groupValue;
        if (!value && g != null && g.isActiveAndEnabled && !g.allowSwitchOff && isActiveAndEnabled) return;
        on = value;
        if (value && g != null && g.isActiveAndEnabled && isActiveAndEnabled) g.NotifyToggleOn(this, notify);
        ShowCheckmark();
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>Turns this toggle off on its group's behalf, past the group's keep-one-on rule.</summary>
    internal void SwitchOffByGroup(bool notify)
    {
        if (!on) return;
        on = false;
        ShowCheckmark();
        if (notify) onValueChanged.Invoke(false);
    }

    void ShowCheckmark()
    {
        if (checkmark != null) checkmark.fadeAlpha = on ? 1f : 0f;
    }
}
