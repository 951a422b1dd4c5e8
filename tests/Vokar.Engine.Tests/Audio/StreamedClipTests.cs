using Vokar.Engine.Audio;

namespace Vokar.Engine.Tests.Audio;

/// <summary>
/// A streamed clip against the same file decoded whole: two runtimes, one voice each, pulled in step; the mixes
/// must agree to within one 16-bit step wherever the streamed voice has its frames decoded. Unless a test drives
/// the decoding ahead itself, the streamed mixer's feeder thread decodes while the test pulls (faster than real
/// time, so the reads also catch up for themselves): the two must never disagree on a sample.
/// </summary>
public class StreamedClipTests : IDisposable
{
    private const float OneStep = 1.01f / 32768f;

    private readonly HeadlessHost wholeHost = new();
    private readonly HeadlessHost streamHost = new();

    public void Dispose()
    {
        wholeHost.Dispose();
        streamHost.Dispose();
    }

    private static string FilePath(string file) =>
        file.StartsWith("music/", StringComparison.Ordinal)
            ? Path.Combine(Path.GetDirectoryName(Fixtures.Path("x"))!, "..", "..", "..", "src", "Vokar.Game", "assets", "sounds", file)
            : Fixtures.Path(file);

    private static AudioSource Source(HeadlessHost host, AudioClip clip)
    {
        var source = host.runtime.CreateObject("music").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        return source;
    }

    private (AudioSource whole, AudioSource streamed) Pair(byte[] bytes, int deviceRate, float pitch, bool loop, bool fedByTest = false)
    {
        // Decoding ahead left to FeedStreams calls: the reads' own catch-up and the feeder's work one at a time.
        if (fedByTest) streamHost.runtime.AddSystem(new AudioMixer(decodeOnOwnThread: false));
        var whole = AudioDecoder.Decode(bytes, "whole", wholeHost.log);
        var streamed = AudioDecoder.OpenStreamed(bytes, "streamed", streamHost.log);
        Assert.NotNull(whole);
        Assert.NotNull(streamed);
        Assert.True(streamed.isStreamed);
        Assert.False(whole.isStreamed);
        Assert.Equal(whole.samples, streamed.samples);
        Assert.Equal(whole.sourceChannels, streamed.sourceChannels);
        Assert.Equal(whole.sourceSampleRate, streamed.sourceSampleRate);
        var pair = (Source(wholeHost, whole), Source(streamHost, streamed));
        foreach (var (host, source) in new[] { (wholeHost, pair.Item1), (streamHost, pair.Item2) })
        {
            AudioMixer.For(host.runtime).AttachDevice(deviceRate);
            source.pitch = pitch;
            source.loop = loop;
        }
        return pair;
    }

    private (float[] whole, float[] streamed) Pull(int frames)
    {
        var a = new float[frames * 2];
        var b = new float[frames * 2];
        AudioMixer.For(wholeHost.runtime).Read(a);
        AudioMixer.For(streamHost.runtime).Read(b);
        return (a, b);
    }

