using System.Diagnostics;

namespace Vokar.Window.Tests;

/// <summary>
/// A private sound server with a null sink (started by tools/audio-capture.sh, which installs it when
/// missing) and a recorder of the sink's monitor. Every run of samples the recorder hands over is stamped
/// with the wall clock, so a recorded frame can be matched to a time in the game's log.
/// </summary>
public sealed class CaptureSink : IDisposable
{
    public const int Rate = 48000;
    private const string SinkName = "vokar_capture";

    private readonly string folder;
    private readonly List<short> samples = new();
    private readonly List<(DateTime at, long frames)> arrivals = new();
    private Process? recorder;
    private Thread? reader;

    private CaptureSink(string folder, string server)
    {
        this.folder = folder;
        this.server = server;
    }

    /// <summary>The PULSE_SERVER value that sends a program's sound to the sink.</summary>
    public string server { get; }

    /// <summary>Starts the server (failing the test when it cannot: this machine must be able to run it).</summary>
    public static CaptureSink Start(string folder)
    {
        var run = Script("--start", folder);
        var server = run.stdout.Trim().Split('\n').LastOrDefault()?.Trim() ?? "";
        Assert.True(run.exitCode == 0 && server.StartsWith("unix:", StringComparison.Ordinal),
            $"tools/audio-capture.sh could not start the capture sink:\n{run}");
        return new CaptureSink(folder, server);
    }

    /// <summary>Starts recording the sink's monitor.</summary>
    public void Record()
    {
        var info = new ProcessStartInfo("parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-d", SinkName + ".monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=5" })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["PULSE_SERVER"] = server;
        recorder = Process.Start(info)!;
        var output = recorder.StandardOutput.BaseStream;
        reader = new Thread(() =>
        {
            var buffer = new byte[4096];
            var pending = new List<byte>();
            int read;
            while ((read = output.Read(buffer, 0, buffer.Length)) > 0)
            {
                var at = DateTime.UtcNow;
                lock (samples)
                {
                    for (var i = 0; i < read; i++) pending.Add(buffer[i]);
                    var whole = pending.Count / 2;
                    for (var i = 0; i < whole; i++) samples.Add((short)(pending[i * 2] | pending[i * 2 + 1] << 8));
                    pending.RemoveRange(0, whole * 2);
                    arrivals.Add((at, samples.Count / 2));
                }
            }
        }) { IsBackground = true };
        reader.Start();
    }

    /// <summary>Stops recording and gives what was heard.</summary>
    public Recording Stop()
    {
        if (recorder != null && !recorder.HasExited) recorder.Kill();
        recorder?.WaitForExit(5000);
        reader?.Join(5000);
        lock (samples)
        {
            var stereo = samples.Select(s => s / 32768f).ToArray();
            // A run of frames arrives after its last frame was played, never before: the earliest
            // arrival less its length in frames is the closest bound on when frame 0 was played.
            var start = arrivals.Count == 0 ? DateTime.UtcNow : arrivals.Min(a => a.at - TimeSpan.FromSeconds(a.frames / (double)Rate));
            return new Recording(stereo, start);
        }
    }

    public void Dispose()
    {
        if (recorder != null && !recorder.HasExited) recorder.Kill();
        recorder?.Dispose();
        Script("--stop", folder);
    }

    private static DesktopRun Script(string verb, string folder)
    {
        var info = new ProcessStartInfo(Path.Combine(DesktopProcess.repositoryRoot, "tools", "audio-capture.sh"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(verb);
        info.ArgumentList.Add(folder);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new DesktopRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>What the sink played: interleaved stereo at <see cref="CaptureSink.Rate"/>, frame 0 played at <see cref="start"/>.</summary>
public sealed record Recording(float[] stereo, DateTime start)
{
    public int frames => stereo.Length / 2;

    /// <summary>The wall-clock time a frame was played.</summary>
    public DateTime TimeOf(long frame) => start + TimeSpan.FromSeconds(frame / (double)CaptureSink.Rate);

    /// <summary>The frame played at a wall-clock time.</summary>
    public long FrameAt(DateTime time) => (long)Math.Round((time - start).TotalSeconds * CaptureSink.Rate);
}
