namespace Vokar.Engine.Audio;

/// <summary>
/// The mixed sound of the game, pulled by the backend's audio device: interleaved float samples in -1..1.
/// The device reads it on its own thread, as it needs samples, after <see cref="AttachDevice"/>.
/// </summary>
public interface IAudioOutput
{
    /// <summary>The rate <see cref="Read"/> produces (the device's, once attached).</summary>
    int sampleRate { get; }

    int channels { get; }

    /// <summary>Called before the device starts pulling, with the device's own rate (0 when unknown).</summary>
    void AttachDevice(int deviceRate);

    /// <summary>Called once the device has stopped pulling.</summary>
    void DetachDevice();

    /// <summary>Fills the buffer with the next samples (silence when nothing plays).</summary>
    void Read(Span<float> buffer);
}