    private static int FirstDifference(float[] a, float[] b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            if (Math.Abs(a[i] - b[i]) > OneStep) return i;
        }
        return -1;
    }

    public static TheoryData<string, string, int, float, bool, float, float, float> Cases() => new()
    {
        // what, file, device rate, pitch, loop, start (s), seek to after the first second (s, <0: none), seconds pulled
        { "from the start, past the decoded head", "music/gameplay.ogg", 0, 1f, false, 0f, -1f, 2f },
        { "started part way", "music/menu.ogg", 0, 1f, false, 0.45f, -1f, 1.5f },
        { "seek back while playing", "music/gameplay.ogg", 0, 1f, true, 0f, 0.3f, 2f },
        { "seek ahead while playing", "music/gameplay.ogg", 0, 1f, true, 0f, 1.6f, 2f },
        { "device at 48 kHz, pitch up", "music/gameplay.ogg", 48000, 1.5f, false, 0f, -1f, 1.5f },
        { "device at 22.05 kHz, pitch down", "music/gameplay.ogg", 22050, 0.7f, false, 0.2f, 0.5f, 1.5f },
        { "short stereo loop, several wraps", "tone-44k-stereo.ogg", 48000, 1.3f, true, 0.3f, 0.1f, 2.5f },
        { "mono 22.05 kHz loop, converted as it plays", "tone-22k-mono.ogg", 44100, 1f, true, 0f, 0.2f, 1.5f },
        { "mono 22.05 kHz at pitch 3", "tone-22k-mono.ogg", 32000, 3f, true, 0.1f, -1f, 1f },
        { "slow device at pitch 3: a read spans more clip frames than a window", "music/gameplay.ogg", 8000, 3f, false, 0f, -1f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Streamed_clip_mixes_the_same_samples_as_the_file_decoded_whole(
        string what, string file, int deviceRate, float pitch, bool loop, float start, float seekTo, float seconds)
    {
        var (whole, streamed) = Pair(File.ReadAllBytes(FilePath(file)), deviceRate, pitch, loop);
        whole.time = streamed.time = start;
        whole.Play();
        streamed.Play();
        var rate = AudioMixer.For(streamHost.runtime).sampleRate;
        var pulled = 0.0;
        var seeked = seekTo < 0;
        var chunk = 0;
        // Odd and changing read sizes, as a device asks for.
        int[] sizes = [941, 512, 2048, 1500, 4096, 333];
        while (pulled < seconds)
        {
            if (!seeked && pulled >= 1.0)
            {
                whole.time = streamed.time = seekTo;
                seeked = true;
            }
            var frames = sizes[chunk++ % sizes.Length];
            var (a, b) = Pull(frames);
            var at = FirstDifference(a, b);
            Assert.True(at < 0, $"{what}: differs at {pulled:0.000} s + frame {at / 2}: {(at < 0 ? 0 : a[at])} vs {(at < 0 ? 0 : b[at])}");
            Assert.Equal(whole.time, streamed.time, 6);
            Assert.Equal(whole.isPlaying, streamed.isPlaying);
            pulled += frames / (double)rate;
        }
        Assert.DoesNotContain(streamHost.log.Recent(), l => l.level >= LogLevel.Warning);
    }

    [Fact]
    public void A_far_seek_plays_silence_while_it_catches_up_then_the_same_samples_across_the_loop()
    {
        // No feeder: the reads catch up on their own, a budget at a time.
        var (whole, streamed) = Pair(File.ReadAllBytes(FilePath("music/gameplay.ogg")), 0, 1f, loop: true, fedByTest: true);
        whole.Play();
        streamed.Play();
        Pull(2048);
        whole.time = streamed.time = 20f;

        var silent = 0;
        for (var i = 0; ; i++)
        {
            Assert.True(i < 80, "the seek caught up within 80 reads (some 2 s of audio)");
            var (a, b) = Pull(1024);
            if (FirstDifference(a, b) < 0) break;
            // Never other samples, only silence while the decoder runs ahead.
            Assert.All(b, s => Assert.Equal(0f, s));
            silent++;
        }
        Assert.InRange(silent, 1, 79);
        // On to the end of the track, round to its start and past the decoded head: the same samples throughout.
        var wrapped = false;
        var last = streamed.time;
        for (var i = 0; i < 600 && !(wrapped && streamed.time > 0.5f); i++)
        {
            var (a, b) = Pull(1024);
            Assert.Equal(-1, FirstDifference(a, b));
            wrapped |= streamed.time < last;
            last = streamed.time;
        }
        Assert.True(wrapped && streamed.time > 0.5f, "played round the loop");
        Assert.Equal(whole.time, streamed.time, 6);
    }

    [Fact]
    public void Without_a_device_a_streamed_clip_follows_the_frame_clock_and_ends()
    {
        var clip = AudioDecoder.LoadStreamed(Fixtures.Path("tone-44k-stereo.ogg"), streamHost.log);
        Assert.NotNull(clip);
        Assert.True(clip.isStreamed);
        Assert.InRange(clip.length, 0.49f, 0.51f);
        var source = Source(streamHost, clip);
        source.Play();

        streamHost.Step(15);
        Assert.Equal(0.25f, source.time, 3);
        source.Pause();
        streamHost.Step(30);
        Assert.Equal(0.25f, source.time, 3);
        source.UnPause();
        var frames = streamHost.RunUntil(() => !source.isPlaying, maxFrames: 60, what: "streamed clip end");
        Assert.InRange(frames, 14, 16);
    }

    [Fact]
    public void GetData_of_a_streamed_clip_is_the_whole_decode()
    {
        var bytes = File.ReadAllBytes(Fixtures.Path("tone-22k-mono.ogg"));
        var whole = AudioDecoder.Decode(bytes, "w", null)!.GetData();
        var streamed = AudioDecoder.OpenStreamed(bytes, "s", null)!.GetData();
        Assert.Equal(whole, streamed);
    }

    public static TheoryData<string, string, int, float, bool, float, float, int> FedCases() => new()
    {
        // what, file, device rate, pitch, loop, start (s), seconds pulled, laps played at least
        { "from the start, past the decoded head", "music/gameplay.ogg", 48000, 1f, false, 0f, 1.5f, 0 },
        { "started part way", "music/menu.ogg", 44100, 1f, true, 2.5f, 1f, 0 },
        { "started just past the head, the feeder a short skip behind", "music/menu.ogg", 44100, 1f, false, 0.3f, 1f, 0 },
        { "short loop, several laps at pitch 1.3", "tone-44k-stereo.ogg", 48000, 1.3f, true, 0.3f, 2f, 3 },
        { "mono 22.05 kHz at pitch 3 on a slow device", "tone-22k-mono.ogg", 8000, 3f, true, 0f, 1.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(FedCases))]
    public void With_the_feeder_keeping_up_the_device_reads_decode_and_allocate_nothing(
        string what, string file, int deviceRate, float pitch, bool loop, float start, float seconds, int minLaps)
    {
        var (whole, streamed) = Pair(File.ReadAllBytes(FilePath(file)), deviceRate, pitch, loop, fedByTest: true);
        var mixer = AudioMixer.For(streamHost.runtime);
        whole.time = streamed.time = start;
        whole.Play();
        streamed.Play();
        var rate = mixer.sampleRate;
        var a = new float[441 * 2];
        var b = new float[441 * 2];
        var allocated = 0L;
        var laps = 0;
        var last = streamed.time;
        for (var pulled = 0.0; pulled < seconds; pulled += a.Length / 2 / (double)rate)
        {
            // The feeder's pass between two device reads, as its thread makes one each time the device takes a chunk.
            Assert.True(mixer.FeedStreams() || pulled > 0, $"{what}: nothing to decode ahead at the start");
            AudioMixer.For(wholeHost.runtime).Read(a);
            var before = GC.GetAllocatedBytesForCurrentThread();
            mixer.Read(b);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            var at = FirstDifference(a, b);
            Assert.True(at < 0, $"{what}: differs at {pulled:0.000} s + frame {at / 2}");
            if (streamed.time < last) laps++;
            last = streamed.time;
        }
        Assert.Equal(0, mixer.streamCatchUps);
        Assert.Equal(0, allocated);
        Assert.True(laps >= minLaps, $"{what}: went round {laps} times");
    }

    [Fact]
    public void A_seek_ahead_into_what_is_decoded_ahead_needs_no_catch_up()
    {
        var (whole, streamed) = Pair(File.ReadAllBytes(FilePath("music/gameplay.ogg")), 44100, 1f, loop: false, fedByTest: true);
        var mixer = AudioMixer.For(streamHost.runtime);
        whole.time = streamed.time = 0.3f;
        whole.Play();
        streamed.Play();
        mixer.FeedStreams();
        // Some 0.1 s into the chunks decoded ahead: the reads take them from there on.
        whole.time = streamed.time = 0.4f;
        for (var i = 0; i < 30; i++)
        {
            if (i > 0) mixer.FeedStreams();
            var (a, b) = Pull(441);
            Assert.Equal(-1, FirstDifference(a, b));
        }
        Assert.Equal(0, mixer.streamCatchUps);
    }

    [Fact]
    public void A_catch_up_after_the_feeder_skipped_part_way_to_a_far_voice_labels_its_frames_right()
    {
        var bytes = File.ReadAllBytes(FilePath("music/gameplay.ogg"));
        var whole = AudioDecoder.Decode(bytes, "whole", null)!.data;
        var cursor = new StreamCursor(OggStream.Open(bytes, "streamed", null));
        const int far = 100_000;
        // One step of the feeder's skip towards the voice: its decoder has moved on, nothing is queued.
        Assert.True(cursor.Feed(far, 0, loop: false));
        Assert.Equal(0, cursor.queued);
        // The reads catch up from where the decoder stands, a budget at a time.
        for (var i = 0; i < 4; i++) cursor.Prepare(far, far + 1000, 0);
        for (var f = far; f < far + 1000; f++)
        {
            Assert.True(cursor.TryFrame(f, out var left, out var right), $"frame {f} decoded");
            Assert.Equal((whole[f * 2], whole[f * 2 + 1]), ((short)left, (short)right));
        }
    }

    [Fact]
    public void Reads_that_outrun_the_feeder_catch_up_for_themselves_with_the_same_samples()
    {
        var (whole, streamed) = Pair(File.ReadAllBytes(FilePath("music/gameplay.ogg")), 44100, 1f, loop: false, fedByTest: true);
        var mixer = AudioMixer.For(streamHost.runtime);
        whole.Play();
        streamed.Play();
        mixer.FeedStreams();
        // Two seconds pulled with the feeder stopped after its first pass: the chunks run out after some
        // 0.56 s (the head and eight chunks) and the reads decode on their own from there.
        for (var i = 0; i < 200; i++)
        {
            var (a, b) = Pull(441);
            Assert.Equal(-1, FirstDifference(a, b));
            if (i == 40) Assert.Equal(0, mixer.streamCatchUps);
        }
        Assert.InRange(mixer.streamCatchUps, 1, 200);
        // The feeder back: it goes on from where the reads left the decoder.
        var caughtUp = mixer.streamCatchUps;
        for (var i = 0; i < 100; i++)
        {
            mixer.FeedStreams();
            var (a, b) = Pull(441);
            Assert.Equal(-1, FirstDifference(a, b));
        }
        Assert.Equal(caughtUp, mixer.streamCatchUps);
    }

    // The first Ogg page starting at or after a byte offset.
    private static int PageAt(byte[] file, int from)
    {
        for (var i = from; i + 4 <= file.Length; i++)
        {
            if (file[i] == 'O' && file[i + 1] == 'g' && file[i + 2] == 'g' && file[i + 3] == 'S') return i;
        }
        throw new InvalidDataException("no page");
    }

    private static byte[] Damage(byte[] good, int at, int count)
    {
        var bad = (byte[])good.Clone();
        var random = new Random(3);
        for (var i = at; i < at + count; i++) bad[i] = (byte)random.Next(256);
        return bad;
    }

    [Fact]
    public void A_stream_that_breaks_part_way_logs_once_and_stops_in_silence()
    {
        // One page in the middle damaged: the file still declares its full length, but the decoder, skipping the
        // page, runs out of audio before it.
        var good = File.ReadAllBytes(FilePath("music/menu.ogg"));
        var bytes = Damage(good, PageAt(good, good.Length / 3) + 40, 200);
        var clip = AudioDecoder.OpenStreamed(bytes, "damaged", streamHost.log);
        Assert.NotNull(clip);
        var mixer = AudioMixer.For(streamHost.runtime);
        mixer.AttachDevice();
        var source = Source(streamHost, clip);
        source.loop = true;
        source.Play();
        var buffer = new float[4096 * 2];
        var reads = 0;
        while (source.isPlaying)
        {
            Assert.True(++reads <= clip.samples / 4096 + 2, "the broken stream stopped before the end of its first lap");
            mixer.Read(buffer);
            Assert.All(buffer, s => Assert.True(float.IsFinite(s) && s is >= -1f and <= 1f));
        }
        Assert.InRange(reads, clip.samples / 4096 * 9 / 10, clip.samples / 4096 + 2);
        const string line = "Music 'damaged' could not be decoded further";
        Assert.Equal(1, streamHost.log.Recent().Count(l => l.level == LogLevel.Error && l.message.Contains(line)));

        mixer.Read(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        // Played again, the failed stream stops at once without a second log line.
        source.Play();
        mixer.Read(buffer);
        Assert.False(source.isPlaying);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.Equal(1, streamHost.log.Recent().Count(l => l.message.Contains(line)));
    }

    [Fact]
    public void A_file_cut_short_plays_as_the_shorter_track_it_holds()
    {
        // Cut after its first second or so, mid-page: the pages left are a short track of their own.
        var good = File.ReadAllBytes(FilePath("music/menu.ogg"));
        var cut = good[..12000];
        var (whole, streamed) = Pair(cut, 0, 1f, loop: true);
        Assert.True(streamed.clip!.samples < AudioDecoder.Decode(good, "full", null)!.samples);
        whole.time = streamed.time = streamed.clip.length - 0.1f;
        whole.Play();
        streamed.Play();
        for (var i = 0; i < 20; i++)
        {
            var (a, b) = Pull(1024);
            Assert.Equal(-1, FirstDifference(a, b));
        }
        Assert.True(streamed.isPlaying);
        Assert.DoesNotContain(streamHost.log.Recent(), l => l.level >= LogLevel.Warning);
    }

    [Fact]
    public void A_malformed_header_gives_null_and_logs()
    {
        var good = File.ReadAllBytes(Fixtures.Path("tone-22k-mono.ogg"));
        foreach (var bytes in new[] { good[..40], [.. "OggS"u8, .. new byte[200]], Damage(good, 28, 60) })
        {
            var log = new Logger();
            Assert.Null(AudioDecoder.OpenStreamed(bytes, "broken", log));
            Assert.True(log.Contains("Sound 'broken' is not a usable Ogg Vorbis file"));
        }
    }
}
