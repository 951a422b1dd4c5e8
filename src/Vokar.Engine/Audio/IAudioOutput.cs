namespace Vokar.Engine.Audio;

/// <summary>
/// The mixed sound of the game, pulled by the backend's audio device: interleaved float samples in -1..1.
/// Read by the desktop host on the main thread after each frame's step, whenever the device has used up a buffer.
/// </summary>
public interface IAudioOutput
{
    int sampleRate { get; }
    int channels { get; }

    /// <summary>Fills the buffer with the next samples (silence when nothing plays).</summary>
    void Read(Span<float> buffer);
}
