namespace Vokar.Engine.Audio;

/// <summary>
/// The engine's sound mixer: sums every playing voice of every <see cref="AudioSource"/> into the one
/// stereo stream the backend's device pulls through <see cref="IAudioOutput.Read"/>.
/// <para>
/// Clock model: voice positions advance only with what is consumed. A backend with a device calls
/// <see cref="AttachDevice"/> and from then on positions advance with the samples <see cref="Read"/> hands
/// out, on the device's thread, and the mix is made at the device's rate (clips are interpolated as they
/// are mixed). Without a device (headless runs, a machine without sound) the mixer runs
/// on a virtual clock: each frame's <see cref="Tick"/> advances every voice by the frame's unscaled
/// duration, so clips end and <see cref="AudioSource.isPlaying"/> turns false on the same schedule as
/// on a real device.
/// </para>
/// <para>
/// Threads: sources change voices on the main thread and the device reads them on its own, both under
/// one short lock; <see cref="Read"/> allocates nothing. Streamed clips are decoded ahead on a feeder thread
/// and taken into their voices' windows by Read a slice ahead, outside that lock (Read decodes for itself only
/// what the feeder has not got to).
/// </para>
/// </summary>
public sealed class AudioMixer : IAudioOutput, IRuntimeSystem
{
    /// <summary>The rate clips are stored at (converted when they are made); play positions count these frames.</summary>
    public const int clipRate = 44100;

    /// <summary>The channels of clips and of the mix (interleaved left, right).</summary>
    public const int clipChannels = 2;

    // Frames mixed per pass of Read (some 23 ms at the clip rate).
    private const int SliceFrames = 1024;

    // The highest pitch a source plays at (AudioSource.pitch is clamped to it).
    private const double MaxPitch = 3.0;

    private readonly object gate = new();
    // Serializes Reads: streamed voices' windows are touched by Read alone, outside gate.
    private readonly object readGate = new();
    private readonly List<AudioVoice> voices = new(32);
    private (StreamCursor cursor, long from, long to, long laps)[] streamRequests = new (StreamCursor, long, long, long)[8];
    // Decodes streamed voices ahead of Read; null when the owner drives decoding itself (FeedStreams).
    private readonly StreamFeeder? feeder;
    private (StreamCursor cursor, long position, long laps, bool loop)[] fedStreams = new (StreamCursor, long, long, bool)[4];
    private float masterVolumeValue = 1f;
    private double virtualFrameDebt;
    private long catchUpCount;
    private bool deviceAttached;
    private int outputRate = clipRate;
    private double clipFramesPerOutputFrame = 1.0;

    public AudioMixer()
        : this(decodeOnOwnThread: true)
    {
    }

    /// <param name="decodeOnOwnThread">
    /// False to leave streamed clips' decoding ahead to <see cref="FeedStreams"/> calls (and to Read's own catch-up).
    /// </param>
    internal AudioMixer(bool decodeOnOwnThread)
    {
        if (decodeOnOwnThread) feeder = new StreamFeeder(this);
    }

    /// <summary>
    /// The rate <see cref="Read"/> produces: the attached device's own rate, so the device never has to
    /// convert; <see cref="clipRate"/> while no device is attached. Voices are converted as they are mixed.
    /// </summary>
    public int sampleRate
    {
        get
        {
            lock (gate) return outputRate;
        }
    }

    /// <summary>Interleaved channels of <see cref="Read"/> (always <see cref="clipChannels"/>).</summary>
    public int channels => clipChannels;

    /// <summary>
    /// Times Read had to decode a streamed voice's frames itself because the feeder had not got to them (a
    /// seek, a start part way, a feeder thread held up); in steady playing it stays where it is.
    /// </summary>
    public long streamCatchUps => Interlocked.Read(ref catchUpCount);

    /// <summary>What stopped the thread that decodes streamed music ahead, once something has (Read then decodes it itself).</summary>
    public Exception? decodingFailure => feeder?.failure;

    /// <summary>The mixer of a runtime, added to it on first use.</summary>
    public static AudioMixer For(Runtime runtime) => runtime.GetSystem<AudioMixer>() ?? runtime.AddSystem(new AudioMixer());

