using System.Numerics;

namespace Vokar.Engine.Tweening;

/// <summary>
/// One-line tweens of a rectangle transform (owned by the transform, so they die with its object):
/// <c>rt.TweenAnchorPos(new Vector2(-640, 0), 0.25f).SetEase(Ease.OutBack)</c>.
/// </summary>
public static class RectTransformTweenExtensions
{
    private static TweenManager Manager(RectTransform rt) => rt.gameObject.runtime.Tweens();

    /// <summary>Moves the pivot to a canvas (world) position.</summary>
    public static Vector2Tweener TweenPosition(this RectTransform rt, Vector2 to, float duration, bool snapping = false) =>
        Snapped(Manager(rt).To(() => rt.position, v => rt.position = v, to, duration, rt), snapping);

    /// <summary>Moves the local position (the pivot in the parent's space, plus z).</summary>
    public static Vector3Tweener TweenLocalPosition(this RectTransform rt, Vector3 to, float duration, bool snapping = false) =>
        Snapped(Manager(rt).To(() => rt.localPosition, v => rt.localPosition = v, to, duration, rt), snapping);

    /// <summary>Moves the anchored position.</summary>
    public static Vector2Tweener TweenAnchorPos(this RectTransform rt, Vector2 to, float duration, bool snapping = false) =>
        Snapped(Manager(rt).To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, to, duration, rt), snapping);

    /// <summary>Moves the anchored position's x only.</summary>
    public static FloatTweener TweenAnchorPosX(this RectTransform rt, float to, float duration, bool snapping = false) =>
        Snapped(Manager(rt).To(() => rt.anchoredPosition.X, x => rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y), to, duration, rt), snapping);

    /// <summary>Moves the anchored position's y only.</summary>
    public static FloatTweener TweenAnchorPosY(this RectTransform rt, float to, float duration, bool snapping = false) =>
        Snapped(Manager(rt).To(() => rt.anchoredPosition.Y, y => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y), to, duration, rt), snapping);

    /// <summary>Scales the local scale to a 3-vector.</summary>
    public static Vector3Tweener TweenScale(this RectTransform rt, Vector3 to, float duration) =>
        Manager(rt).To(() => rt.localScale, v => rt.localScale = v, to, duration, rt);

    /// <summary>Scales uniformly to (s, s, s).</summary>
    public static Vector3Tweener TweenScale(this RectTransform rt, float to, float duration) =>
        rt.TweenScale(new Vector3(to), duration);

    /// <summary>
    /// Rotates the local Euler angles (degrees). The default mode interpolates the angles as written, so
    /// a target of -360 turns fully; <see cref="RotateMode.LocalAxisAdd"/> adds the given turn instead.
    /// </summary>
    public static RotationTweener TweenRotate(this RectTransform rt, Vector3 to, float duration, RotateMode mode = RotateMode.FastBeyond360) =>
        Manager(rt).Rotate(() => rt.localEulerAngles, v => rt.localEulerAngles = v, to, duration, mode, rt);

    /// <summary>Resizes the size delta.</summary>
    public static Vector2Tweener TweenSizeDelta(this RectTransform rt, Vector2 to, float duration, bool snapping = false) =>
        Snapped(Manager(rt).To(() => rt.sizeDelta, v => rt.sizeDelta = v, to, duration, rt), snapping);

    /// <summary>Punches the local position (see <see cref="PunchTween"/>).</summary>
    public static PunchTween TweenPunchPosition(this RectTransform rt, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false) =>
        Manager(rt).Punch(() => rt.localPosition, v => rt.localPosition = v, punch, duration, vibrato, elasticity, snapping, rt);

    /// <summary>Punches the anchored position.</summary>
    public static PunchTween TweenPunchAnchorPos(this RectTransform rt, Vector2 punch, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false) =>
        Manager(rt).Punch(() => new Vector3(rt.anchoredPosition, 0f), v => rt.anchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(punch, 0f), duration, vibrato, elasticity, snapping, rt);

    /// <summary>Punches the local scale (a punch of -0.25 per axis shrinks first).</summary>
    public static PunchTween TweenPunchScale(this RectTransform rt, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Manager(rt).Punch(() => rt.localScale, v => rt.localScale = v, punch, duration, vibrato, elasticity, false, rt);

    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static PunchTween TweenPunchRotation(this RectTransform rt, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Manager(rt).Punch(() => rt.localEulerAngles, v => rt.localEulerAngles = v, punch, duration, vibrato, elasticity, false, rt);

    /// <summary>Shakes the local position by a strength per axis (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween TweenShakePosition(this RectTransform rt, Vector3 strength, float duration, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Manager(rt).Shake(() => rt.localPosition, v => rt.localPosition = v, strength, duration, vibrato, randomness, fadeOut, snapping, rt);

    /// <summary>Shakes the local position in x and y by one strength.</summary>
    public static ShakeTween TweenShakePosition(this RectTransform rt, float strength, float duration, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        rt.TweenShakePosition(new Vector3(strength, strength, 0f), duration, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the anchored position by a strength per axis.</summary>
    public static ShakeTween TweenShakeAnchorPos(this RectTransform rt, Vector2 strength, float duration, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Manager(rt).Shake(() => new Vector3(rt.anchoredPosition, 0f), v => rt.anchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(strength, 0f), duration, vibrato, randomness, fadeOut, snapping, rt);

    /// <summary>Shakes the local scale by a strength per axis.</summary>
    public static ShakeTween TweenShakeScale(this RectTransform rt, Vector3 strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Manager(rt).Shake(() => rt.localScale, v => rt.localScale = v, strength, duration, vibrato, randomness, fadeOut, false, rt);

    /// <summary>Shakes the local scale on every axis by one strength.</summary>
    public static ShakeTween TweenShakeScale(this RectTransform rt, float strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        rt.TweenShakeScale(new Vector3(strength), duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local Euler angles (degrees) by a strength per axis.</summary>
    public static ShakeTween TweenShakeRotation(this RectTransform rt, Vector3 strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Manager(rt).Shake(() => rt.localEulerAngles, v => rt.localEulerAngles = v, strength, duration, vibrato, randomness, fadeOut, false, rt);

    /// <summary>Shakes the rotation about the view (z) axis by one strength in degrees.</summary>
    public static ShakeTween TweenShakeRotation(this RectTransform rt, float strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        rt.TweenShakeRotation(new Vector3(0f, 0f, strength), duration, vibrato, randomness, fadeOut);

    /// <summary>Kills the transform's tweens (its own, not those of its object's components).</summary>
    public static int KillTweens(this RectTransform rt, bool complete = false) => Manager(rt).Kill(rt, complete);

    private static T Snapped<T>(T tween, bool snapping) where T : Tween
    {
        if (snapping)
        {
            switch (tween)
            {
                case Tweener<Vector2> v2: v2.SetSnapping(); break;
                case Tweener<Vector3> v3: v3.SetSnapping(); break;
                case Tweener<float> f: f.SetSnapping(); break;
            }
        }
        return tween;
    }
}
