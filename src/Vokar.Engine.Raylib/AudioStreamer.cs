using Raylib_cs;
using Vokar.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>
/// Plays the engine's mixed sound through raylib's audio device. The stream is refilled from the main loop
/// (never from a native callback), so the mixer is only ever read on the main thread. Without an audio
/// device the game runs silent; without a registered mixer nothing is played.
/// </summary>
public sealed class AudioStreamer : IDisposable
{
    /// <summary>The line logged once when the machine has no usable audio device.</summary>
    public const string UnavailableMessage = "Audio device unavailable; the game runs silent.";

    // Frames per stream buffer: about 43 ms at 48 kHz, two buffers queued, which rides out a slow frame.
    private const int BufferFrames = 2048;

    private readonly Logger log;
    private IAudioOutput? output;
    private AudioStream stream;
    private float[] buffer = [];
    private bool streaming;
    private bool readFailed;
    private readonly System.Diagnostics.Stopwatch clock = new();
    private long framesWritten;
    private int sampleRate;

    /// <summary>Opens the audio device; logs once and stays silent when there is none.</summary>
    public AudioStreamer(Logger log)
    {
        this.log = log;
        RL.InitAudioDevice();
        deviceReady = RL.IsAudioDeviceReady();
        if (!deviceReady) log.Warning(UnavailableMessage);
    }

    /// <summary>Whether the audio device opened.</summary>
    public bool deviceReady { get; }

    /// <summary>Whether a mixer is being streamed.</summary>
    public bool isStreaming => streaming;

    /// <summary>Called once a frame: attaches to the mixer once there is one and tops up the stream's buffers.</summary>
    public void Pump(Runtime runtime)
    {
        if (!deviceReady) return;
        if (output == null)
        {
            output = runtime.GetSystem<IAudioOutput>();
            if (output == null) return;
            Start(output);
            if (!streaming) return;
        }
        // Each processed buffer (at most the two raylib queues) gets the next block of samples, but never
        // ahead of real time by more than the two queued buffers: a device that takes samples faster than it
        // plays them (a null sink) would otherwise have the mixer run, and the stream's lock held, flat out.
        var due = (long)(clock.Elapsed.TotalSeconds * sampleRate) + 2L * BufferFrames;
        for (var i = 0; i < 2 && framesWritten < due && RL.IsAudioStreamProcessed(stream); i++) Fill();
    }

    private void Start(IAudioOutput mixer)
    {
        if (mixer.sampleRate <= 0 || mixer.channels is < 1 or > 2)
        {
            log.Error($"Audio output has an unusable format ({mixer.sampleRate} Hz, {mixer.channels} channels); the game runs silent.");
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = RL.LoadAudioStream((uint)mixer.sampleRate, 32, (uint)mixer.channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            log.Error("Audio stream could not be opened; the game runs silent.");
            return;
        }
        buffer = new float[BufferFrames * mixer.channels];
        sampleRate = mixer.sampleRate;
        streaming = true;
        clock.Restart();
        Fill();
        Fill();
        RL.PlayAudioStream(stream);
    }

    private unsafe void Fill()
    {
        try
        {
            output!.Read(buffer);
        }
        catch (Exception e)
        {
            // Logged once: a failing mixer would otherwise fill the log at the buffer rate.
            if (!readFailed) log.Error($"Audio output failed: {e}");
            readFailed = true;
            Array.Clear(buffer);
        }
        fixed (float* p = buffer) RL.UpdateAudioStream(stream, p, BufferFrames);
        framesWritten += BufferFrames;
    }

    public void Dispose()
    {
        if (streaming)
        {
            RL.StopAudioStream(stream);
            RL.UnloadAudioStream(stream);
            streaming = false;
        }
        if (deviceReady) RL.CloseAudioDevice();
    }
}
