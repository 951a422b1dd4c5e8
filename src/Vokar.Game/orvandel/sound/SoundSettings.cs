namespace Orvandel.SoundManagment;

/// <summary>The class-wide announcements of the four sound settings and their preference keys.</summary>
public static class SoundSettings
{
    public const string MusicStateKey = "PLAYERPREFS_MUSICSTATE";
    public const string SfxStateKey = "PLAYERPREFS_SFXSTATE";
    public const string MusicVolumeKey = "PLAYERPREFS_MUSICVOLUME";
    public const string SfxVolumeKey = "PLAYERPREFS_SFXVOLUME";
}
