/*
 * Supplies the float arithmetic behind the generic tweener and passes the getter, setter, end
 * value and duration to its base.
 */
namespace Vokar.Engine.Tweening;

/// <summary>A tween of a float value.</summary>
public sealed class FloatTweener : Tweener<float>
{
    internal FloatTweener(Func<float> getter, Action<float> setter, float endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    /// <summary>
    /// Not clamped, so back and elastic eases can overshoot: 0 to 10 at t = 1.1 gives 11.
    /// </summary>
    private protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    private protected override float Add(float a, float b) => a + b;
    private protected override float Subtract(float a, float b) => a - b;
    private protected override float Scale(float a, float factor) => a * factor;
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    private protected override float Snap(float a) => MathF.Round(a);
}
