namespace Vokar.Engine.Animation;

/// <summary>A named animation of a skeleton: bone timelines over a length in seconds.</summary>
public sealed class SkeletonAnimationClip
{
    public SkeletonAnimationClip(string name, float duration, IEnumerable<BoneTimeline> timelines)
    {
        this.name = name;
        this.duration = Math.Max(0f, duration);
        this.timelines = timelines.ToArray();
    }

    public string name { get; }
    public float duration { get; }
    public IReadOnlyList<BoneTimeline> timelines { get; }
}