    /// <summary>Gain applied to the whole mix (0..1), like the listener's volume.</summary>
    public float masterVolume
    {
        get => masterVolumeValue;
        set => masterVolumeValue = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>True while a device pulls the mix and drives the play positions.</summary>
    public bool isDeviceAttached
    {
        get
        {
            lock (gate) return deviceAttached;
        }
    }

    /// <summary>Number of voices currently held (playing or paused).</summary>
    public int voiceCount
    {
        get
        {
            lock (gate) return voices.Count;
        }
    }

    /// <summary>
    /// Called by a backend before its device starts pulling: positions now follow <see cref="Read"/> alone
    /// (no longer the frame clock, which would move them a second time), and the mix is made at the device's
    /// rate (0 keeps <see cref="clipRate"/>).
    /// </summary>
    public void AttachDevice(int deviceRate = 0)
    {
        if (deviceRate < 0 || deviceRate > 384000) throw new ArgumentOutOfRangeException(nameof(deviceRate));
        lock (gate)
        {
            deviceAttached = true;
            outputRate = deviceRate == 0 ? clipRate : deviceRate;
            clipFramesPerOutputFrame = clipRate / (double)outputRate;
            virtualFrameDebt = 0;
        }
    }

    /// <summary>Called by a backend when its device closes: positions follow the frame clock again.</summary>
    public void DetachDevice()
    {
        lock (gate)
        {
            deviceAttached = false;
            outputRate = clipRate;
            clipFramesPerOutputFrame = 1.0;
            virtualFrameDebt = 0;
        }
    }

    /// <summary>Mixes the next samples into the buffer (interleaved stereo, clamped to -1..1).</summary>
    public void Read(Span<float> buffer)
    {
        buffer.Clear();
        var total = buffer.Length / clipChannels;
        var mixed = false;
        lock (readGate)
        {
            // In slices, so a streamed voice never needs more decoded frames at once than its window holds
            // (shorter ones for a slow device, where a slice covers more of each clip).
            var sliceFrames = (int)Math.Clamp((StreamCursor.WindowFrames - 4) / (MaxPitch * clipFramesPerOutputFrame), 1, SliceFrames);
            for (var start = 0; start < total; start += sliceFrames)
            {
                var frames = Math.Min(sliceFrames, total - start);
                var slice = buffer.Slice(start * clipChannels, frames * clipChannels);
                DecodeAhead(frames);
                lock (gate)
                {
                    var master = masterVolumeValue;
                    for (var v = voices.Count - 1; v >= 0; v--)
                    {
                        var voice = voices[v];
                        if (voice.paused || voice.finished) continue;
                        mixed = true;
                        var playing = voice.cursor == null
                            ? VoiceMixing.MixDecoded(voice, slice, frames, master, clipFramesPerOutputFrame)
                            : VoiceMixing.MixStreamed(voice, voice.cursor, slice, frames, master, clipFramesPerOutputFrame);
                        if (!playing) voice.finished = true;
                    }
                    RemoveFinished();
                }
            }
        }
        // Silence needs no clamping: the device thread does next to nothing while nothing plays.
        if (!mixed) return;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -1f, 1f);
    }

    // Decodes what the streamed voices will read in the next slice, outside the lock the main thread takes
    // to play and stop, so decoding never holds it up. Called under readGate only.
    private void DecodeAhead(int frames)
    {
        var count = 0;
        lock (gate)
        {
            foreach (var voice in voices)
            {
                if (voice.cursor == null || voice.paused || voice.finished) continue;
                if (count == streamRequests.Length) Array.Resize(ref streamRequests, count * 2);
                var from = (long)voice.position;
                var span = (long)Math.Ceiling(frames * voice.pitch * clipFramesPerOutputFrame) + 2;
                streamRequests[count++] = (voice.cursor, from, from + span, voice.laps);
            }
        }
        var took = false;
        for (var i = 0; i < count; i++)
        {
            var (cursor, from, to, laps) = streamRequests[i];
            streamRequests[i] = default;
            var before = cursor.catchUps;
            took |= cursor.Prepare(from, to, laps);
            if (cursor.catchUps != before) Interlocked.Increment(ref catchUpCount);
        }
        if (took) feeder?.EnsureRunning();
    }

    /// <summary>
    /// The streamed voices the feeder decodes for: playing ones, while a device reads the mix (without one the
    /// frame clock moves them and nothing is heard). Returns how many were written.
    /// </summary>
    internal int SnapshotStreams(ref (StreamCursor cursor, long position, long laps, bool loop)[] into)
    {
        var count = 0;
        lock (gate)
        {
            if (!deviceAttached) return 0;
            foreach (var voice in voices)
            {
                if (voice.cursor == null || voice.paused || voice.finished) continue;
                if (count == into.Length) Array.Resize(ref into, count * 2);
                into[count++] = (voice.cursor, (long)voice.position, voice.laps, voice.loop);
            }
        }
        return count;
    }

