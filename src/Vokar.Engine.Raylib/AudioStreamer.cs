using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;
using Vokar.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>
/// Plays the engine's mixed sound through raylib's audio device. The stream is opened at the device's own
/// rate and filled from the device's thread as it asks for samples, so a sound started on a frame is heard
/// one device period later instead of behind a queue of buffers, and nothing is converted on the way. Without
/// an audio device the game runs silent; without a registered mixer nothing is played.
/// </summary>
public sealed partial class AudioStreamer : IDisposable
{
    /// <summary>The line logged once when the machine has no usable audio device.</summary>
    public const string UnavailableMessage = "Audio device unavailable; the game runs silent.";

    /// <summary>Used when the device does not say its rate (the usual rate of desktop sound servers).</summary>
    public const int FallbackRate = 48000;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private unsafe delegate void FillCallback(void* buffer, uint frames);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private unsafe delegate void TraceCallback(int level, sbyte* format, sbyte* args);

    private readonly Logger log;
    private readonly FillCallback fillCallback;
    private AudioDeviceFeed? feed;
    private AudioMixer? mixer;
    private bool attached;
    private AudioStream stream;
    private bool streaming;
    private bool failureLogged;
    private bool decodingFailureLogged;

    /// <summary>Opens the audio device (raylib's log at <paramref name="nativeLogLevel"/> afterwards); logs once and stays silent when there is none.</summary>
    public unsafe AudioStreamer(Logger log, TraceLogLevel nativeLogLevel = TraceLogLevel.Warning)
    {
        this.log = log;
        fillCallback = Fill;
        var lines = OpenDevice(nativeLogLevel);
        deviceReady = RL.IsAudioDeviceReady();
        if (!deviceReady)
        {
            log.Warning(UnavailableMessage);
            return;
        }
        deviceRate = ParseDeviceRate(lines) ?? FallbackRate;
        log.Info($"Audio device: {deviceRate} Hz, {DeviceDetail(lines)}.");
    }

    /// <summary>Whether the audio device opened.</summary>
    public bool deviceReady { get; }

    /// <summary>The rate the device plays at, which the mix is made at (0 without a device).</summary>
    public int deviceRate { get; }

    /// <summary>Whether a mixer is being streamed.</summary>
    public bool isStreaming => streaming;

    /// <summary>Sample frames the device has pulled from the mixer so far.</summary>
    public long framesStreamed => feed?.framesFed ?? 0;

    /// <summary>Times the device thread waited because the device ran ahead of real time.</summary>
    public long waits => feed?.waits ?? 0;

    /// <summary>Called once a frame on the main thread: attaches to the mixer once there is one, and reports a failed fill.</summary>
    public void Pump(Runtime runtime)
    {
        if (!deviceReady) return;
        if (feed?.failure is { } failure && !failureLogged)
        {
            failureLogged = true;
            log.Error($"Audio output failed: {failure}");
        }
        if (mixer?.decodingFailure is { } decoding && !decodingFailureLogged)
        {
            decodingFailureLogged = true;
            log.Error($"Music decoding thread stopped; the sound device's thread decodes the music itself: {decoding}");
        }
        if (attached) return;
        var output = runtime.GetSystem<IAudioOutput>();
        if (output == null) return;
        attached = true;
        mixer = output as AudioMixer;
        Start(output);
    }

    private unsafe void Start(IAudioOutput output)
    {
        var opened = new AudioDeviceFeed(output, deviceRate);
        if (opened.sampleRate <= 0 || opened.channels != 2)
        {
            opened.Close();
            log.Error($"Audio output has an unusable format ({opened.sampleRate} Hz, {opened.channels} channels); the game runs silent.");
            return;
        }
        stream = RL.LoadAudioStream((uint)opened.sampleRate, 32, (uint)opened.channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            opened.Close();
            log.Error("Audio stream could not be opened; the game runs silent.");
            return;
        }
        feed = opened;
        var fill = (delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(fillCallback);
        RL.SetAudioStreamCallback(stream, fill);
        streaming = true;
        RL.PlayAudioStream(stream);
    }

    // On the device's thread, for each run of samples it needs.
    private unsafe void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * 2);
        if (feed != null) feed.Fill(samples);
        else samples.Clear();
    }

    /// <summary>Opens raylib's device, collecting what it says about it (it tells its rate only in its log).</summary>
    private unsafe List<string> OpenDevice(TraceLogLevel nativeLogLevel)
    {
        var lines = new List<string>();
        TraceCallback trace = (level, format, args) =>
        {
            var text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            lines.Add(text);
            // What raylib would have printed at the level asked for still reaches the log.
            if (level >= (int)TraceLogLevel.Warning) log.Warning($"raylib: {text}");
            else if (level >= (int)nativeLogLevel) log.Info($"raylib: {text}");
        };
        RL.SetTraceLogLevel(TraceLogLevel.Info);
        RL.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)Marshal.GetFunctionPointerForDelegate(trace));
        try
        {
            RL.InitAudioDevice();
        }
        finally
        {
            RL.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
            RL.SetTraceLogLevel(nativeLogLevel);
            GC.KeepAlive(trace);
        }
        return lines;
    }

    /// <summary>The device's rate from raylib's "Sample rate: A -> B" line (A is the rate it mixes at), or null.</summary>
    internal static int? ParseDeviceRate(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            var m = SampleRateLine().Match(line);
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var rate) && rate is >= 8000 and <= 384000)
            {
                return rate;
            }
        }
        return null;
    }

    private static string DeviceDetail(List<string> lines)
    {
        var parts = new List<string>();
        foreach (var line in lines)
        {
            var t = line.Trim();
            if (t.StartsWith("> Backend:", StringComparison.Ordinal) || t.StartsWith("> Periods size:", StringComparison.Ordinal))
            {
                parts.Add(Regex.Replace(t[2..], @"\s+", " "));
            }
        }
        return parts.Count > 0 ? string.Join(", ", parts) : "no detail";
    }

    [GeneratedRegex(@"Sample rate:\s*(\d+)")]
    private static partial Regex SampleRateLine();

    public unsafe void Dispose()
    {
        if (streaming)
        {
            RL.StopAudioStream(stream);
            RL.SetAudioStreamCallback(stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)null);
            RL.UnloadAudioStream(stream);
            streaming = false;
        }
        if (deviceReady) RL.CloseAudioDevice();
        if (feed != null)
        {
            // Catch-ups are the times the device's thread decoded music itself (the feeder fell behind).
            log.Debug($"Audio: {feed.framesFed} frames fed, {feed.waits} waits, {mixer?.streamCatchUps ?? 0} music catch-ups.");
        }
        feed?.Close();
        feed = null;
        GC.KeepAlive(fillCallback);
    }
}
