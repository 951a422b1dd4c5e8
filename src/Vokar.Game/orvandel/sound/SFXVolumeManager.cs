using Vokar.Engine;

namespace Orvandel.SoundManagment;

/// <summary>The sound-effects volume slider.</summary>
public class SFXVolumeManager : VolumeManager
{
    public const string PreferenceKey = SoundSettings.SfxVolumeKey;

    public delegate void SFXVolumeChanged(float volume);

    public static SFXVolumeChanged? OnSFXVolumeChanged;

    /// <summary>Shown at zero volume.</summary>
    public GameObject? sfxOff;

    protected override string preferenceKey => PreferenceKey;
    protected override GameObject? offMarker => sfxOff;
    protected override void Announce(float volume) => OnSFXVolumeChanged?.Invoke(volume);
}
