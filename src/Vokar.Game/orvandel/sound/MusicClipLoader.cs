using Vokar.Engine;
using Vokar.Engine.Audio;

namespace Orvandel.SoundManagment;

/// <summary>
/// Keeps a music track in memory only while it is wanted: the file is read and opened on the thread pool the
/// first time the track is asked to play (it starts when ready), as a clip decoded while it plays (its Ogg
/// bytes and a window of samples, not the 5 MB a whole decoded loop would take), and let go once the track has
/// been stopped for <see cref="releaseAfterSeconds"/>, or at once when another track beside it plays (a screen
/// change swaps tracks: holding both would be memory for nothing).
/// </summary>
public class MusicClipLoader : Component
{
    /// <summary>The track's sound file.</summary>
    public string path = "";

    /// <summary>Seconds a stopped track stays loaded (so a quick return to a screen does not load it again).</summary>
    public float releaseAfterSeconds = 10f;

    private AudioSource? source;
    private Task<AudioClip?>? decoding;
    private float stoppedFor;
    private bool failed;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (source == null) return;
        if (decoding != null)
        {
            if (!decoding.IsCompleted) return;
            var clip = decoding.IsCompletedSuccessfully ? decoding.Result : null;
            decoding = null;
            if (clip == null)
            {
                // Logged by the decoder; trying again every frame would only repeat it.
                failed = true;
                return;
            }
            stoppedFor = 0f;
            source.clip = clip;
            return;
        }
        if (source.clip == null)
        {
            if (source.isWaitingForClip && !failed)
            {
                var file = path;
                var log = runtime.log;
                decoding = Task.Run(() => AudioDecoder.LoadStreamed(file, log));
            }
            return;
        }
        if (source.isPlaying || source.isPaused)
        {
            stoppedFor = 0f;
            return;
        }
        stoppedFor += runtime.time.unscaledDeltaTime;
        if (stoppedFor >= releaseAfterSeconds || AnotherTrackWanted()) source.clip = null;
    }

    // True when a music track beside this one plays or waits for its samples.
    private bool AnotherTrackWanted()
    {
        var parent = gameObject.transform.parent;
        if (parent == null) return false;
        foreach (var sibling in parent.children)
        {
            if (sibling.gameObject == gameObject) continue;
            if (sibling.gameObject.GetComponent<MusicClipLoader>() is not { source: { } other }) continue;
            if (other.isPlaying || other.isWaitingForClip) return true;
        }
        return false;
    }
}
