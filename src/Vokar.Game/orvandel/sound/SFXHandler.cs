using Vokar.Engine;

namespace Orvandel.SoundManagment;

/// <summary>Relay through which screens play sound effects by name or key.</summary>
public class SFXHandler : Component
{
    public delegate void PlaySFX(int key, float delay, bool oneShot);

    public static event PlaySFX? OnPlaySFX { add => onPlaySFX.Add(value); remove => onPlaySFX.Remove(value); }

    private static readonly RuntimeEvent<PlaySFX> onPlaySFX = new();

    /// <summary>Plays an effect by name (unknown names are logged).</summary>
    public void Play(string name)
    {
        var key = SoundManager.Instance.SFXNameToKey(name);
        if (key < 0)
        {
            Log.Error(string.Format("SoundManager -> no SFX availble with name: {0}", name));
            return;
        }
        Play(key, 0, false);
    }

    public void Play(int key) => Play(key, 0, false);

    public void Play(int key, float delay, bool oneShot) => onPlaySFX.handlers?.Invoke(key, delay, oneShot);
}
