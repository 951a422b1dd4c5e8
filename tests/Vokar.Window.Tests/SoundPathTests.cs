/*
 * Runs the window on its fixture scene with the audio probe on and judges the sound path from the
 * exit code and stderr. One test expects the mixer to be pulled; the other points ALSA at a broken
 * configuration and expects zero frames and one message. Each run keeps its data in a TempFolder.
 */
using System.Text.RegularExpressions;
using Vokar.Engine.Raylib;

namespace Vokar.Window.Tests;

/// <summary>The window's audio device: streamed from the main loop when it opens, silent (and said once) when it does not.</summary>
[Collection(WindowCollection.Name)]
public class SoundPathTests
{
    [SkippableFact]
    public void With_the_null_sink_the_mixer_is_streamed_every_frame()
    {
        using var tmp = new TempFolder();
        var run = DesktopProcess.RunWindowed("--scene", "Window Fixture", "--frames", "30", "--audio-probe", "--data-dir", tmp.path);

        Assert.True(run.exitCode == 0, run.ToString());
        Assert.DoesNotContain(AudioStreamer.UnavailableMessage, run.stderr);
        // A missing probe line leaves the group empty, so long.Parse throws and the test fails.
        var frames = long.Parse(Regex.Match(run.stderr, @"Audio probe: (\d+) sample frames").Groups[1].Value);
        // Far more than one device buffer: the device kept pulling from the mixer while the frames ran.
        Assert.True(frames > 2 * 2048, $"only {frames} sample frames streamed\n{run}");
    }

    [SkippableFact]
    public void Without_a_device_the_game_runs_silent_and_says_so_once()
    {
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        Skip.If(runtimeDir != null && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))),
            "A sound server is running here, so the audio device opens whatever ALSA is told.");
        using var tmp = new TempFolder();
        var broken = tmp.File("alsa-broken.conf");
        File.WriteAllText(broken, "pcm.!default { type hw card 99 }\n");
        var run = DesktopProcess.RunWindowed(
            ["--scene", "Window Fixture", "--frames", "10", "--audio-probe", "--data-dir", tmp.path],
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = broken });

        Assert.True(run.exitCode == 0, run.ToString());
        // Exactly one match is required: none means the failure went unreported, two that it was
        // repeated. Escaping makes the message match literally.
        Assert.Single(Regex.Matches(run.stderr, Regex.Escape(AudioStreamer.UnavailableMessage)));
        Assert.Contains("Audio probe: 0 sample frames", run.stderr);
    }
}
