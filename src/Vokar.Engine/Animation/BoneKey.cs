using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Animation;

/// <summary>One pose of a bone at a moment of an animation: offsets from its resting pose, and optionally a picture swap.</summary>
public readonly record struct BoneKey(float time, Vector2 position, float rotation, Vector2 scale, Sprite? sprite = null)
{
    /// <summary>A key that leaves the bone at rest.</summary>
    public static BoneKey Rest(float time) => new(time, Vector2.Zero, 0f, Vector2.One);
}
