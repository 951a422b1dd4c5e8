/*
 * Supplies the component-wise arithmetic with which the base tweener works out its ends and the
 * values it writes.
 */
using System.Numerics;

namespace Vokar.Engine.Tweening;

/// <summary>A tween of a 2-vector (anchored position, size delta, world position).</summary>
public sealed class Vector2Tweener : Tweener<Vector2>
{
    internal Vector2Tweener(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    /// <summary>
    /// Unclamped, so an eased t of 1.2 from 10 to 20 gives 22.
    /// </summary>
    private protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    private protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    private protected override Vector2 Scale(Vector2 a, float factor) => a * factor;
    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
    /// </summary>
    private protected override Vector2 Snap(Vector2 a) => new(MathF.Round(a.X), MathF.Round(a.Y));
}
