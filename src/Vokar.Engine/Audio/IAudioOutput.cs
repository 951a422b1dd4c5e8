namespace Vokar.Engine.Audio;

/// <summary>
/// The mixed sound of the game, pulled by the backend's audio device: interleaved float samples in -1..1.
/// Called from the device's thread.
/// </summary>
public interface IAudioOutput
{
    int sampleRate { get; }
    int channels { get; }

    /// <summary>Fills the buffer with the next samples (silence when nothing plays).</summary>
    void Read(Span<float> buffer);
}
