/*
 * Supplies the per-component vector arithmetic that the base tweener calls to find its end values,
 * evaluate each step and offset repeated cycles.
 */
using System.Numerics;

namespace Vokar.Engine.Tweening;

/// <summary>A tween of a 3-vector (local position, scale).</summary>
public sealed class Vector3Tweener : Tweener<Vector3>
{
    internal Vector3Tweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    /// <summary>
    /// Progress is not clamped, so an overshooting ease passes the end: 0 to 10 at 1.1 gives 11.
    /// </summary>
    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    private protected override Vector3 Scale(Vector3 a, float factor) => a * factor;
    /// <summary>
    /// Midpoints round to even: 2.5 becomes 2, 3.5 becomes 4.
    /// </summary>
    private protected override Vector3 Snap(Vector3 a) => new(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(a.Z));
}