    /// <summary>Decodes ahead for every streamed voice on the calling thread, as the feeder thread does.</summary>
    internal bool FeedStreams() => StreamFeeder.FeedAll(this, ref fedStreams);

    /// <summary>Advances the virtual clock by the frame's unscaled time when no device is attached.</summary>
    public void Tick(FrameTime time)
    {
        lock (gate)
        {
            if (deviceAttached)
            {
                RemoveFinished();
                return;
            }
            virtualFrameDebt += time.unscaledDeltaTime * (double)clipRate;
            var whole = Math.Floor(virtualFrameDebt);
            virtualFrameDebt -= whole;
            if (whole <= 0) return;
            foreach (var voice in voices)
            {
                if (voice.paused || voice.finished) continue;
                if (!voice.Advance(whole))
                {
                    voice.position = voice.clip.samples;
                    voice.finished = true;
                }
            }
            RemoveFinished();
        }
    }

    /// <summary>Sources of a destroyed object (or a destroyed source) fall silent at once.</summary>
    public void OnDestroyed(object target)
    {
        if (target is AudioSource source) Stop(source, includeOneShots: true);
    }

    private void RemoveFinished()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].finished) continue;
            // Order does not matter to the sum, so swap-remove keeps this allocation-free and O(1).
            voices[i] = voices[^1];
            voices.RemoveAt(voices.Count - 1);
        }
    }

    internal void Start(AudioSource owner, AudioClip clip, double startFrame, float volumeScale, bool oneShot)
    {
        var voice = new AudioVoice
        {
            owner = owner,
            clip = clip,
            position = Math.Clamp(startFrame, 0, Math.Max(0, clip.samples - 1)),
            volumeScale = volumeScale,
            oneShot = oneShot,
            cursor = clip.stream != null ? new StreamCursor(clip.stream) : null,
        };
        Apply(owner, voice);
        bool device;
        lock (gate)
        {
            if (!oneShot) StopLocked(owner, includeOneShots: false);
            voices.Add(voice);
            device = deviceAttached;
        }
        // Without a device nothing is decoded (the frame clock moves the voice); a device's first read starts the feeder.
        if (voice.cursor != null && device) feeder?.EnsureRunning();
    }

    internal void Stop(AudioSource owner, bool includeOneShots)
    {
        lock (gate) StopLocked(owner, includeOneShots);
    }

    private void StopLocked(AudioSource owner, bool includeOneShots)
    {
        foreach (var v in voices)
        {
            if (v.owner == owner && (includeOneShots || !v.oneShot)) v.finished = true;
        }
        RemoveFinished();
    }

    internal void SetPaused(AudioSource owner, bool paused)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.owner == owner) v.paused = paused;
            }
        }
    }

    /// <summary>Copies a source's volume, mute, pitch and loop to its voices.</summary>
    internal void Refresh(AudioSource owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.owner == owner) Apply(owner, v);
            }
        }
    }

    private static void Apply(AudioSource owner, AudioVoice v)
    {
        v.gain = owner.mute ? 0f : owner.volume * v.volumeScale;
        v.pitch = owner.pitch;
        v.loop = !v.oneShot && owner.loop;
    }

    /// <summary>Whether any voice of the source is playing (not paused, not finished).</summary>
    internal bool IsPlaying(AudioSource owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.owner == owner && !v.paused && !v.finished) return true;
            }
        }
        return false;
    }

    /// <summary>The main voice's position in frames, or null when the source has no main voice.</summary>
    internal double? MainPosition(AudioSource owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.owner == owner && !v.oneShot && !v.finished) return v.position;
            }
        }
        return null;
    }

    /// <summary>Moves the main voice; false when the source has none.</summary>
    internal bool SetMainPosition(AudioSource owner, double frame)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.owner != owner || v.oneShot || v.finished) continue;
                v.position = Math.Clamp(frame, 0, Math.Max(0, v.clip.samples - 1));
                if (v.cursor != null) feeder?.Wake();
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the source's main voice exists and is paused.</summary>
    internal bool IsMainPaused(AudioSource owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.owner == owner && !v.oneShot && !v.finished) return v.paused;
            }
        }
        return false;
    }
}
