/*
 * Restores the saved effects on/off choice in Awake without announcing it; each SetState then
 * updates marker and preference and raises the class-wide event, from which SoundManager copies
 * the flag that gates later effects.
 */
using Vokar.Engine;

namespace Orvandel.SoundManagment;

/// <summary>The sound-effects on/off switch: persists the choice and announces it.</summary>
public class SFXSwitcher : Component
{
    public const string PreferenceKey = SoundSettings.SfxStateKey;

    public delegate void SFXStateChanged(bool state);

    public static event SFXStateChanged? OnSFXStateChanged { add => onSFXStateChanged.Add(value); remove => onSFXStateChanged.Remove(value); }

    private static readonly RuntimeEvent<SFXStateChanged> onSFXStateChanged = new();

    /// <summary>Shown while effects are off.</summary>
    public GameObject? sfxOff;

    public bool sfxState;

    protected override void Awake()
    {
        sfxState = runtime.prefs.GetInt(PreferenceKey, 1) == 1;
        sfxOff?.SetActive(!sfxState);
    }

    public void SwitchState() => SetState(!sfxState);

    public void SetState(bool isOn)
    {
        sfxState = isOn;
        sfxOff?.SetActive(!sfxState);
        runtime.prefs.SetInt(PreferenceKey, sfxState ? 1 : 0);
        runtime.prefs.SaveSoon();
        // Raised even when isOn equals the old state, and last, so handlers reading sfxState find
        // the new value.
        onSFXStateChanged.handlers?.Invoke(sfxState);
    }
}
