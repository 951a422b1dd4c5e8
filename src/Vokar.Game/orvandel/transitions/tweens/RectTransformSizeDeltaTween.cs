/*
 * Resizes a rectangle through its size delta, once per Tween call; Loop keeps its empty base
 * version.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;

namespace Orvandel.TweenExtra;

/// <summary>Tweens a rectangle's size delta.</summary>
public class RectTransformSizeDeltaTween : TweenExtra
{
    public RectTransform? target;
    public Vector2 from;
    public Vector2 to;

    public override void Tween() => DOSizeDelta(duration, delay);

    protected override Tween? Animate(float duration, float delay) => DOSizeDelta(duration, delay);

    private Tween? DOSizeDelta(float duration, float delay)
    {
        var rt = target;
        if (rt == null || rt.gameObject.destroyed) return null;
        // Pair calls the jump first, so the size is already at its start value while the delay
        // runs.
        return Pair(d => rt.TweenSizeDelta(from, d), d => rt.TweenSizeDelta(to, d), duration, delay, easing);
    }
}
