/*
 * Checks that sound files become stereo clips at the mixer's rate, and that unusable input yields
 * null and a log entry instead of an exception. WAV input is built in memory by WavBuilder, so
 * each expected sample can be worked out by hand; Ogg input comes from fixture files and is judged
 * by length, peak and channel difference. The theories take their rows from WavCases and
 * MalformedCases. Tests of failures create their own Logger and search it for the reason.
 */
using Vokar.Engine.Audio;

namespace Vokar.Engine.Tests.Audio;

public class AudioDecoderTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Integer samples are divided by half their range. 8-bit ones are unsigned with silence at
    /// 128, so 255 gives (255 - 128) / 128 = 127/128 and 0 gives -1; in 24 bits 0x400000 / 0x800000
    /// = 0.5. The bytes 0, 0, 0, 0x40 are little-endian 0x40000000, which is half of 2^31. A mono
    /// sample appears twice, once for each side, and a NaN is expected to become 0.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> WavCases() => new()
    {
        // name, file, source channels, expected stereo samples (left, right, ...)
        { "8-bit mono", WavBuilder.Build(1, 1, Rate, 8, [128, 255, 0, 192]), 1, [0, 0, 127 / 128f, 127 / 128f, -1, -1, 0.5f, 0.5f] },
        { "16-bit stereo", WavBuilder.Build(1, 2, Rate, 16, WavBuilder.Pcm16(16384, -16384, short.MinValue, short.MaxValue)), 2, [0.5f, -0.5f, -1, 32767 / 32768f] },
        { "24-bit mono", WavBuilder.Build(1, 1, Rate, 24, WavBuilder.Pcm24(0x400000, -0x400000, -0x800000)), 1, [0.5f, 0.5f, -0.5f, -0.5f, -1, -1] },
        { "24-bit extensible stereo", WavBuilder.Build(1, 2, Rate, 24, WavBuilder.Pcm24(0x200000, -0x200000), extensible: true), 2, [0.25f, -0.25f] },
        { "32-bit integer mono", WavBuilder.Build(1, 1, Rate, 32, [0, 0, 0, 0x40]), 1, [0.5f, 0.5f] },
        { "float stereo", WavBuilder.Build(3, 2, Rate, 32, WavBuilder.Float32(0.25f, -0.75f, float.NaN, 1f)), 2, [0.25f, -0.75f, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(WavCases))]
    public void Wav_sample_formats_decode_to_stereo_floats(string name, byte[] file, int sourceChannels, float[] expected)
    {
        var clip = AudioDecoder.Decode(file, name, new Logger());

        Assert.NotNull(clip);
        Assert.Equal(sourceChannels, clip.sourceChannels);
        Assert.Equal(Rate, clip.frequency);
        // The expected array has two floats per frame, while samples counts frames.
        Assert.Equal(expected.Length / 2, clip.samples);
        var data = clip.GetData();
        // Stored at 16 bits: exact to within one step (1/32768).
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], data[i], 4);
    }

    [Fact]
    public void Wav_at_another_rate_is_resampled_to_the_mixer_rate()
    {
        // One second of 22050 Hz audio must still last one second after conversion.
        var samples = new short[22050];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(i % 2 == 0 ? 8000 : -8000);
        var clip = AudioDecoder.Decode(WavBuilder.Build(1, 1, 22050, 16, WavBuilder.Pcm16(samples)), "slow", new Logger());

        Assert.NotNull(clip);
        Assert.Equal(22050, clip.sourceSampleRate);
        // Doubling the rate turns 22050 source frames into 44100. Output frame 1, whose left
        // sample is at index 2 of the data, falls on source position 0.5.
        Assert.Equal(44100, clip.samples);
        Assert.Equal(1f, clip.length, 3);
        // Halfway between +8000 and -8000 the interpolated sample is silent.
        Assert.Equal(0f, clip.GetData()[2], 4);
    }

    [Fact]
    public void Wav_with_data_size_beyond_the_file_keeps_the_samples_present()
    {
        // The three samples take 6 bytes, but the header promises int.MaxValue; the clip length
        // has to follow the bytes that are there.
        var file = WavBuilder.Build(1, 1, Rate, 16, WavBuilder.Pcm16(1000, 2000, 3000), declaredDataSize: int.MaxValue);
        var clip = AudioDecoder.Decode(file, "streamed", new Logger());

        Assert.NotNull(clip);
        Assert.Equal(3, clip.samples);
    }

    /// <summary>
    /// Each row holds a name, a file and a piece of the reason the log must give. In the "block
    /// size lie" row, two channels of 16 bits need 4 bytes per frame but the header says 3.
    /// </summary>
    public static TheoryData<string, byte[], string> MalformedCases()
    {
        var good = WavBuilder.Build(1, 1, Rate, 16, WavBuilder.Pcm16(1, 2));
        // The 12 bytes cut off are the data chunk's 8-byte header and its two 16-bit samples,
        // which leaves the format chunk whole.
        var noData = good[..(good.Length - 12)];
        // Twelve bytes cover just "RIFF", the size and "WAVE", so no chunk follows.
        var headerOnly = good[..12];
        return new()
        {
            { "header only", headerOnly, "no format chunk" },
            { "no data chunk", noData, "no data chunk" },
            { "bad RIFF form", [.. "RIFF"u8, 0, 0, 0, 0, .. "AVI "u8], "no RIFF WAVE header" },
            { "three channels", WavBuilder.Build(1, 3, Rate, 16, WavBuilder.Pcm16(1, 2, 3)), "3 channels" },
            { "12-bit", WavBuilder.Build(1, 1, Rate, 12, [0, 0], blockAlign: 2), "12-bit" },
            { "ADPCM", WavBuilder.Build(2, 1, Rate, 4, [0, 0], blockAlign: 1), "sample format 2" },
            { "64-bit float", WavBuilder.Build(3, 1, Rate, 64, new byte[16]), "64-bit float" },
            { "block size lie", WavBuilder.Build(1, 2, Rate, 16, WavBuilder.Pcm16(1, 2), blockAlign: 3), "block size" },
            { "zero rate", WavBuilder.Build(1, 1, 0, 16, WavBuilder.Pcm16(1)), "sample rate of 0" },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedCases))]
    public void Malformed_wav_gives_null_and_logs_why(string name, byte[] file, string reason)
    {
        // The logger is new for each row, so a match can only come from this decode.
        var log = new Logger();
        Assert.Null(AudioDecoder.Decode(file, name, log));
        Assert.True(log.Contains($"Sound '{name}' is not a usable WAV file"), name);
        Assert.True(log.Contains(reason), $"{name}: expected the reason '{reason}' in the log");
    }

    /// <summary>
    /// Neither input starts with a RIFF or OggS tag, and the empty one has no bytes to look at;
    /// both must end in the same refusal.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6 })]
    public void Unknown_bytes_are_refused(byte[] bytes)
    {
        var log = new Logger();
        Assert.Null(AudioDecoder.Decode(bytes, "noise", log));
        Assert.True(log.Contains("neither a WAV nor an Ogg Vorbis"));
    }

    [Fact]
    public void Missing_file_is_logged_not_thrown()
    {
        var log = new Logger();
        // The random name makes sure that no such file exists.
        Assert.Null(AudioDecoder.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".wav"), log));
        Assert.True(log.Contains("could not be read"));
    }

    [Fact]
    public void Ogg_mono_22k_decodes_to_a_quarter_second_of_stereo()
    {
        var clip = AudioDecoder.Load(Fixtures.Path("tone-22k-mono.ogg"), new Logger());

        Assert.NotNull(clip);
        Assert.Equal("tone-22k-mono", clip.name);
        Assert.Equal(1, clip.sourceChannels);
        Assert.Equal(22050, clip.sourceSampleRate);
        Assert.InRange(clip.length, 0.24f, 0.26f);
        var data = clip.GetData();
        var peak = 0f;
        for (var i = 0; i < data.Length; i += 2)
        {
            // Both sides come from one mono sample, so they must be exactly equal, and the peak
            // can be taken from the left alone.
            Assert.Equal(data[i], data[i + 1]);
            peak = Math.Max(peak, Math.Abs(data[i]));
        }
        // The tone was made at half scale.
        Assert.InRange(peak, 0.4f, 0.6f);
    }

    [Fact]
    public void Ogg_stereo_keeps_its_two_channels_apart()
    {
        var clip = AudioDecoder.Load(Fixtures.Path("tone-44k-stereo.ogg"), new Logger());

        Assert.NotNull(clip);
        Assert.Equal(2, clip.sourceChannels);
        Assert.InRange(clip.length, 0.49f, 0.51f);
        var data = clip.GetData();
        // A decoder that mixed the channels or copied one over the other would leave this count at
        // 0. Two tones also come close to each other at times, so only a quarter of the frames has
        // to differ.
        var differing = 0;
        for (var i = 0; i < data.Length; i += 2)
        {
            if (Math.Abs(data[i] - data[i + 1]) > 0.05f) differing++;
        }
        Assert.True(differing > clip.samples / 4, "440 Hz and 660 Hz tones should differ on most frames");
    }

    [Fact]
    public void Corrupt_ogg_gives_null_and_logs()
    {
        var good = File.ReadAllBytes(Fixtures.Path("tone-22k-mono.ogg"));
        // Both inputs begin with the OggS tag, so they look like Ogg but break off or turn to
        // zeros before any sound can be decoded.
        var cases = new[]
        {
            good[..40],
            [.. "OggS"u8, .. new byte[200]],
        };
        foreach (var bytes in cases)
        {
            var log = new Logger();
            Assert.Null(AudioDecoder.Decode(bytes, "broken", log));
            Assert.True(log.Contains("Sound 'broken'"), "the failure is logged");
        }
    }
}
