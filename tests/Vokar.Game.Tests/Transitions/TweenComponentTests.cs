/*
 * Puts the tween components through one shared set of checks in a headless scene that steps 1/64 s
 * at a time. A row of the table adds a component to a fresh object and returns it with a reader
 * that widens the animated property to a 4-vector, so the same test body serves colours, vectors
 * and single floats. Make loads the scene, gives the component common timings and hands the row's
 * tuple to the test. The tests then step the clock, read the live property and compare it with the
 * expected value within a small tolerance.
 */
using System.Numerics;
using Orvandel.TweenExtra;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Transitions;

public sealed class TweenComponentTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so no case sees tweens or
    /// objects left by another.
    /// </summary>
    private readonly TransitionScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>A member set up on a fresh object, with a reader of the property it animates as a 4-vector.</summary>
    public sealed record Member(string name, Func<GameObject, (TweenExtra tween, Func<Vector4> read, Vector4 from, Vector4 to)> make)
    {
        public override string ToString() => name;
    }

    private static Vector4 V(Color c) => new(c.r, c.g, c.b, c.a);
    private static Vector4 V(Vector3 v) => new(v, 0f);
    private static Vector4 V(Vector2 v) => new(v, 0f, 0f);
    private static Vector4 V(float f) => new(f, 0f, 0f, 0f);

    /// <summary>
    /// The table is static, but its lambdas run only when Make calls them, so no component is
    /// created until a scene is loading. Each reader captures the component or object and reads the
    /// property anew on each call.
    /// </summary>
    private static readonly Member[] AllMembers =
    {
        new Member("image colour", go =>
        {
            var t = go.AddComponent<ImageColorTween>();
            t.target = go.AddComponent<Image>();
            (t.from, t.to) = (Color.Hex("#FF0000"), Color.Hex("#0000FF"));
            return (t, () => V(t.target.color), V(t.from), V(t.to));
        }),
        new Member("image fade", go =>
        {
            var t = go.AddComponent<ImageFadeTweenFromTo>();
            t.target = go.AddComponent<Image>();
            (t.from, t.to) = (0.2f, 0.8f);
            // Only alpha is read, so the picture's red, green and blue are not checked here.
            return (t, () => V(t.target.color.a), V(0.2f), V(0.8f));
        }),
        new Member("rotation", go =>
        {
            var t = go.AddComponent<RectTransformRotationTween>();
            // Both angles lie between 0 and 360, so they can be compared directly with the Euler
            // angles read back; halfway is 45.
            t.target = go.transform;
            (t.from, t.to) = (new Vector3(0, 0, 10), new Vector3(0, 0, 80));
            return (t, () => V(go.transform.localEulerAngles), V(t.from), V(t.to));
        }),
        new Member("scale", go =>
        {
            var t = go.AddComponent<RectTransformScaleTween>();
            t.target = go.transform;
            (t.from, t.to) = (new Vector2(0.5f, 0.25f), new Vector2(1f, 2f));
            return (t, () => V(go.transform.localScale), new Vector4(0.5f, 0.25f, 0, 0), new Vector4(1, 2, 0, 0));
        }),
        new Member("size delta", go =>
        {
            var t = go.AddComponent<RectTransformSizeDeltaTween>();
            // The fractional end values would expose rounding to whole units: halfway is (155.25,
            // 210.125).
            t.target = go.transform;
            (t.from, t.to) = (new Vector2(10, 20), new Vector2(300.5f, 400.25f));
            return (t, () => V(go.transform.sizeDelta), V(t.from), V(t.to));
        }),
        new Member("anchored slide", go =>
        {
            var t = go.AddComponent<RectTransformSlideTween>();
            t.target = go.transform;
            (t.from, t.to) = (new Vector2(-640, 0), new Vector2(0.5f, 12.25f));
            return (t, () => V(go.transform.anchoredPosition), V(t.from), V(t.to));
        }),
        new Member("text fade", go =>
        {
            var t = go.AddComponent<TextFadeTween>();
            t.target = go.AddComponent<Text>();
            (t.from, t.to) = (1f, 0f);
            return (t, () => V(t.target.color.a), V(1f), V(0f));
        }),
        new Member("local slide", go =>
        {
            var t = go.AddComponent<TransformSlideTween>();
            t.target = go.transform;
            (t.from, t.to) = (new Vector3(0, -100, 0), new Vector3(20.5f, 40, 1));
            return (t, () => V(go.transform.localPosition), V(t.from), V(t.to));
        }),
    };

    public static TheoryData<Member> Members => new(AllMembers);

    /// <summary>
    /// The distance covers all four components, so a wrong value in a padded one fails as well.
    /// </summary>
    private static void Near(Vector4 expected, Vector4 actual) => Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private (TweenExtra tween, Func<Vector4> read, Vector4 from, Vector4 to) Make(Member member, bool silent = false)
    {
        (TweenExtra tween, Func<Vector4> read, Vector4 from, Vector4 to) made = default;
        // Load runs this callback and then steps one frame, so the timings and the silent flag are
        // set before that first step. The tuple leaves the callback through the captured local.
        s.Load(scene =>
        {
            var go = scene.CreateObject("Target");
            made = member.make(go);
            made.tween.duration = 0.5f;
            made.tween.delay = 0.25f;
            made.tween.easing = Ease.Linear;
            made.tween.silentOnEnable = silent;
        });
        return made;
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void TweenJumpsToFromThenReachesToAfterDelayAndDuration(Member member)
    {
        var (tween, read, from, to) = Make(member);
        // The clock is read before Tween is called, so the times below count from the call: 16
        // frames of delay, then 32 of movement, ending at frame 48.
        var start = s.now;
        tween.Tween();
        s.host.Step();
        // After one frame the delay still has 15 to run, yet the start value must already show.
        Near(from, read());
        s.StepTo(start, 0.25);
        Near(from, read());
        s.StepTo(start, 0.5);
        // At 0.5 s the delay has used 0.25 s and the tween 0.25 of its 0.5 s, so linear easing
        // gives exactly half.
        Near(Vector4.Lerp(from, to, 0.5f), read());
        s.StepTo(start, 0.75);
        Near(to, read());
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void SilentOnEnablePutsTheTargetAtItsEndValue(Member member)
    {
        var (tween, read, _, to) = Make(member, silent: true);
        Near(to, read());
        // Switching off and on with no frame between them enables the component a second time; the
        // end value must survive that too.
        tween.gameObject.SetActive(false);
        tween.gameObject.SetActive(true);
        s.host.Step();
        Near(to, read());
    }

    [Theory]
    [InlineData("image colour", true)]
    [InlineData("rotation", true)]
    [InlineData("anchored slide", true)]
    [InlineData("local slide", true)]
    [InlineData("image fade", false)]
    [InlineData("scale", false)]
    [InlineData("size delta", false)]
    [InlineData("text fade", false)]
    public void LoopingMembersStartOneEndlessTweenHoweverOftenLoopIsCalled(string name, bool loops)
    {
        // Attribute arguments must be constants, so the row is found by its name; a name missing
        // from the table makes First throw.
        var member = AllMembers.First(m => m.name == name);
        var (tween, read, _, _) = Make(member);
        var tweens = s.runtime.Tweens();
        // Counted after Make, so tweens that were already active do not affect the comparisons.
        var before = tweens.activeCount;
        tween.Loop();
        tween.Loop();
        // One delayed pass takes 0.75 s, so a tween that ran only once would be over long before 3
        // s.
        s.host.StepSeconds(3f);
        if (!loops)
        {
            Assert.Null(tween.loopTween);
            Assert.Equal(before, tweens.activeCount);
            return;
        }
        var loop = tween.loopTween!;
        Assert.NotNull(loop);
        Assert.Equal(before + 1, tweens.activeCount);
        Assert.Equal(-1, loop.loops);
        Assert.Equal(LoopType.Yoyo, loop.loopType);

        // Stopping must leave the property where it was, neither finishing the pass nor going back
        // to the start; five more frames would show any movement.
        var where = read();
        tween.StopLoop();
        Assert.Null(tween.loopTween);
        s.host.Step(5);
        Near(where, read());
        Assert.Equal(before, tweens.activeCount);

        // Loops again after a stop, then checks that deactivating the object drops the loop at
        // once, with no frame stepped.
        tween.Loop();
        tween.gameObject.SetActive(false);
        Assert.Null(tween.loopTween);
    }
}
