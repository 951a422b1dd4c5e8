namespace Vokar.Engine.Audio;

/// <summary>
/// A decoded sound, held as interleaved stereo float samples at the one clip rate, so the mixer steps every
/// voice through its samples the same way. <see cref="sourceChannels"/> and <see cref="sourceSampleRate"/>
/// remember what the file had. Immutable once made, so the audio thread may read it without a lock.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] data, int sourceChannels, int sourceSampleRate)
    {
        this.name = name;
        this.data = data;
        this.sourceChannels = sourceChannels;
        this.sourceSampleRate = sourceSampleRate;
    }

    /// <summary>The clip's name (the file name without extension for loaded clips).</summary>
    public string name { get; }

    /// <summary>Interleaved stereo samples (left, right) at <see cref="frequency"/>.</summary>
    internal float[] data { get; }

    /// <summary>Channels of the stored samples: always the mixer's two.</summary>
    public int channels => AudioMixer.clipChannels;

    /// <summary>Sample rate of the stored samples: always <see cref="AudioMixer.clipRate"/>.</summary>
    public int frequency => AudioMixer.clipRate;

    /// <summary>Channels the sound was decoded with (1 or 2).</summary>
    public int sourceChannels { get; }

    /// <summary>Sample rate the sound was decoded at.</summary>
    public int sourceSampleRate { get; }

    /// <summary>Number of sample frames (one left and one right sample each).</summary>
    public int samples => data.Length / AudioMixer.clipChannels;

    /// <summary>Duration in seconds.</summary>
    public float length => samples / (float)AudioMixer.clipRate;

    /// <summary>A copy of the stored stereo samples.</summary>
    public float[] GetData() => (float[])data.Clone();

    /// <summary>
    /// Makes a clip from interleaved samples of 1 or 2 channels at any positive rate; mono is spread to
    /// both sides and the rate converted to the mixer's by linear interpolation.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo sounds are supported.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        var frames = interleaved.Length / channels;
        var stereo = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            var l = interleaved[i * channels];
            stereo[i * 2] = l;
            stereo[i * 2 + 1] = channels == 2 ? interleaved[i * channels + 1] : l;
        }
        var data = sampleRate == AudioMixer.clipRate ? stereo : Resample(stereo, sampleRate, AudioMixer.clipRate);
        return new AudioClip(name, data, channels, sampleRate);
    }

    /// <summary>Converts interleaved stereo from one rate to another by linear interpolation.</summary>
    internal static float[] Resample(float[] stereo, int fromRate, int toRate)
    {
        var inFrames = stereo.Length / 2;
        if (inFrames == 0) return [];
        var outFrames = (int)Math.Max(1, Math.Round((long)inFrames * toRate / (double)fromRate));
        var result = new float[outFrames * 2];
        var step = fromRate / (double)toRate;
        for (var i = 0; i < outFrames; i++)
        {
            var pos = i * step;
            var i0 = Math.Min((int)pos, inFrames - 1);
            var i1 = Math.Min(i0 + 1, inFrames - 1);
            var t = (float)(pos - i0);
            result[i * 2] = stereo[i0 * 2] + (stereo[i1 * 2] - stereo[i0 * 2]) * t;
            result[i * 2 + 1] = stereo[i0 * 2 + 1] + (stereo[i1 * 2 + 1] - stereo[i0 * 2 + 1]) * t;
        }
        return result;
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
