/*
 * Plugs the music key, marker and event into the base slider, which does the restoring and saving;
 * SoundManager hears the event and rescales its tracks.
 */
using Vokar.Engine;

namespace Orvandel.SoundManagment;

/// <summary>The music volume slider.</summary>
public class MusicVolumeManager : VolumeManager
{
    public const string PreferenceKey = SoundSettings.MusicVolumeKey;

    public delegate void MusicVolumeChanged(float volume);

    public static event MusicVolumeChanged? OnMusicVolumeChanged { add => onMusicVolumeChanged.Add(value); remove => onMusicVolumeChanged.Remove(value); }

    private static readonly RuntimeEvent<MusicVolumeChanged> onMusicVolumeChanged = new();

    /// <summary>Shown at zero volume.</summary>
    public GameObject? musicOff;

    protected override string preferenceKey => PreferenceKey;
    protected override GameObject? offMarker => musicOff;
    /// <summary>
    /// Called before the base stores the value, so handlers should use the argument, not the
    /// preference.
    /// </summary>
    protected override void Announce(float volume) => onMusicVolumeChanged.handlers?.Invoke(volume);
}
