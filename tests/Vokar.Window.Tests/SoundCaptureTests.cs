using System.Globalization;
using System.Text.RegularExpressions;
using Vokar.Engine.Audio;
using Xunit.Abstractions;

namespace Vokar.Window.Tests;

/// <summary>What a player hears: a tour of the real window played into a recorded null sink.</summary>
[Collection(WindowCollection.Name)]
public partial class SoundCaptureTests(ITestOutputHelper output)
{
    private const string Tour = """
        scene Menu Main
        wait 2.5
        click Settings
        scene Settings
        wait 2
        click Back
        scene Menu Main
        wait 2.5
        """;

    private static double[] Sound(string file)
    {
        var clip = AudioDecoder.Load(Path.Combine(DesktopProcess.repositoryRoot, "src", "Vokar.Game", "assets", "sounds", file), null);
        Assert.NotNull(clip);
        return SignalMatch.Resample(SignalMatch.Mono(clip.GetData()), AudioMixer.clipRate, CaptureSink.Rate);
    }

    [SkippableFact]
    public void A_tour_is_heard_with_the_menu_music_at_its_real_speed_and_a_click_soon_after_each_press()
    {
        DesktopProcess.RequireWindow();
        using var tmp = new TempFolder();
        using var sink = CaptureSink.Start(tmp.File("sink"));
        var tour = tmp.File("tour.txt");
        File.WriteAllText(tour, Tour);
        sink.Record();
        var run = DesktopProcess.RunWindowed(
            ["--tour", tour, "--tour-out", tmp.File("shots"), "--log-level", "debug", "--data-dir", tmp.path],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = sink.server, ["ALSA_CONFIG_PATH"] = null });
        Thread.Sleep(300);
        var recording = sink.Stop();
        Assert.True(run.exitCode == 0, run.ToString());
        Assert.Contains("Backend: miniaudio | PulseAudio", run.stderr + run.stdout);
        var heard = SignalMatch.Mono(recording.stereo);
        var log = run.stdout + run.stderr;

        // Each effect the game started is found in the recording, soon after the moment it was started.
        var clicks = EffectLine().Matches(log).Select(m => DateTime.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal)).ToList();
        Assert.True(clicks.Count >= 2, $"the two presses of the tour started {clicks.Count} clicks\n{run}");
        var click = Sound("sfx/click.wav");
        var inRecording = new SignalMatch(heard, click.Length);
        var latencies = new List<double>();
        foreach (var at in clicks)
        {
            var from = (int)recording.FrameAt(at.AddMilliseconds(-20));
            var (start, score) = inRecording.Best(click, from, from + CaptureSink.Rate / 2);
            Assert.True(score > 0.6, $"no click in the half second after {at:HH:mm:ss.fff} (best match {score:F2})");
            latencies.Add((recording.TimeOf(start) - at).TotalMilliseconds);
        }
        // The tap itself: the pointer's release (a click acts on it) to the click heard.
        var releases = ReleaseLine().Matches(log).Select(m => DateTime.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal)).ToList();
        var fromTap = releases.Select(r => clicks.Zip(latencies, (c, l) => c.AddMilliseconds(l)).Where(h => h >= r).Min() - r)
            .Select(d => d.TotalMilliseconds).ToList();
        output.WriteLine(FormattableString.Invariant(
            $"click heard after the game started it: {string.Join(", ", latencies.Select(l => $"{l:F0}"))} ms; after the tap: {string.Join(", ", fromTap.Select(l => $"{l:F0}"))} ms"));
        Assert.All(latencies, l => Assert.InRange(l, -10, 80));
        Assert.Equal(2, fromTap.Count);
        Assert.All(fromTap, l => Assert.InRange(l, 0, 120));

        // The menu loop, found at windows half a second apart away from the clicks, moves on one second a second.
        var loop = Sound("music/menu.ogg");
        const int piece = 8192;
        var wrapped = loop.Concat(loop.Take(piece)).ToArray();
        var inLoop = new SignalMatch(wrapped, piece);
        var first = Array.FindIndex(heard, s => Math.Abs(s) > 1e-3);
        Assert.True(first >= 0, "the recording is silent");
        // The music stops when the game quits, before the recording does: compare only while it plays.
        var last = Array.FindLastIndex(heard, s => Math.Abs(s) > 1e-3);
        var found = new List<(int frame, int position, double score)>();
        for (var f = first + CaptureSink.Rate / 4; f + piece < last - CaptureSink.Rate / 2; f += CaptureSink.Rate / 2)
        {
            var at = recording.TimeOf(f);
            if (clicks.Any(c => (c - at).TotalSeconds is > -0.5 and < 0.3)) continue;
            var (position, score) = inLoop.Best(heard.AsSpan(f, piece), 0, loop.Length);
            found.Add((f, position, score));
        }
        Assert.True(found.Count >= 6, $"only {found.Count} windows of music to compare");
        // On a miss, what the game's device thread went through: its waits and the times it had to decode the
        // music itself because the decoding thread was late.
        var device = AudioLine().Match(log).Value;
        Assert.All(found, w => Assert.True(w.score > 0.9, $"the music at frame {w.frame} is not the menu loop (best match {w.score:F2}; {device})"));
        var speeds = found.Zip(found.Skip(1), (a, b) => ((b.position - a.position) % loop.Length + loop.Length) % loop.Length / (double)(b.frame - a.frame)).ToList();
        output.WriteLine($"music speed (loop seconds per second): {string.Join(", ", speeds.Select(s => s.ToString("F3", CultureInfo.InvariantCulture)))}");
        Assert.All(speeds, s => Assert.InRange(s, 0.97, 1.03));
    }

    [GeneratedRegex(@"^(\S+Z) DEBUG SoundManager: started SFX click", RegexOptions.Multiline)]
    private static partial Regex EffectLine();

    [GeneratedRegex(@"Audio: \d+ frames fed.*")]
    private static partial Regex AudioLine();

    [GeneratedRegex(@"^(\S+Z) DEBUG Scripted release\.", RegexOptions.Multiline)]
    private static partial Regex ReleaseLine();
}
