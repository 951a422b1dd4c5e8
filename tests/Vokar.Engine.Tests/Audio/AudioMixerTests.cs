/*
 * Checks how the mixer turns playing sources into one stereo stream, with no sound hardware
 * involved. Most tests call AttachDevice and then play the device's part through Pull: mixer.Read
 * fills a buffer and moves the play positions on by the frames it took. With no device attached,
 * positions move with the frames that host.Step runs. Constant and Ramp make clips with known
 * samples, so each expected value can be worked out by hand. xUnit creates a new instance for each
 * test, so no host or mixer state carries over.
 */
using Vokar.Engine.Audio;

namespace Vokar.Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    // Clips hold 16-bit samples: a mixed value is exact to within one step (1/32768).
    private const int Pcm = 4;

    private readonly HeadlessHost host = new();
    private readonly AudioMixer mixer;

    public AudioMixerTests()
    {
        mixer = AudioMixer.For(host.runtime);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The value is repeated twice per frame, for left and right. The clip has the mixer's own
    /// rate, so at pitch 1 one clip frame is one output frame.
    /// </summary>
    private static AudioClip Constant(float value, int frames, string name = "c") =>
        AudioClip.Create(name, Enumerable.Repeat(value, frames * 2).ToArray(), 2, AudioMixer.clipRate);

    /// <summary>A stereo clip whose frame i holds i / 100 on the left and -i / 100 on the right.</summary>
    private static AudioClip Ramp(int frames)
    {
        var data = new float[frames * 2];
        for (var i = 0; i < frames; i++)
        {
            // A left sample times 100 names the clip frame it came from: 0.29 is frame 29. Up to
            // 101 frames the values stay within -1 to 1.
            data[i * 2] = i / 100f;
            data[i * 2 + 1] = -i / 100f;
        }
        return AudioClip.Create("ramp", data, 2, AudioMixer.clipRate);
    }

    private AudioSource Source(AudioClip? clip, float volume = 1f)
    {
        var source = host.runtime.CreateObject("sound").AddComponent<AudioSource>();
        // With this off, a sound starts only through the test's own calls to Play.
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        return source;
    }

    private float[] Pull(int frames)
    {
        // Left samples are at even indexes and right ones at odd, so frame n starts at index n *
        // 2.
        var buffer = new float[frames * 2];
        mixer.Read(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(0.25f, 1f, 0.5f, 0.5f, 1f, 0.5f)]   // 0.25 + 0.5 * 0.5
    [InlineData(0.25f, 1f, 0.5f, 0.5f, 0.5f, 0.25f)] // master volume halves the sum
    [InlineData(0.8f, 1f, 0.8f, 1f, 1f, 1f)]         // clamped above
    [InlineData(-0.8f, 1f, -0.8f, 1f, 1f, -1f)]      // clamped below
    public void Voices_sum_with_their_volumes_and_the_master_volume(float a, float va, float b, float vb, float master, float expected)
    {
        mixer.AttachDevice();
        mixer.masterVolume = master;
        Source(Constant(a, 100), va).Play();
        Source(Constant(b, 100), vb).Play();

        var output = Pull(10);

        // The pull takes 10 of the clips' 100 frames, so no voice ends in it and a single value
        // fits all samples. In the third row 0.8 + 0.8 = 1.6 is cut to 1.
        Assert.All(output, s => Assert.Equal(expected, s, Pcm));
    }

    [Fact]
    public void Read_advances_the_position_and_a_clip_ends_with_silence()
    {
        mixer.AttachDevice();
        var source = Source(Ramp(100));
        source.Play();

        var first = Pull(30);
        // The pull covered frames 0 to 29; indexes 58 and 59 are the left and right of frame 29.
        Assert.Equal(0.29f, first[58], Pcm);
        Assert.Equal(-0.29f, first[59], Pcm);
        Assert.Equal(30f / AudioMixer.clipRate, source.time, 6);
        Assert.True(source.isPlaying);

        // This pull starts at frame 30, so 70 frames are left: output frame 69 is clip frame 99,
        // and silence follows. At its end the voice leaves the mixer and the position returns to
        // 0.
        var rest = Pull(100);
        Assert.Equal(0.99f, rest[69 * 2], Pcm);
        Assert.All(rest[(70 * 2)..], s => Assert.Equal(0f, s));
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.Equal(0, mixer.voiceCount);
    }

    [Fact]
    public void Looping_voice_wraps_to_the_start()
    {
        mixer.AttachDevice();
        var source = Source(Ramp(4));
        source.loop = true;
        source.Play();

        var output = Pull(10);

        // Scaling by 100 and rounding removes the error of 16-bit storage and leaves plain frame
        // numbers.
        var lefts = Enumerable.Range(0, 10).Select(i => MathF.Round(output[i * 2] * 100)).ToArray();
        Assert.Equal(new float[] { 0, 1, 2, 3, 0, 1, 2, 3, 0, 1 }, lefts);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice()
    {
        mixer.AttachDevice();
        var shot = Constant(0.1f, 20);
        var source = Source(Constant(0.2f, 100), 0.5f);
        source.Play();
        source.PlayOneShot(shot);
        Pull(10);
        // The source's volume and the shot's own scale multiply: 0.1 * 0.5 * 0.5 = 0.025. The
        // first shot has played 10 of its 20 frames by now.
        source.PlayOneShot(shot, 0.5f);

        var output = Pull(20);

        // Frames 0-9: main 0.1 + first shot 0.05 + second 0.025; frames 10-19: the first shot has ended.
        Assert.Equal(0.175f, output[0], Pcm);
        // Output frame 10 holds only the main voice and the second shot: 0.1 + 0.025.
        Assert.Equal(0.125f, output[10 * 2], Pcm);
        Assert.True(source.isPlaying);

        // Long enough to outlast the 70 frames left of the main clip, after which no voice keeps
        // the source playing.
        Pull(200);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues_from_it()
    {
        mixer.AttachDevice();
        var source = Source(Ramp(100));
        source.Play();
        Pull(10);

        source.Pause();
        // These 50 frames must not count: the time below is still that of frame 10, and the first
        // sample after UnPause is 0.10.
        Assert.All(Pull(50), s => Assert.Equal(0f, s));
        Assert.False(source.isPlaying);
        Assert.True(source.isPaused);
        Assert.Equal(10f / AudioMixer.clipRate, source.time, 6);

        source.UnPause();
        Assert.Equal(0.10f, Pull(1)[0], Pcm);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Stop_and_play_restart_from_the_beginning_and_time_can_be_set()
    {
        mixer.AttachDevice();
        var source = Source(Ramp(100));
        source.Play();
        Pull(40);

        // Play on a playing source starts it over; going on would give 0.40, and a second voice on
        // top would add to the sum.
        source.Play();
        Assert.Equal(0f, Pull(1)[0], Pcm);

        // Time is in seconds, so frame 50 is 50 / clipRate.
        source.time = 50f / AudioMixer.clipRate;
        Assert.Equal(0.50f, Pull(1)[0], Pcm);

        source.Stop();
        Assert.Equal(0f, source.time);
        Assert.False(source.isPlaying);
        // UnPause resumes a paused source only; after Stop it must not start anything.
        source.UnPause();
        Assert.False(source.isPlaying);

        // A position set while stopped is where the next Play starts.
        source.time = 20f / AudioMixer.clipRate;
        source.Play();
        Assert.Equal(0.20f, Pull(1)[0], Pcm);
    }

    [Fact]
    public void Mute_and_volume_apply_to_voices_already_playing()
    {
        mixer.AttachDevice();
        var source = Source(Constant(0.5f, 1000));
        source.Play();
        source.PlayOneShot(Constant(0.5f, 1000));

        source.volume = 0.5f;
        // The new volume reaches the main voice and the one-shot alike: (0.5 + 0.5) * 0.5 = 0.5.
        Assert.Equal(0.5f, Pull(1)[0], Pcm);

        source.mute = true;
        Assert.Equal(0f, Pull(10)[0]);
        Assert.True(source.isPlaying);
        // A muted voice still moves on: 1 frame before the mute and 10 during it make 11.
        Assert.Equal(11f / AudioMixer.clipRate, source.time, 6);
    }

    [Fact]
    public void Pitch_changes_the_speed()
    {
        mixer.AttachDevice();
        var source = Source(Ramp(100));
        source.pitch = 2f;
        source.Play();

        var output = Pull(3);

        // At pitch 2 each output frame steps two clip frames, so three of them read frames 0, 2
        // and 4 and leave the position at 6.
        Assert.Equal(new[] { 0f, 0.02f, 0.04f }, new[] { output[0], output[2], output[4] }.Select(v => MathF.Round(v, 4)));
        Assert.Equal(6f / AudioMixer.clipRate, source.time, 6);
    }

    [Fact]
    public void Destroyed_or_disabled_sources_fall_silent()
    {
        mixer.AttachDevice();
        var destroyed = Source(Constant(0.5f, 1000));
        var disabled = Source(Constant(0.5f, 1000));
        destroyed.Play();
        disabled.Play();

        disabled.enabled = false;
        Component.Destroy(destroyed.gameObject);
        // A frame runs before the checks, so that a destruction left to the end of the frame has
        // happened too.
        host.Step();

        Assert.False(destroyed.isPlaying);
        Assert.False(disabled.isPlaying);
        Assert.All(Pull(10), s => Assert.Equal(0f, s));

        // Playing a disabled source is refused with a log entry, not with an exception.
        disabled.Play();
        Assert.False(disabled.isPlaying);
        Assert.True(host.log.Contains("audio source is disabled"));
    }

    [Fact]
    public void Play_on_awake_starts_when_the_source_is_enabled()
    {
        var go = host.runtime.CreateObject("music");
        // The object is inactive while the clip is set, so the source first becomes enabled with
        // its clip in place. Its playOnAwake keeps the default, which this test relies on.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Constant(0.5f, 1000);
        Assert.False(source.isPlaying);

        go.SetActive(true);

        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Without_a_device_positions_follow_the_frame_clock_and_clips_end()
    {
        // Half a second at 60 frames a second is 30 frames; game time scale does not slow sound.
        host.runtime.time.timeScale = 0f;
        var source = Source(Constant(0.5f, AudioMixer.clipRate / 2));
        source.Play();

        // 15 frames at 60 a second are 0.25 s, half of the clip.
        host.Step(15);
        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.time, 3);

        var frames = host.RunUntil(() => !source.isPlaying, maxFrames: 60, what: "clip end");
        // 15 more frames should end the clip; one either way allows for rounding in the clock.
        Assert.InRange(frames, 14, 16);
    }

    [Fact]
    public void With_a_device_attached_frames_do_not_move_positions()
    {
        mixer.AttachDevice();
        var source = Source(Constant(0.5f, 1000));
        source.Play();

        host.Step(30);

        // With a device attached only Read moves positions; if frames did so as well, time would
        // be counted twice.
        Assert.Equal(0f, source.time);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Read_allocates_nothing()
    {
        mixer.AttachDevice();
        for (var i = 0; i < 8; i++) Source(Constant(0.01f, 100000)).Play();
        var buffer = new float[1024];
        // One read before the measurement keeps the cost of first-time setup out of it.
        mixer.Read(buffer);

        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 20; i++) mixer.Read(buffer);
        }));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // decoded by the device thread as it reads, outside the lock the main thread takes
    public void Device_thread_reads_while_the_main_thread_changes_sources(bool streamed)
    {
        mixer.AttachDevice();
        // The constant clip has only 200 frames against 128 per read, so voices often end on the
        // device thread while the main thread starts others.
        var clip = streamed ? AudioDecoder.LoadStreamed(Fixtures.Path("tone-44k-stereo.ogg"), host.log)! : Constant(0.1f, 200);
        var sources = Enumerable.Range(0, 6).Select(_ => Source(clip)).ToArray();
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        var device = new Thread(() =>
        {
            var buffer = new float[256];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    mixer.Read(buffer);
                    foreach (var s in buffer)
                    {
                        // Whatever the main thread does in between, each sample must be a finite
                        // number from -1 to 1.
                        if (!float.IsFinite(s) || s is > 1f or < -1f) throw new InvalidOperationException($"sample {s}");
                    }
                }
            }
            catch (Exception e)
            {
                // An exception that left the thread would end the whole test process, so it is
                // kept and checked after the join.
                failure = e;
            }
        });
        device.Start();

        // The fixed seed repeats the same series of choices in each run, though how the two
        // threads interleave still varies.
        var random = new Random(7);
        var until = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < until)
        {
            var s = sources[random.Next(sources.Length)];
            switch (random.Next(7))
            {
                case 0: s.Play(); break;
                case 1: s.PlayOneShot(clip); break;
                case 2: s.Stop(); break;
                case 3: s.Pause(); break;
                case 4: s.UnPause(); break;
                case 5: s.time = (float)random.NextDouble() * clip.length; s.loop = !s.loop; break;
                default: s.volume = (float)random.NextDouble(); _ = s.time; break;
            }
        }
        stop.Cancel();
        // The join comes before failure is read, so the device thread has finished and its last
        // write is visible.
        device.Join();

        Assert.Null(failure);
        Assert.False(host.log.Contains("could not be decoded"));
    }

    [Theory]
    [InlineData(false, false, true)] // asked to play while decoding: starts when the clip arrives
    [InlineData(true, false, false)] // stopped before it arrived: stays silent
    [InlineData(false, true, false)] // switched off meanwhile: not started behind the caller's back
    public void A_clip_that_arrives_late_starts_only_if_play_still_stands(bool stopFirst, bool disableFirst, bool playing)
    {
        mixer.AttachDevice();
        var source = Source(null);
        // With no clip there is nothing to play yet, but the request is remembered; Stop or
        // disabling the source cancels it before the clip is set below.
        source.Play();
        Assert.False(source.isPlaying);
        if (stopFirst) source.Stop();
        if (disableFirst) source.enabled = false;

        source.clip = Constant(0.5f, 100);

        Assert.Equal(playing, source.isPlaying);
        // The samples are checked as well as the flag: 0.5 if the voice started, and silence if
        // not.
        Assert.Equal(playing ? 0.5f : 0f, Pull(1)[0], Pcm);
    }
}
