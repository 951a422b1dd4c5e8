/*
 * Moves a rectangle by its three-part local position instead of its anchored one, with Tween, Loop
 * and the snap on enable sharing DoSlide.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;

namespace Orvandel.TweenExtra;

/// <summary>Slides a transform's local position (with z); can loop.</summary>
public class TransformSlideTween : TweenExtra
{
    public RectTransform? target;
    public Vector3 from;
    public Vector3 to;

    public override void Tween() => DoSlide(duration, delay);

    public override void Loop() => StartLoop();

    protected override Tween? Animate(float duration, float delay) => DoSlide(duration, delay);

    private Tween? DoSlide(float duration, float delay)
    {
        var rt = target;
        // A missing or destroyed target ends the call before Pair, so nothing jumps or moves.
        if (rt == null || rt.gameObject.destroyed) return null;
        return Pair(d => rt.TweenLocalPosition(from, d), d => rt.TweenLocalPosition(to, d), duration, delay, easing);
    }
}
