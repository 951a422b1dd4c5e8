namespace Vokar.Engine.Audio;

/// <summary>
/// One playing sound inside the mixer: a clip, a position in frames and the gain and pitch it plays at.
/// Only touched under the mixer's lock.
/// </summary>
internal sealed class AudioVoice
{
    public AudioSource? owner;
    public AudioClip clip = null!;
    // The voice's decoded window of a streamed clip; null for a decoded clip.
    public StreamCursor? cursor;
    public double position;
    // Times a looping voice went round to its start (a streamed voice's decoding follows its laps).
    public long laps;
    public float volumeScale = 1f;
    public float gain;
    public float pitch = 1f;
    public bool loop;
    public bool oneShot;
    public bool paused;
    public bool finished;

    /// <summary>Moves the position on by a number of output frames; false once a non-looping voice ran out.</summary>
    public bool Advance(double outputFrames)
    {
        var frames = clip.samples;
        if (frames == 0) return false;
        position += outputFrames * pitch;
        if (position < frames) return true;
        if (!loop) return false;
        position %= frames;
        laps++;
        return true;
    }
}
