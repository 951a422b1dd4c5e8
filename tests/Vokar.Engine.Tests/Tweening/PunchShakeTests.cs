/*
 * Runs punch and shake tweens frame by frame and watches the transform they move. Each test picks
 * a frame time that divides the tween's duration, so particular frames fall on known moments,
 * above all the last one. The common rule is that the motion leaves the rest pose and ends on it
 * exactly. Further tests cover the direction and back swing of a punch, and the strength limit,
 * fade and seed of a shake. Nothing moves between calls to host.Step, so values read after a step
 * belong to that frame.
 */
using System.Numerics;
using Vokar.Engine.Tweening;

namespace Vokar.Engine.Tests.Tweening;

public class PunchShakeTests
{
    /// <summary>
    /// The names select a case in the switch of the test below; a name without a case there throws.
    /// </summary>
    public static TheoryData<string> Kinds() => new()
    {
        "punchPosition", "punchAnchorPos", "punchScale", "punchRotation",
        "shakePosition", "shakeAnchorPos", "shakeScale", "shakeRotation",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Punch_and_shake_move_away_and_return_exactly_to_rest(string kind)
    {
        using var f = new TweenFixture(frameTime: 1f / 60f);
        var rt = f.NewObject().transform;
        // Position and rotation start away from zero, so a tween that ends at zero instead of at
        // its starting pose is caught.
        rt.anchoredPosition = new Vector2(12, -7);
        rt.localScale = new Vector3(1, 1, 1);
        rt.localEulerAngles = new Vector3(0, 0, 15);
        Func<Vector3> read;
        Tween tween;
        switch (kind)
        {
            case "punchPosition": read = () => rt.localPosition; tween = rt.TweenPunchPosition(new Vector3(30, 0, 0), 0.5f); break;
            case "punchAnchorPos": read = () => new Vector3(rt.anchoredPosition, 0); tween = rt.TweenPunchAnchorPos(new Vector2(-200, 150), 0.25f); break;
            case "punchScale": read = () => rt.localScale; tween = rt.TweenPunchScale(new Vector3(-0.25f), 0.5f, 5); break;
            case "punchRotation": read = () => rt.localEulerAngles; tween = rt.TweenPunchRotation(new Vector3(0, 0, 360), 0.5f); break;
            case "shakePosition": read = () => rt.localPosition; tween = rt.TweenShakePosition(20f, 0.5f); break;
            case "shakeAnchorPos": read = () => new Vector3(rt.anchoredPosition, 0); tween = rt.TweenShakeAnchorPos(new Vector2(10, 5), 0.5f); break;
            case "shakeScale": read = () => rt.localScale; tween = rt.TweenShakeScale(1f, 0.5f, 10, 90f); break;
            case "shakeRotation": read = () => rt.localEulerAngles; tween = rt.TweenShakeRotation(new Vector3(0, 5, 15), 0.25f, 10, 90f); break;
            default: throw new ArgumentException(kind);
        }
        // Read before the first step, so this is the pose that the tween must come back to.
        var rest = read();
        var farthest = 0f;
        var completed = 0;
        tween.OnComplete(() => completed++);
        // 120 frames are 2 seconds, four times the longest duration used, so a tween that does not
        // complete fails the count below instead of looping on.
        for (var i = 0; i < 120 && completed == 0; i++)
        {
            f.host.Step();
            farthest = MathF.Max(farthest, (read() - rest).Length());
        }
        Assert.Equal(1, completed);
        Assert.True(farthest > 0.1f, $"{kind}: moved only {farthest}");
        // There is no tolerance: leftover float drift from adding and removing offsets would fail
        // here.
        Assert.Equal(rest, read());
        Assert.False(tween.isActive);
    }

    [Fact]
    public void Punch_swings_towards_the_punch_first_and_elasticity_limits_the_back_swing()
    {
        // 100 steps of 0.01 s cover the punch of one second, so the last step lands on its end.
        using var f = new TweenFixture(frameTime: 1f / 100f);
        var stiff = f.NewObject("stiff").transform;
        var elastic = f.NewObject("elastic").transform;
        stiff.TweenPunchAnchorPos(new Vector2(100, 0), 1f, vibrato: 3, elasticity: 0f);
        elastic.TweenPunchAnchorPos(new Vector2(100, 0), 1f, vibrato: 3, elasticity: 1f);
        // Both minimums start at the rest value 0, so a result of 0 means that no frame went below
        // rest.
        float stiffMin = 0, elasticMin = 0, firstMax = 0;
        for (var i = 0; i < 100; i++)
        {
            f.host.Step();
            stiffMin = MathF.Min(stiffMin, stiff.anchoredPosition.X);
            elasticMin = MathF.Min(elasticMin, elastic.anchoredPosition.X);
            // Covers the first 0.17 s, in which the swing towards the punch must already pass 80
            // of its 100 units.
            if (i < 17) firstMax = MathF.Max(firstMax, elastic.anchoredPosition.X);
        }
        Assert.Equal(0f, stiffMin);
        Assert.True(elasticMin < -50f, $"elastic back swing {elasticMin}");
        Assert.True(firstMax > 80f, $"first swing {firstMax}");
        Assert.Equal(Vector2.Zero, elastic.anchoredPosition);
    }

    [Fact]
    public void Shake_stays_within_strength_fades_out_and_repeats_with_the_same_seed()
    {
        // Each call has its own fixture, so two runs have no random state in common and equal
        // paths come from the seed alone.
        static List<Vector2> Path(int seed, bool fadeOut)
        {
            using var f = new TweenFixture(frameTime: 1f / 100f);
            // Set before the tween is made, so the seed governs the offsets whenever they are
            // drawn.
            f.tweens.SetRandomSeed(seed);
            var rt = f.NewObject().transform;
            rt.anchoredPosition = Vector2.Zero;
            rt.TweenShakeAnchorPos(new Vector2(10, 4), 1f, vibrato: 10, randomness: 90f, fadeOut: fadeOut);
            var path = new List<Vector2>();
            for (var i = 0; i < 100; i++)
            {
                f.host.Step();
                path.Add(rt.anchoredPosition);
            }
            return path;
        }

        var a = Path(7, fadeOut: true);
        Assert.Equal(a, Path(7, fadeOut: true));
        Assert.NotEqual(a, Path(8, fadeOut: true));
        // The strength holds for each axis by itself, 10 for X and 4 for Y, with a little room for
        // float error.
        Assert.All(a, p => Assert.True(MathF.Abs(p.X) <= 10.001f && MathF.Abs(p.Y) <= 4.001f, p.ToString()));
        Assert.Equal(Vector2.Zero, a[^1]);

        // The upper index is excluded, so a range up to 99 leaves out the final frame, where the
        // shake is back at rest.
        static float Peak(List<Vector2> path, int from, int to) => path.Skip(from).Take(to - from).Max(p => MathF.Abs(p.X));
        var faded = Peak(a, 70, 99);
        Assert.True(faded < Peak(a, 0, 30), "fade-out shrinks the late offsets");
        // From 0.71 s on, the limit is 10 * 0.4 + 0.01 = 4.01, so the fade must have removed about
        // 60 percent of the strength by then.
        Assert.True(faded <= 10f * 0.4f + 0.01f, $"late peak {faded}");
        // The same seed without the fade, so the larger late peak can be put down to the fade
        // alone.
        var steady = Path(7, fadeOut: false);
        Assert.True(Peak(steady, 70, 99) > faded);
    }

    [Fact]
    public void Shake_at_zero_randomness_alternates_sides_at_full_strength()
    {
        using var f = new TweenFixture(frameTime: 1f / 110f);
        var rt = f.NewObject().transform;
        rt.anchoredPosition = Vector2.Zero;
        // Ten offsets at 1/11, 2/11, ... of the duration; the frame step lands on each of them.
        rt.TweenShakeAnchorPos(new Vector2(8, 0), 1f, vibrato: 10, randomness: 0f, fadeOut: false);
        var keys = new List<float>();
        for (var i = 1; i <= 110; i++)
        {
            f.host.Step();
            // Every tenth frame is a multiple of 10/110 = 1/11 s. Frame 110 is skipped because the
            // shake has returned to rest there, which leaves ten offsets.
            if (i % 10 == 0 && i < 110) keys.Add(rt.anchoredPosition.X);
        }
        Assert.Equal(10, keys.Count);
        Assert.All(keys, k => Assert.Equal(8f, MathF.Abs(k), 2));
        // The sign test would also pass for two zeros; the size check above rules that out.
        for (var i = 1; i < keys.Count; i++) Assert.True(MathF.Sign(keys[i]) == -MathF.Sign(keys[i - 1]));
    }
}
