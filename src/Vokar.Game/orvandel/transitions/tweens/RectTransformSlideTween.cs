/*
 * Moves a rectangle by its anchored position, with Tween, Loop and the snap on enable sharing
 * DoSlide.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;

namespace Orvandel.TweenExtra;

/// <summary>Slides a rectangle's anchored position; can loop.</summary>
public class RectTransformSlideTween : TweenExtra
{
    public RectTransform? target;
    public Vector2 from;
    public Vector2 to;

    public override void Tween() => DoSlide(duration, delay);

    /// <summary>
    /// Does nothing while loopTween is active; OnDisable kills the loop, and enabling again does
    /// not restart it.
    /// </summary>
    public override void Loop() => StartLoop();

    protected override Tween? Animate(float duration, float delay) => DoSlide(duration, delay);

    private Tween? DoSlide(float duration, float delay)
    {
        var rt = target;
        if (rt == null || rt.gameObject.destroyed) return null;
        return Pair(d => rt.TweenAnchorPos(from, d), d => rt.TweenAnchorPos(to, d), duration, delay, easing);
    }
}
