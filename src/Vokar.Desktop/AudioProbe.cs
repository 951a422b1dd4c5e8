using Vokar.Engine;
using Vokar.Engine.Audio;

namespace Vokar.Desktop;

/// <summary>
/// A silent stand-in mixer that counts what the audio device pulled, so a run can show the sound path
/// works end to end (on a machine without a sound card, through the null sink).
/// </summary>
public sealed class AudioProbe : IAudioOutput, IRuntimeSystem
{
    public int sampleRate => 48000;
    public int channels => 2;

    /// <summary>Sample frames handed to the device so far.</summary>
    public long framesRead { get; private set; }

    public void Read(Span<float> buffer)
    {
        buffer.Clear();
        framesRead += buffer.Length / channels;
    }

    public void Tick(FrameTime time) { }

    public void OnDestroyed(object target) { }
}
