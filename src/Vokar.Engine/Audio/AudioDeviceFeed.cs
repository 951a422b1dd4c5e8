using System.Diagnostics;

namespace Vokar.Engine.Audio;

/// <summary>
/// The device's end of the mix: a backend's audio callback hands every run of samples its device asks for
/// to <see cref="Fill"/>, on the device's thread. Each frame of the mix is handed out once, in order, and
/// play positions move with nothing else (the output is attached to the device for as long as the feed is
/// open). A device that takes samples faster than it plays them is held to real time: the fill waits once the
/// device is more than <see cref="MaxLeadSeconds"/> ahead of the clock.
/// </summary>
public sealed class AudioDeviceFeed
{
    /// <summary>
    /// How far ahead of real time the device may pull before a fill waits. A sound server asks for one buffer
    /// ahead (some tens of ms); a sink that takes samples as fast as they come (ALSA's null card) would
    /// otherwise run the mixer, and the device thread, flat out.
    /// </summary>
    public const double MaxLeadSeconds = 0.1;

    private readonly IAudioOutput output;
    private readonly Func<double> seconds;
    private readonly Action<TimeSpan> wait;
    private double startSeconds = double.NaN;
    private long framesPulled;
    private long waitCount;
    private Exception? failed;

    /// <summary>Attaches the output to a device playing at <paramref name="deviceRate"/> (0 when unknown).</summary>
    /// <param name="clock">Seconds of real time (a stopwatch unless given).</param>
    /// <param name="sleep">How the device thread waits (a thread sleep unless given).</param>
    public AudioDeviceFeed(IAudioOutput output, int deviceRate, Func<double>? clock = null, Action<TimeSpan>? sleep = null)
    {
        this.output = output;
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        seconds = clock;
        wait = sleep ?? Thread.Sleep;
        output.AttachDevice(deviceRate);
    }

    /// <summary>The rate the mix is made at (the device's).</summary>
    public int sampleRate => output.sampleRate;

    /// <summary>Interleaved channels of each fill.</summary>
    public int channels => output.channels;

    /// <summary>Sample frames handed to the device so far.</summary>
    public long framesFed => Interlocked.Read(ref framesPulled);

    /// <summary>Times a fill waited for real time to catch up.</summary>
    public long waits => Interlocked.Read(ref waitCount);

    /// <summary>What made the mix fail, once it has; the device then gets silence.</summary>
    public Exception? failure => Volatile.Read(ref failed);

    /// <summary>Called on the device's thread: fills the samples with the next part of the mix (silence after a failure).</summary>
    public void Fill(Span<float> samples)
    {
        if (failure != null)
        {
            samples.Clear();
            return;
        }
        try
        {
            output.Read(samples);
        }
        catch (Exception e)
        {
            // Kept for the main thread to report: logging here would run at the device's rate.
            Volatile.Write(ref failed, e);
            samples.Clear();
        }
        var pulled = Interlocked.Add(ref framesPulled, samples.Length / Math.Max(1, output.channels));
        var now = seconds();
        if (double.IsNaN(startSeconds)) startSeconds = now;
        var lead = pulled / (double)output.sampleRate - (now - startSeconds);
        if (lead <= MaxLeadSeconds) return;
        Interlocked.Increment(ref waitCount);
        wait(TimeSpan.FromSeconds(lead - MaxLeadSeconds / 2));
    }

    /// <summary>Called once the device has stopped: positions follow the frame clock again.</summary>
    public void Close() => output.DetachDevice();
}
