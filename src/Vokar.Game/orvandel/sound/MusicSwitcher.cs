/*
 * Restores the saved music on/off choice in Awake without announcing it; each SetState then
 * updates the marker and the preference before raising the class-wide event that SoundManager
 * answers by pausing or resuming its track.
 */
using Vokar.Engine;

namespace Orvandel.SoundManagment;

/// <summary>The music on/off switch: persists the choice and announces it.</summary>
public class MusicSwitcher : Component
{
    public const string PreferenceKey = SoundSettings.MusicStateKey;

    public delegate void MusicStateChanged(bool state);

    public static event MusicStateChanged? OnMusicStateChanged { add => onMusicStateChanged.Add(value); remove => onMusicStateChanged.Remove(value); }

    private static readonly RuntimeEvent<MusicStateChanged> onMusicStateChanged = new();

    /// <summary>Shown while music is off.</summary>
    public GameObject? musicOff;

    public bool musicState;

    protected override void Awake()
    {
        // With nothing stored the default of 1 turns music on; a stored value other than 1 counts
        // as off.
        musicState = runtime.prefs.GetInt(PreferenceKey, 1) == 1;
        musicOff?.SetActive(!musicState);
    }

    public void SwitchState() => SetState(!musicState);

    public void SetState(bool isOn)
    {
        musicState = isOn;
        musicOff?.SetActive(!musicState);
        runtime.prefs.SetInt(PreferenceKey, musicState ? 1 : 0);
        runtime.prefs.SaveSoon();
        onMusicStateChanged.handlers?.Invoke(musicState);
    }
}
