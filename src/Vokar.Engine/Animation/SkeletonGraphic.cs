namespace Vokar.Engine.Animation;

/// <summary>A skeleton animated as part of the UI.</summary>
public sealed class SkeletonGraphic : SkeletonRenderer { }
