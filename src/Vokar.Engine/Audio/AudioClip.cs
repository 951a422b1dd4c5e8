namespace Vokar.Engine.Audio;

/// <summary>
/// A sound as the mixer plays it: interleaved stereo 16-bit samples at the one clip rate, so the mixer steps every
/// voice through its samples the same way. A decoded clip holds them all (a minute takes 10 MB); a streamed clip
/// (<see cref="isStreamed"/>, made for music) holds its Ogg Vorbis bytes and is decoded as it plays, to the same
/// samples. <see cref="sourceChannels"/> and <see cref="sourceSampleRate"/> remember what the file had.
/// Immutable once made, so the audio thread may read it without a lock.
/// </summary>
public sealed class AudioClip
{
    // Full scale of a stored sample: -1..1 maps to -32768..32767 (a sample at +1 is clipped by one step).
    internal const float PcmScale = 32768f;

    private AudioClip(string name, short[] data, int sourceChannels, int sourceSampleRate)
    {
        this.name = name;
        this.data = data;
        this.sourceChannels = sourceChannels;
        this.sourceSampleRate = sourceSampleRate;
        samples = data.Length / AudioMixer.clipChannels;
    }

    private AudioClip(OggStream stream)
    {
        name = stream.name;
        data = [];
        this.stream = stream;
        sourceChannels = stream.sourceChannels;
        sourceSampleRate = stream.sourceSampleRate;
        samples = stream.frames;
    }

    /// <summary>The clip's name (the file name without extension for loaded clips).</summary>
    public string name { get; }

    /// <summary>Interleaved stereo samples (left, right) at <see cref="frequency"/>, full scale at <see cref="PcmScale"/>; empty when streamed.</summary>
    internal short[] data { get; }

    /// <summary>The encoded stream of a streamed clip; null for a decoded one.</summary>
    internal OggStream? stream { get; }

    /// <summary>True when the clip is decoded as it plays rather than held decoded.</summary>
    public bool isStreamed => stream != null;

    /// <summary>Channels of the stored samples: always the mixer's two.</summary>
    public int channels => AudioMixer.clipChannels;

    /// <summary>Sample rate of the stored samples: always <see cref="AudioMixer.clipRate"/>.</summary>
    public int frequency => AudioMixer.clipRate;

    /// <summary>Channels the sound was decoded with (1 or 2).</summary>
    public int sourceChannels { get; }

    /// <summary>Sample rate the sound was decoded at.</summary>
    public int sourceSampleRate { get; }

    /// <summary>Number of sample frames (one left and one right sample each).</summary>
    public int samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => samples / (float)AudioMixer.clipRate;

    /// <summary>
    /// A copy of the stereo samples as floats in -1..1. A streamed clip is decoded whole for it (slow and
    /// large: for tests and tools, not for playing); what cannot be decoded reads as silence.
    /// </summary>
    public float[] GetData()
    {
        var pcm = data;
        if (stream != null) pcm = AudioDecoder.DecodeOgg(stream.encoded, name, null)?.data ?? [];
        var copy = new float[samples * AudioMixer.clipChannels];
        var n = Math.Min(copy.Length, pcm.Length);
        for (var i = 0; i < n; i++) copy[i] = pcm[i] / PcmScale;
        return copy;
    }

    /// <summary>A clip over an opened Ogg Vorbis stream, decoded as it plays.</summary>
    internal static AudioClip Streamed(OggStream stream) => new(stream);

    /// <summary>
    /// Makes a clip from interleaved samples of 1 or 2 channels at any positive rate; mono is spread to
    /// both sides and the rate converted to the mixer's by linear interpolation.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Validate(channels, sampleRate);
        var pcm = new short[interleaved.Length / channels * channels];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = ToPcm(interleaved[i]);
        return FromPcm(name, pcm, channels, sampleRate);
    }

    /// <summary>
    /// As <see cref="Create"/> for 16-bit samples. A stereo array at the clip rate becomes the clip's own
    /// storage (no copy): the caller must not change it afterwards.
    /// </summary>
    internal static AudioClip FromPcm(string name, short[] interleaved, int channels, int sampleRate)
    {
        Validate(channels, sampleRate);
        var inFrames = interleaved.Length / channels;
        if (channels == 2 && sampleRate == AudioMixer.clipRate && interleaved.Length == inFrames * 2)
        {
            return new AudioClip(name, interleaved, channels, sampleRate);
        }
        var outFrames = inFrames == 0 ? 0
            : sampleRate == AudioMixer.clipRate ? inFrames
            : (int)Math.Max(1, Math.Round((long)inFrames * AudioMixer.clipRate / (double)sampleRate));
        var stereo = new short[outFrames * 2];
        var step = sampleRate / (double)AudioMixer.clipRate;
        for (var i = 0; i < outFrames; i++)
        {
            var pos = i * step;
            var i0 = Math.Min((int)pos, inFrames - 1);
            var i1 = Math.Min(i0 + 1, inFrames - 1);
            var t = (float)(pos - i0);
            for (var side = 0; side < 2; side++)
            {
                var from = channels == 2 ? side : 0;
                float a = interleaved[i0 * channels + from], b = interleaved[i1 * channels + from];
                stereo[i * 2 + side] = (short)MathF.Round(a + (b - a) * t);
            }
        }
        return new AudioClip(name, stereo, channels, sampleRate);
    }

    /// <summary>A float sample in -1..1 as a stored sample; out-of-range values are clipped, NaN is silence.</summary>
    internal static short ToPcm(float sample)
    {
        if (!float.IsFinite(sample)) return 0;
        return (short)Math.Clamp(MathF.Round(sample * PcmScale), short.MinValue, short.MaxValue);
    }

    private static void Validate(int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo sounds are supported.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
