namespace Vokar.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; the check graphic shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Shown while on (a check mark or the switch's knob on the right).</summary>
    public Graphic? graphic;

    /// <summary>Raised with the new state when it changes.</summary>
    public readonly UIEvent<bool> onValueChanged = new();

    private bool on = true;

    /// <summary>The state; setting it to a new value raises <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising the event (loading a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(on);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = on;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}
