using Vokar.Engine.Audio;

namespace Vokar.Engine.Tests.Audio;

/// <summary>The mix as the audio device receives it, while the game's frames run in between its fills.</summary>
public class AudioDeviceFeedTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AudioMixer mixer;
    private double now;
    private readonly List<TimeSpan> slept = new();

    public AudioDeviceFeedTests() => mixer = AudioMixer.For(host.runtime);

    public void Dispose() => host.Dispose();

    /// <summary>A looping stereo clip whose every frame differs from its neighbours (left and right apart).</summary>
    private static float[] Pattern(int frames)
    {
        var data = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            data[i * 2] = (i * 7919L % 100003) / 100003f - 0.5f;
            data[i * 2 + 1] = (i * 4513L % 99991) / 99991f - 0.5f;
        }
        return data;
    }

    private AudioDeviceFeed Feed(int rate) => new(mixer, rate, () => now, d => slept.Add(d));

    private AudioSource Music(float[] data)
    {
        var source = host.runtime.CreateObject("music").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = AudioClip.Create("music", data, 2, AudioMixer.clipRate);
        return source;
    }

    /// <summary>The clip's value at a fractional frame, as a loop (linear between neighbours).</summary>
    private static float At(float[] data, double frame, int channel)
    {
        var frames = data.Length / 2;
        var i0 = (int)Math.Floor(frame) % frames;
        var i1 = (i0 + 1) % frames;
        var t = (float)(frame - Math.Floor(frame));
        return data[i0 * 2 + channel] + (data[i1 * 2 + channel] - data[i0 * 2 + channel]) * t;
    }

    [Theory]
    [InlineData(44100, 2048)] // the clip's own rate, in the buffers of a slow stream
    [InlineData(48000, 480)]  // a sound server's rate and period
    [InlineData(48000, 2048)]
    [InlineData(96000, 1000)]
    public void Music_reaches_the_device_frame_for_frame_in_order_at_its_rate_while_frames_run(int rate, int bufferFrames)
    {
        var data = Pattern(22050);
        var music = Music(data);
        var feed = Feed(rate);
        music.Play();

        // Four loops' worth, with a game frame between fills as the desktop loop runs them.
        var buffers = (int)Math.Ceiling(4 * 0.5 * rate / bufferFrames);
        var received = new float[buffers * bufferFrames * 2];
        for (var b = 0; b < buffers; b++)
        {
            feed.Fill(received.AsSpan(b * bufferFrames * 2, bufferFrames * 2));
            host.Step();
            now += bufferFrames / (double)rate;
        }

        var step = AudioMixer.clipRate / (double)rate;
        var wrong = Enumerable.Range(0, buffers * bufferFrames)
            .Where(j => Math.Abs(received[j * 2] - At(data, j * step, 0)) > 1e-4f || Math.Abs(received[j * 2 + 1] - At(data, j * step, 1)) > 1e-4f)
            .Take(3).ToList();
        Assert.True(wrong.Count == 0, $"frames {string.Join(", ", wrong)} of the device's stream are not the clip's");
        Assert.Equal(buffers * (long)bufferFrames, feed.framesFed);
        Assert.Empty(slept);
    }

    [Fact]
    public void A_device_that_takes_samples_faster_than_it_plays_them_is_held_to_real_time()
    {
        Music(Pattern(1000)).Play();
        var feed = Feed(48000);
        var buffer = new float[480 * 2];

        // Ten ms of sound per fill, no time passing: the fill that goes past the allowed lead waits.
        var fills = 0;
        while (slept.Count == 0 && fills < 100)
        {
            feed.Fill(buffer);
            fills++;
        }

        Assert.Equal((int)(AudioDeviceFeed.MaxLeadSeconds * 100) + 1, fills);
        var lead = fills * 0.01;
        Assert.Equal(lead - AudioDeviceFeed.MaxLeadSeconds / 2, slept[0].TotalSeconds, 3);

        // Once the clock has caught up, fills go on without waiting.
        now = lead;
        feed.Fill(buffer);
        Assert.Single(slept);
    }

    [Fact]
    public void Closing_the_feed_gives_play_positions_back_to_the_frame_clock()
    {
        var music = Music(Pattern(44100));
        var feed = Feed(48000);
        music.Play();
        host.Step(30);
        Assert.Equal(0f, music.time);

        feed.Close();
        host.Step(30);

        Assert.Equal(0.5f, music.time, 2);
        Assert.Equal(AudioMixer.clipRate, mixer.sampleRate);
    }
}
