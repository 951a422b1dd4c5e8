namespace Vokar.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/>; a check graphic shows while on, or a switch's knob
/// slides to the end of its track while on and back to the start (in its off colour) while off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? graphic;

    /// <summary>A switch's knob: always shown, at the track's end while on and at its start while off.</summary>
    public Image? knob;

    /// <summary>The knob's colour while on and while off.</summary>
    public Color knobOnColor = Color.White;
    public Color knobOffColor = Color.White;

    /// <summary>Gap between the knob and the track's edge.</summary>
    public float knobInset = 12f;

    /// <summary>The track runs from right (off) to left (on), for right-to-left languages.</summary>
    public bool reversed
    {
        get => reversedTrack;
        set
        {
            reversedTrack = value;
            ShowGraphic();
        }
    }

    private bool reversedTrack;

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
        if (knob == null) return;
        var atRight = on != reversedTrack;
        var side = atRight ? 1f : 0f;
        var t = knob.transform;
        t.anchorMin = new System.Numerics.Vector2(side, 0.5f);
        t.anchorMax = new System.Numerics.Vector2(side, 0.5f);
        t.pivot = new System.Numerics.Vector2(side, 0.5f);
        t.anchoredPosition = new System.Numerics.Vector2(atRight ? -knobInset : knobInset, 0f);
        knob.enabled = true;
        knob.color = on ? knobOnColor : knobOffColor;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}
