/*
 * Ties the effects slider to its own key, marker and event, leaving restore and save to the base
 * class; SoundManager answers the event by rescaling its effect sources.
 */
using Vokar.Engine;

namespace Orvandel.SoundManagment;

/// <summary>The sound-effects volume slider.</summary>
public class SFXVolumeManager : VolumeManager
{
    public const string PreferenceKey = SoundSettings.SfxVolumeKey;

    public delegate void SFXVolumeChanged(float volume);

    public static event SFXVolumeChanged? OnSFXVolumeChanged { add => onSFXVolumeChanged.Add(value); remove => onSFXVolumeChanged.Remove(value); }

    private static readonly RuntimeEvent<SFXVolumeChanged> onSFXVolumeChanged = new();

    /// <summary>Shown at zero volume.</summary>
    public GameObject? sfxOff;

    protected override string preferenceKey => PreferenceKey;
    /// <summary>
    /// May be null: the base then skips the marker but still announces and saves.
    /// </summary>
    protected override GameObject? offMarker => sfxOff;
    protected override void Announce(float volume) => onSFXVolumeChanged.handlers?.Invoke(volume);
}
