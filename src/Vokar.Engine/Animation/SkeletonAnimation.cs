namespace Vokar.Engine.Animation;

/// <summary>A skeleton animated in the scene's world.</summary>
public sealed class SkeletonAnimation : SkeletonRenderer { }
