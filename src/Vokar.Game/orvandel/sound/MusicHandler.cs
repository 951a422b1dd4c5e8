using Vokar.Engine;

namespace Orvandel.SoundManagment;

/// <summary>Relay through which screens change the music track by name or key.</summary>
public class MusicHandler : Component
{
    public delegate void PlayMusic(int key);

    public static event PlayMusic? OnPlayMusic { add => onPlayMusic.Add(value); remove => onPlayMusic.Remove(value); }

    private static readonly RuntimeEvent<PlayMusic> onPlayMusic = new();

    /// <summary>Plays a track by name (unknown names are logged).</summary>
    public void Play(string name)
    {
        var key = SoundManager.Instance.MusicNameToKey(name);
        if (key < 0)
        {
            Log.Error(string.Format("SoundManager -> no Music available with name: {0}", name));
            return;
        }
        Play(key);
    }

    public void Play(int key) => onPlayMusic.handlers?.Invoke(key);
}
