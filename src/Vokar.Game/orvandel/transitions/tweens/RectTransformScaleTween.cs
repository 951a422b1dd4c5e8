/*
 * Scales a rectangle between two 2D factors, once per Tween call; Loop keeps its empty base
 * version.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;

namespace Orvandel.TweenExtra;

/// <summary>Tweens a rectangle's local scale to (x, y, 0).</summary>
public class RectTransformScaleTween : TweenExtra
{
    public RectTransform? target;
    public Vector2 from;
    public Vector2 to = Vector2.One;

    public override void Tween() => DoScale(duration, delay);

    protected override Tween? Animate(float duration, float delay) => DoScale(duration, delay);

    private Tween? DoScale(float duration, float delay)
    {
        var rt = target;
        if (rt == null || rt.gameObject.destroyed) return null;
        // Widens both ends with z = 0: the default end (1, 1) becomes (1, 1, 0), and the default
        // start is (0, 0, 0).
        return Pair(d => rt.TweenScale(new Vector3(from, 0f), d), d => rt.TweenScale(new Vector3(to, 0f), d), duration, delay, easing);
    }
}
