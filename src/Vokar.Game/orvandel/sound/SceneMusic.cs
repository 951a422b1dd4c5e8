using Vokar.Engine;

namespace Orvandel.SoundManagment;

/// <summary>
/// The music track of a screen: switches to it when the screen starts, and leaves it running when it is
/// already the current one, so going from one menu screen to the next does not restart the loop.
/// </summary>
public class SceneMusic : Component
{
    /// <summary>The track's name in the sound index.</summary>
    public string track = "";

    protected override void Start()
    {
        // Found, not created: a screen opened without the app's managers stays silent instead of making an empty one.
        var manager = runtime.FindObjectOfType<SoundManager>();
        if (manager == null || string.IsNullOrEmpty(track)) return;
        var key = manager.MusicNameToKey(track);
        if (key >= 0 && key == manager.currentMusic) return;
        var relay = manager.GetComponent<MusicHandler>();
        if (relay != null) relay.Play(track);
    }
}
