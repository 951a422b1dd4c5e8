/*
 * Checks what tweens write for each kind of property, and how start values, snapping and rotation
 * modes change the path. Tests create a tween, usually switch it to linear easing, step 1/8 s
 * frames to a known fraction of the duration and compare the property with a value worked out by
 * hand. Vectors and colours are flattened to float arrays so that a single tolerant comparer
 * serves them all.
 */
using System.Numerics;
using Vokar.Engine.Tweening;

namespace Vokar.Engine.Tests.Tweening;

public class TypedTweenTests
{
    /// <summary>
    /// Each name must have an arm in the switch of the test below; a name without one throws and
    /// fails its case.
    /// </summary>
    public static TheoryData<string> Kinds() => new()
    {
        "position", "localPosition", "anchorPos", "anchorPosX", "anchorPosY", "scale", "uniformScale", "rotate",
        "sizeDelta", "graphicColor", "graphicFade", "materialFloat", "materialColor", "materialFade", "fill", "virtual",
    };

    /// <summary>
    /// Each arm supplies the tween, a reader and the values expected at 0.5 s and 1 s. Only the arm
    /// for the given kind runs, so a single tween exists per case. The position kinds subtract
    /// (540, 960), which turns the result back into anchored coordinates: from (10, 20), a move by
    /// (100, -40) reads (60, 0) halfway and (110, -20) at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_reaches_its_end_value_and_is_halfway_in_between(string kind)
    {
        using var f = new TweenFixture();
        var go = f.NewObject();
        var rt = go.transform;
        // A start with two different non-zero parts shows whether a single-axis tween leaves the
        // other axis alone: anchorPosX must keep Y at 20 while X passes (10 + 1024) / 2 = 517.
        rt.anchoredPosition = new Vector2(10, 20);
        var graphic = go.AddComponent<PlainGraphic>();
        graphic.color = new Color(1, 0, 0, 1);
        var material = new Material("transition");
        material.SetFloat("_Cutoff", 0f);
        material.SetColor("_Color", new Color(0, 0, 0, 1));
        var fill = 1f;
        var seen = 0f;

        (Tween tween, Func<float[]> read, float[] half, float[] end) c = kind switch
        {
            "position" => (rt.TweenPosition(rt.position + new Vector2(100, -40), 1f), () => V(rt.position - new Vector2(540, 960)),
                new[] { 60f, 0f }, new[] { 110f, -20f }),
            "localPosition" => (rt.TweenLocalPosition(new Vector3(540, 960, 4), 1f), () => V(rt.localPosition - new Vector3(540, 960, 0)),
                new[] { 5f, 10f, 2f }, new[] { 0f, 0f, 4f }),
            "anchorPos" => (rt.TweenAnchorPos(new Vector2(-640, 0), 1f), () => V(rt.anchoredPosition),
                new[] { -315f, 10f }, new[] { -640f, 0f }),
            "anchorPosX" => (rt.TweenAnchorPosX(1024f, 1f), () => V(rt.anchoredPosition), new[] { 517f, 20f }, new[] { 1024f, 20f }),
            "anchorPosY" => (rt.TweenAnchorPosY(-20f, 1f), () => V(rt.anchoredPosition), new[] { 10f, 0f }, new[] { 10f, -20f }),
            "scale" => (rt.TweenScale(new Vector3(3, 2, 0), 1f), () => V(rt.localScale), new[] { 2f, 1.5f, 0.5f }, new[] { 3f, 2f, 0f }),
            "uniformScale" => (rt.TweenScale(0f, 1f), () => V(rt.localScale), new[] { 0.5f, 0.5f, 0.5f }, new[] { 0f, 0f, 0f }),
            "rotate" => (rt.TweenRotate(new Vector3(0, -360, 90), 1f), () => V(rt.localEulerAngles),
                new[] { 0f, -180f, 45f }, new[] { 0f, -360f, 90f }),
            "sizeDelta" => (rt.TweenSizeDelta(new Vector2(300, 0), 1f), () => V(rt.sizeDelta), new[] { 200f, 50f }, new[] { 300f, 0f }),
            "graphicColor" => (graphic.TweenColor(new Color(0, 1, 0, 0), 1f), () => C(graphic.color),
                new[] { 0.5f, 0.5f, 0f, 0.5f }, new[] { 0f, 1f, 0f, 0f }),
            "graphicFade" => (graphic.TweenFade(0f, 1f), () => C(graphic.color), new[] { 1f, 0f, 0f, 0.5f }, new[] { 1f, 0f, 0f, 0f }),
            "materialFloat" => (material.TweenFloat("_Cutoff", 1f, 1f), () => new[] { material.GetFloat("_Cutoff") }, new[] { 0.5f }, new[] { 1f }),
            "materialColor" => (material.TweenColor("_Color", new Color(1, 1, 1, 1), 1f), () => C(material.GetColor("_Color")),
                new[] { 0.5f, 0.5f, 0.5f, 1f }, new[] { 1f, 1f, 1f, 1f }),
            "materialFade" => (material.TweenFade("_Color", 0f, 1f), () => C(material.GetColor("_Color")),
                new[] { 0f, 0f, 0f, 0.5f }, new[] { 0f, 0f, 0f, 0f }),
            "fill" => (f.tweens.To(() => fill, v => fill = v, 0f, 1f, go), () => new[] { fill }, new[] { 0.5f }, new[] { 0f }),
            "virtual" => (f.tweens.Virtual(100f, 200f, 1f, v => seen = v), () => new[] { seen }, new[] { 150f }, new[] { 200f }),
            _ => throw new ArgumentException(kind),
        };
        // Set after creation but before the first step, which is early enough to shape the whole
        // tween. With the default ease the halfway values would be three quarters of the way
        // instead.
        c.tween.SetEase(Ease.Linear);
        f.host.Step(4);
        Assert.Equal(c.half, c.read(), Near);
        f.host.Step(4);
        Assert.Equal(c.end, c.read(), Near);
        Assert.False(c.tween.isActive);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_a_setting_of_the_manager()
    {
        using var f = new TweenFixture();
        var a = 0f;
        var b = 0f;
        f.tweens.To(() => a, v => a = v, 1f, 1f);
        f.host.Step(4);
        // Out-quad at half time gives 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(0.75f, a, 4);
        // The setting is picked up by tweens made from here on, so the second one is at 0.5 after
        // half its time.
        f.tweens.defaultEase = Ease.Linear;
        f.tweens.To(() => b, v => b = v, 1f, 1f);
        f.host.Step(4);
        Assert.Equal(0.5f, b, 4);
    }

    [Fact]
    public void Relative_from_and_explicit_start_values()
    {
        using var f = new TweenFixture();
        var rt = f.NewObject().transform;
        rt.anchoredPosition = new Vector2(100, 100);
        // The argument is an offset here: (100, 100) + (50, 0) ends at (150, 100).
        rt.TweenAnchorPos(new Vector2(50, 0), 1f).SetRelative().SetEase(Ease.Linear);
        f.host.Step(8);
        Assert.Equal(new Vector2(150, 100), rt.anchoredPosition);

        // From-mode: jumps to the given value and plays back to where it was.
        rt.TweenAnchorPos(new Vector2(-1350, 100), 1f).From().SetEase(Ease.Linear);
        f.host.Step(4);
        // Halfway from -1350 back to 150 is -600.
        Assert.Equal(-600f, rt.anchoredPosition.X, 3);
        f.host.Step(4);
        Assert.Equal(new Vector2(150, 100), rt.anchoredPosition);

        // The explicit start replaces the current X of 150. A quarter of the way from -1350 to
        // 1350 is -1350 + 675 = -675.
        var tween = rt.TweenAnchorPosX(1350f, 1f).SetStartValue(-1350f).SetEase(Ease.Linear);
        f.host.Step(2);
        Assert.Equal(-675f, rt.anchoredPosition.X, 3);
        Assert.Equal(-1350f, tween.startValue);
    }

    [Fact]
    public void Snapping_writes_whole_numbers()
    {
        using var f = new TweenFixture();
        var rt = f.NewObject().transform;
        rt.anchoredPosition = Vector2.Zero;
        // X grows by 1.3 a frame before rounding, so the first frame would show 1.3 if only the
        // end were snapped. The end itself is rounded too, from 10.4 to 10.
        rt.TweenAnchorPos(new Vector2(10.4f, 3f), 1f, snapping: true).SetEase(Ease.Linear);
        for (var i = 0; i < 8; i++)
        {
            f.host.Step();
            Assert.Equal(MathF.Round(rt.anchoredPosition.X), rt.anchoredPosition.X);
            Assert.Equal(MathF.Round(rt.anchoredPosition.Y), rt.anchoredPosition.Y);
        }
        Assert.Equal(new Vector2(10, 3), rt.anchoredPosition);
    }

    /// <summary>
    /// Fast takes the shorter way round: 0 to 270 turns by -90, 350 to 10 turns by +20 and ends at
    /// 370, and 0 to 360 does not move. FastBeyond360 turns by the full amount, and the two add
    /// modes treat the argument as an offset, as in 30 - 360 = -330. Angles are expected as
    /// written, not wrapped into 0 to 360.
    /// </summary>
    public static TheoryData<RotateMode, Vector3, Vector3, Vector3, Vector3> RotationCases() => new()
    {
        // mode, start, argument, expected halfway, expected end (linear)
        { RotateMode.FastBeyond360, Vector3.Zero, new Vector3(0, -360, 0), new Vector3(0, -180, 0), new Vector3(0, -360, 0) },
        { RotateMode.FastBeyond360, Vector3.Zero, new Vector3(0, 0, 360), new Vector3(0, 0, 180), new Vector3(0, 0, 360) },
        { RotateMode.Fast, Vector3.Zero, new Vector3(0, 0, 270), new Vector3(0, 0, -45), new Vector3(0, 0, -90) },
        { RotateMode.Fast, new Vector3(0, 0, 350), new Vector3(0, 0, 10), new Vector3(0, 0, 360), new Vector3(0, 0, 370) },
        { RotateMode.Fast, Vector3.Zero, new Vector3(0, 0, 360), Vector3.Zero, Vector3.Zero },
        { RotateMode.LocalAxisAdd, new Vector3(0, 0, 30), new Vector3(0, 0, -360), new Vector3(0, 0, -150), new Vector3(0, 0, -330) },
        { RotateMode.WorldAxisAdd, new Vector3(20, 10, 0), new Vector3(0, 90, 0), new Vector3(20, 55, 0), new Vector3(20, 100, 0) },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Rotation_modes_turn_as_named(RotateMode mode, Vector3 start, Vector3 argument, Vector3 half, Vector3 end)
    {
        using var f = new TweenFixture();
        var rt = f.NewObject().transform;
        rt.localEulerAngles = start;
        rt.TweenRotate(argument, 1f, mode).SetEase(Ease.Linear);
        f.host.Step(4);
        Assert.Equal(V(half), V(rt.localEulerAngles), Near);
        f.host.Step(4);
        Assert.Equal(V(end), V(rt.localEulerAngles), Near);
    }

    /// <summary>
    /// The start turns about Z and the added turn is about X, so the order of the two matters and
    /// swapping the modes would give a different orientation.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.LocalAxisAdd)]
    [InlineData(RotateMode.WorldAxisAdd)]
    public void Axis_adds_compose_with_the_current_rotation_on_the_named_side(RotateMode mode)
    {
        using var f = new TweenFixture();
        var rt = f.NewObject().transform;
        var start = new Vector3(0, 0, 90);
        var turn = new Vector3(90, 0, 0);
        rt.localEulerAngles = start;
        rt.TweenRotate(turn, 1f, mode).SetEase(Ease.Linear);
        f.host.Step(8);
        var qStart = Quaternion.CreateFromYawPitchRoll(0, 0, MathF.PI / 2);
        var qTurn = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        // Concatenate applies its first argument first. Turning before the start rotation means
        // turning about the object's own axes; turning after it means the fixed outer axes.
        var expected = mode == RotateMode.LocalAxisAdd ? Quaternion.Concatenate(qTurn, qStart) : Quaternion.Concatenate(qStart, qTurn);
        // Angles are stored as X pitch, Y yaw and Z roll in degrees, while the quaternion factory
        // takes yaw, pitch, roll in radians.
        var e = rt.localEulerAngles * Mathf.Deg2Rad;
        var actual = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
        // Different Euler angles can describe the same orientation, so the test compares where
        // each axis ends up instead of the angles.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            Assert.Equal(V(Vector3.Transform(axis, expected)), V(Vector3.Transform(axis, actual)), Near);
        }
    }

    [Fact]
    public void An_endless_incremental_spin_keeps_adding_without_growing_past_a_turn()
    {
        using var f = new TweenFixture();
        var rt = f.NewObject().transform;
        rt.TweenRotate(new Vector3(0, 0, -360), 1.5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // Forty loops take 60 s, and 0.375 s is a quarter of the next 1.5 s loop, so the angle is
        // -90. Plain adding would have reached -14490, where floats lose precision.
        f.Seconds(1.5f * 40 + 0.375f);
        // A quarter into the 41st turn.
        Assert.Equal(-90f, rt.localEulerAngles.Z, 2);
    }

    private static readonly IEqualityComparer<float[]> Near = new NearComparer();

    /// <summary>
    /// Treats arrays as equal when each pair differs by less than 0.001. The length check must come
    /// before Zip, which stops at the shorter array and would ignore missing components. Null
    /// equals nothing, not even null.
    /// </summary>
    private sealed class NearComparer : IEqualityComparer<float[]>
    {
        public bool Equals(float[]? x, float[]? y) =>
            x != null && y != null && x.Length == y.Length && x.Zip(y).All(p => MathF.Abs(p.First - p.Second) < 1e-3f);

        /// <summary>
        /// Nearly equal arrays must share a hash code, and a constant is a simple way to ensure
        /// that.
        /// </summary>
        public int GetHashCode(float[] obj) => 0;
    }

    private static float[] V(Vector2 v) => new[] { v.X, v.Y };
    private static float[] V(Vector3 v) => new[] { v.X, v.Y, v.Z };
    private static float[] C(Color c) => new[] { c.r, c.g, c.b, c.a };
}
