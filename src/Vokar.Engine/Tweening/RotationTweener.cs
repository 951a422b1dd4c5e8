/*
 * Plays an Euler-angle tween either by interpolating the three angles or by composing a growing
 * turn with the starting rotation as quaternions. PrepareEnds rewrites the end angles for the mode
 * and picks between the two, so it must run before Evaluate, once the start value is known.
 * Evaluate works from the stored start, not the last written angles, so rounding errors do not
 * build up.
 */
using System.Numerics;

namespace Vokar.Engine.Tweening;

/// <summary>A tween of Euler angles (degrees) in one of the <see cref="RotateMode"/>s.</summary>
public sealed class RotationTweener : Tweener<Vector3>
{
    private Vector3 turn;
    private Quaternion startRotation;
    private bool composed;

    internal RotationTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, RotateMode mode)
        : base(getter, setter, endValue, duration)
    {
        this.mode = mode;
    }

    public RotateMode mode { get; }

    private bool adds => mode is RotateMode.LocalAxisAdd or RotateMode.WorldAxisAdd;

    private protected override void PrepareEnds()
    {
        var start = startValue;
        switch (mode)
        {
            case RotateMode.Fast:
                // The end may leave the usual range: from 350 to 10 the wrapped difference is 20,
                // so the end becomes 370.
                endValue = start + new Vector3(
                    Mathf.WrapAngle(endValue.X - start.X), Mathf.WrapAngle(endValue.Y - start.Y), Mathf.WrapAngle(endValue.Z - start.Z));
                break;
            case RotateMode.LocalAxisAdd:
            case RotateMode.WorldAxisAdd:
                // The argument is the turn to add, with or without relative (from-mode just interpolates).
                turn = isRelative || isFromMode ? endValue - start : endValue;
                // Keeps the end minus the start equal to the turn, which the plain path and the
                // loop offset in Evaluate rely on.
                endValue = start + turn;
                startRotation = EulerRotation.ToQuaternion(start);
                // Angle addition is exact when the turn is about the axis applied first (local z) or
                // last (world y), or when there is no rotation yet; otherwise compose quaternions.
                var alongLocalZ = mode == RotateMode.LocalAxisAdd && turn.X == 0f && turn.Y == 0f;
                var alongWorldY = mode == RotateMode.WorldAxisAdd && turn.X == 0f && turn.Z == 0f;
                composed = !(isFromMode || alongLocalZ || alongWorldY || start == Vector3.Zero);
                break;
        }
    }

    private protected override void Evaluate(float eased, int cycles)
    {
        var change = endValue - startValue;
        // Only incremental loops pass nonzero cycles. A change of 90 after 5 loops gives 450,
        // reduced to 90, which keeps the angles small.
        var offset = cycles == 0
            ? Vector3.Zero
            : new Vector3(
                EulerRotation.WholeTurnsRemoved(change.X * cycles),
                EulerRotation.WholeTurnsRemoved(change.Y * cycles),
                EulerRotation.WholeTurnsRemoved(change.Z * cycles));
        if (!adds || !composed)
        {
            Write(startValue + change * eased + offset);
            return;
        }
        // Scaling angles, not blending quaternions, lets a 360 turn pass through 180 halfway.
        var step = EulerRotation.ToQuaternion(turn * eased + offset);
        // Concatenate applies its first argument first, so the order decides between own and
        // parent axes.
        var rotation = mode == RotateMode.LocalAxisAdd
            ? Quaternion.Concatenate(step, startRotation)
            : Quaternion.Concatenate(startRotation, step);
        Write(EulerRotation.FromQuaternion(rotation));
    }

    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    private protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    private protected override Vector3 Scale(Vector3 a, float factor) => a * factor;
    /// <summary>
    /// Halves round to the even number, so 2.5 becomes 2.
    /// </summary>
    private protected override Vector3 Snap(Vector3 a) => new(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(a.Z));
}
