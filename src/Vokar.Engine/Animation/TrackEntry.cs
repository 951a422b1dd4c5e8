namespace Vokar.Engine.Animation;

/// <summary>An animation playing (or waiting to play) on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletonAnimationClip animation, bool loop, float delay)
    {
        this.animation = animation;
        this.loop = loop;
        this.delay = Math.Max(0f, delay);
    }

    public SkeletonAnimationClip animation { get; }
    public bool loop { get; }

    /// <summary>Seconds after its turn comes before it starts.</summary>
    public float delay { get; }

    /// <summary>Seconds played so far (negative while its delay runs).</summary>
    public float trackTime { get; internal set; }

    /// <summary>Whether a non-looping animation has reached its end (it then holds its last pose).</summary>
    public bool isComplete => !loop && trackTime >= animation.duration;

    /// <summary>The time inside the animation: wrapped when looping, held at the end otherwise.</summary>
    public float animationTime => trackTime < 0f ? 0f
        : loop && animation.duration > 0f ? trackTime % animation.duration
        : Math.Min(trackTime, animation.duration);
}
