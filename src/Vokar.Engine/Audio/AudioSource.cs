namespace Vokar.Engine.Audio;

/// <summary>
/// Plays clips on its object through the runtime's <see cref="AudioMixer"/>. One main voice (Play, Stop,
/// Pause, UnPause, <see cref="time"/>) plus any number of overlapping one-shots; volume, mute and pitch
/// apply to all of them at once, loop only to the main voice. A source plays only while it is enabled on
/// an active object: turning it off stops it, and with <see cref="playOnAwake"/> turning it on starts it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool loopValue;
    private bool muteValue;
    private double pendingStartFrame;
    private AudioMixer? mixerValue;

    /// <summary>Start playing the clip when the source is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>
    /// The clip Play starts; changing it stops the main voice. A clip still being decoded may arrive late:
    /// a Play asked for before it came starts it on arrival (unless Stop came in between).
    /// </summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            clipValue = value;
            pendingStartFrame = 0;
            mixerValue?.Stop(this, includeOneShots: false);
            if (value == null || !playOnArrival) return;
            playOnArrival = false;
            if (!destroyed && gameObject != null && enabled && gameObject.activeInHierarchy) Play();
        }
    }

    private bool playOnArrival;

    /// <summary>True while a Play asked for before the clip came is waiting for it (see <see cref="clip"/>).</summary>
    public bool isWaitingForClip => playOnArrival;

    /// <summary>Gain of every voice of this source, 0..1.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            mixerValue?.Refresh(this);
        }
    }

    /// <summary>Playback speed factor (0.05..3; 1 = as recorded); it also shifts the pitch.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.05f, 3f);
            mixerValue?.Refresh(this);
        }
    }

    /// <summary>Restart the main voice from the beginning when it reaches the end.</summary>
    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            mixerValue?.Refresh(this);
        }
    }

    /// <summary>Silences the source while keeping its voices running.</summary>
    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            mixerValue?.Refresh(this);
        }
    }

    /// <summary>True while the main voice or a one-shot is playing (paused or finished is not playing).</summary>
    public bool isPlaying => mixerValue != null && mixerValue.IsPlaying(this);

    /// <summary>True while the main voice is paused (UnPause continues it).</summary>
    public bool isPaused => mixerValue != null && mixerValue.IsMainPaused(this);

    /// <summary>
    /// Play position of the main voice in seconds; 0 after Stop. Setting it moves a playing or paused
    /// voice, or, while stopped, where the next Play starts.
    /// </summary>
    public new float time
    {
        get
        {
            var frames = mixerValue?.MainPosition(this) ?? pendingStartFrame;
            return (float)(frames / AudioMixer.clipRate);
        }
        set
        {
            if (!float.IsFinite(value) || clipValue == null) return;
            var frame = Math.Clamp(value * (double)AudioMixer.clipRate, 0, Math.Max(0, clipValue.samples - 1));
            if (mixerValue == null || !mixerValue.SetMainPosition(this, frame)) pendingStartFrame = frame;
        }
    }

    private AudioMixer? Mixer()
    {
        if (gameObject == null) return null;
        return mixerValue ??= AudioMixer.For(runtime);
    }

    private bool CanPlay(string what)
    {
        if (destroyed || gameObject == null) return false;
        if (enabled && gameObject.activeInHierarchy) return true;
        runtime.log.Warning($"{name}: {what} ignored, the audio source is disabled or its object inactive.");
        return false;
    }

    /// <summary>(Re)starts the clip from the beginning (or from a position set while stopped).</summary>
    public void Play()
    {
        if (clipValue == null)
        {
            playOnArrival = !destroyed && gameObject != null;
            return;
        }
        if (!CanPlay("Play")) return;
        var start = pendingStartFrame;
        pendingStartFrame = 0;
        Mixer()!.Start(this, clipValue, start, 1f, oneShot: false);
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at volume × volumeScale.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null)
        {
            if (gameObject != null) runtime.log.Warning($"{name}: PlayOneShot was given no clip.");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        var scale = Math.Clamp(float.IsFinite(volumeScale) ? volumeScale : 0f, 0f, 1f);
        Mixer()!.Start(this, oneShotClip, 0, scale, oneShot: true);
    }

    /// <summary>Stops the main voice and every one-shot; the position returns to 0.</summary>
    public void Stop()
    {
        playOnArrival = false;
        pendingStartFrame = 0;
        mixerValue?.Stop(this, includeOneShots: true);
    }

    /// <summary>Holds every voice where it is.</summary>
    public void Pause() => mixerValue?.SetPaused(this, true);

    /// <summary>Continues paused voices where they stopped (nothing when stopped).</summary>
    public void UnPause() => mixerValue?.SetPaused(this, false);

    protected internal override void OnEnable()
    {
        if (playOnAwake && clipValue != null && !isPlaying && !isPaused) Play();
    }

    protected internal override void OnDisable() => Stop();
}
