namespace Vokar.Engine.Animation;

/// <summary>A skeleton's animations, looked up by name.</summary>
public sealed class SkeletonData
{
    public SkeletonData(string name, IEnumerable<SkeletonAnimationClip> animations)
    {
        this.name = name;
        this.animations = animations.ToArray();
    }

    public string name { get; }
    public IReadOnlyList<SkeletonAnimationClip> animations { get; }

    /// <summary>The animation of that name (exact), or null.</summary>
    public SkeletonAnimationClip? FindAnimation(string name) => animations.FirstOrDefault(a => a.name == name);
}
