/*
 * Supplies the channel-by-channel colour arithmetic for the generic tween base, which receives the
 * getter, setter, end value and duration unchanged; no state is kept here.
 */
namespace Vokar.Engine.Tweening;

/// <summary>A tween of a colour, all four channels (alpha included).</summary>
public sealed class ColorTweener : Tweener<Color>
{
    internal ColorTweener(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        : base(getter, setter, endValue, duration)
    {
    }

    /// <summary>
    /// Back and elastic eases give progress outside 0..1, and clamping it here would flatten their
    /// overshoot.
    /// </summary>
    private protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    private protected override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    /// <summary>
    /// Channels are not clamped, so a falling one stays negative: 0.2 - 0.5 gives -0.3, which Add
    /// can apply to 0.5 to reach 0.2 again.
    /// </summary>
    private protected override Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    private protected override Color Scale(Color a, float factor) => new(a.r * factor, a.g * factor, a.b * factor, a.a * factor);

    // Channels are fractions, so snapping means whole 1/255 steps.
    private protected override Color Snap(Color a) =>
        new(MathF.Round(a.r * 255f) / 255f, MathF.Round(a.g * 255f) / 255f, MathF.Round(a.b * 255f) / 255f, MathF.Round(a.a * 255f) / 255f);
}
