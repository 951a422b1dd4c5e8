/*
 * Rotates a rectangle between two sets of angles, with Tween, Loop and the snap on enable sharing
 * DoRotate.
 */
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;

namespace Orvandel.TweenExtra;

/// <summary>Tweens a rectangle's rotation (Euler angles in degrees); can loop.</summary>
public class RectTransformRotationTween : TweenExtra
{
    public RectTransform? target;
    public Vector3 from;
    public Vector3 to;
    public RotateMode rotateMode = RotateMode.Fast;

    public override void Tween() => DoRotate(duration, delay);

    /// <summary>
    /// Only the tween returned by Animate is looped; the jump to the start angles runs once, before
    /// it.
    /// </summary>
    public override void Loop() => StartLoop();

    protected override Tween? Animate(float duration, float delay) => DoRotate(duration, delay);

    private Tween? DoRotate(float duration, float delay)
    {
        var rt = target;
        if (rt == null || rt.gameObject.destroyed) return null;
        // Both steps take the same rotateMode.
        return Pair(d => rt.TweenRotate(from, d, rotateMode), d => rt.TweenRotate(to, d, rotateMode), duration, delay, easing);
    }
}
