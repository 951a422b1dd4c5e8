using Vokar.Engine;
using Vokar.Engine.Audio;

namespace Vokar.Desktop;

/// <summary>
/// A silent stand-in mixer that counts what the audio device pulled, so a run can show the sound path
/// works end to end (on a machine without a sound card, through the null sink).
/// </summary>
public sealed class AudioProbe : IAudioOutput, IRuntimeSystem
{
    public int sampleRate { get; private set; } = 48000;
    public int channels => 2;

    public void AttachDevice(int deviceRate)
    {
        if (deviceRate > 0) sampleRate = deviceRate;
    }

    public void DetachDevice() { }

    /// <summary>Sample frames handed to the device so far.</summary>
    public long framesRead => Interlocked.Read(ref frames);

    private long frames;

    // Called on the device's thread.
    public void Read(Span<float> buffer)
    {
        buffer.Clear();
        Interlocked.Add(ref frames, buffer.Length / channels);
    }

    public void Tick(FrameTime time) { }

    public void OnDestroyed(object target) { }
}
