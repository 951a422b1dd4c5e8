/*
 * Exercises tween timing on a headless runtime whose frames last exactly 1/8 s, so expected values
 * follow from counting frames. Most tests build a linear counter on a Box, step the host, then
 * compare the value, the active state and the callbacks seen so far. The others use delayed calls,
 * component hooks or routines to pin the order of work inside a frame. Each test owns its fixture
 * and disposes it at the end, so no tween carries over to another test.
 */
using Vokar.Engine.Tweening;

namespace Vokar.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Linear easing makes the expected value plain arithmetic: from 0 to 10 over 1 s, each frame
    /// adds 1.25. The box is also passed as the tween's target, which is what lets Kill and
    /// IsTweening find the tween by box.
    /// </summary>
    private static FloatTweener Counter(TweenFixture f, Box box, float to, float duration) =>
        f.tweens.To(() => box.value, v => box.value = v, to, duration, box).SetEase(Ease.Linear);

    /// <summary>
    /// Has to be a class: the getter, the setter and the target must all refer to one shared
    /// instance.
    /// </summary>
    private sealed class Box
    {
        public float value;
    }

    [Fact]
    public void A_tween_advances_from_the_frame_after_it_was_created_and_lands_on_its_end()
    {
        using var f = new TweenFixture();
        var box = new Box();
        var completed = 0;
        var tween = Counter(f, box, 10f, 1f).OnComplete(() => completed++);
        Assert.Equal(0f, box.value);
        // Four frames of 0.125 s are half of the 1 s duration, hence 5.
        f.host.Step(4); // 0.5 s
        Assert.Equal(5f, box.value, 4);
        Assert.True(tween.isPlaying);
        f.host.Step(4);
        Assert.Equal(10f, box.value);
        Assert.Equal(1, completed);
        Assert.False(tween.isActive);
        // Steps past the end to show that completion is reported once and not again on later
        // frames.
        f.host.Step(4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Delay_waits_and_start_value_is_read_when_it_ends()
    {
        using var f = new TweenFixture();
        var box = new Box();
        // Like a press pulse: up to 2 over 0.5 s, then back to 1 after 0.5 s; the second must start from 2.
        Counter(f, box, 2f, 0.5f);
        // The start value must be read when the delay ends, not at creation. At creation the box
        // holds 0, and a tween from 0 to 1 would make the value drop from 2 to 0 at the handover.
        var back = Counter(f, box, 1f, 0.5f).SetDelay(0.5f);
        f.host.Step(3);
        Assert.False(back.isStarted);
        Assert.Equal(1.5f, box.value, 4);
        // This fourth frame ends at 0.5 s, where the first tween writes 2 and the second one
        // starts. The first was created earlier and is updated first, so the second reads 2 rather
        // than 1.5.
        f.host.Step();
        Assert.Equal(2f, box.value);
        Assert.Equal(2f, back.startValue);
        f.host.Step(2);
        Assert.Equal(1.5f, box.value, 4);
        f.host.Step(2);
        Assert.Equal(1f, box.value);
    }

    /// <summary>
    /// Restart begins each loop at 0, Yoyo runs every second loop backwards, and Incremental starts
    /// each loop where the last one ended. At 1.25 s a Yoyo is a quarter into its way back, so 10 -
    /// 2.5 = 7.5; at 1.5 s an Incremental stands at 10 + 5 = 15. A Yoyo with an even loop count
    /// ends at 0, with an odd count at 10. A count of -1 never ends by itself.
    /// </summary>
    public static TheoryData<LoopType, int, float, float, bool> LoopCases() => new()
    {
        // loop type, loops, seconds stepped, expected value (linear 0 -> 10 over 1 s), still active
        { LoopType.Restart, 3, 1.5f, 5f, true },
        { LoopType.Restart, 3, 2.25f, 2.5f, true },
        { LoopType.Restart, 3, 3f, 10f, false },
        { LoopType.Yoyo, 2, 0.5f, 5f, true },
        { LoopType.Yoyo, 2, 1.25f, 7.5f, true },
        { LoopType.Yoyo, 2, 2f, 0f, false },
        { LoopType.Yoyo, 3, 3f, 10f, false },
        { LoopType.Incremental, 3, 1.5f, 15f, true },
        { LoopType.Incremental, 3, 3f, 30f, false },
        { LoopType.Restart, -1, 10.25f, 2.5f, true },
        { LoopType.Yoyo, -1, 11.25f, 7.5f, true },
        { LoopType.Incremental, -1, 4.5f, 45f, true },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_play_each_repetition_as_their_type_says(LoopType type, int loops, float seconds, float expected, bool active)
    {
        using var f = new TweenFixture();
        var box = new Box();
        var steps = 0;
        var tween = Counter(f, box, 10f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++);
        f.Seconds(seconds);
        Assert.Equal(expected, box.value, 3);
        Assert.Equal(active, tween.isActive);
        // One step callback is due per finished loop, the last one included: 2.25 s gives 2 and 3
        // s gives 3. The small addend keeps a time just under a whole second from being floored
        // one too low.
        Assert.Equal((int)Math.Floor(seconds + 1e-4), steps);
    }

    [Fact]
    public void Same_frame_completions_run_in_scheduling_order_not_delay_order()
    {
        using var f = new TweenFixture();
        var order = new List<string>();
        // All three fall due in the frame ending at 0.375 s.
        f.tweens.DelayedCall(0.375f, () => order.Add("a"));
        f.tweens.DelayedCall(0.25f + 0.0625f, () => order.Add("b"));
        f.tweens.DelayedCall(0.3f, () => order.Add("c"));
        // Two frames reach 0.25 s, which is short of all three delays. The next frame covers them
        // all, and sorting by delay would give c, b, a instead.
        f.host.Step(2);
        Assert.Empty(order);
        f.host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, order);
    }

    /// <summary>
    /// At 0.5 s both normal0 and high1 fall due, and normal0 was scheduled one loop pass earlier,
    /// so it must run first. The same holds for normal1 and high2 at 1 s, and for normal2 and close
    /// at 1.5 s.
    /// </summary>
    [Fact]
    public void Flash_style_schedule_runs_the_earlier_scheduled_call_first_at_each_shared_time()
    {
        using var f = new TweenFixture();
        var log = new List<string>();
        const float d = 0.5f;
        for (var i = 0; i < 3; i++)
        {
            // Closures share the for variable, so without this copy each call would log the value
            // 3 left after the loop.
            var n = i;
            f.tweens.DelayedCall(i * d, () => log.Add($"high{n}"));
            f.tweens.DelayedCall((i + 1) * d, () => log.Add($"normal{n}"));
        }
        f.tweens.DelayedCall(3 * d, () => log.Add("close"));
        f.Seconds(2f);
        Assert.Equal(new[] { "high0", "normal0", "high1", "normal1", "high2", "normal2", "close" }, log);
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_next_frame_on_the_same_clock()
    {
        using var f = new TweenFixture();
        var fired = new List<(string what, int frame)>();
        f.tweens.DelayedCall(0.25f, () =>
        {
            fired.Add(("first", f.runtime.time.frameCount));
            f.tweens.DelayedCall(0f, () => fired.Add(("zero", f.runtime.time.frameCount)));
            // The delay counts from the frame of the outer callback: two frames after frame 2 is
            // frame 4. Counting from the next frame would give 5.
            f.tweens.DelayedCall(0.25f, () => fired.Add(("chained", f.runtime.time.frameCount)));
        });
        f.host.Step(6);
        // first at 0.25 s (frame 2); the zero-delay one a frame later, not lost; the chained one 0.25 s after first.
        Assert.Equal(new[] { ("first", 2), ("zero", 3), ("chained", 4) }, fired);
    }

    [Fact]
    public void A_delayed_call_made_during_update_fires_after_exactly_its_delay()
    {
        using var f = new TweenFixture();
        var hook = f.NewObject().AddComponent<UpdateHook>();
        // Starting at -1 makes the final difference wrong if either callback fails to run.
        double created = -1, fired = -1;
        f.host.Step(3);
        // The hook runs in the Update of the fourth frame. If the new call were charged for the
        // frame it was made in, it would fire after 0.375 s instead of 0.5 s.
        hook.once = () =>
        {
            created = f.runtime.time.gameTimePrecise;
            f.tweens.DelayedCall(0.5f, () => fired = f.runtime.time.gameTimePrecise);
        };
        f.host.Step(10);
        Assert.Equal(0.5, fired - created, 6);
    }

    [Fact]
    public void Zero_length_tween_made_during_update_applies_before_the_frame_ends()
    {
        using var f = new TweenFixture();
        var go = f.NewObject();
        var hook = go.AddComponent<UpdateHook>();
        var rt = go.transform;
        var seenInLateFrame = 0f;
        hook.once = () => rt.TweenScale(0.5f, 0f);
        // The probe is added after the fixture has fetched the tween manager, and the test relies
        // on it ticking later in the same frame. It would read the untouched scale of 1 if the
        // tween waited for the next frame.
        f.runtime.AddSystem(new Probe(() => seenInLateFrame = rt.localScale.X));
        f.host.Step();
        Assert.Equal(0.5f, seenInLateFrame);
    }

    private sealed class Probe(Action tick) : IRuntimeSystem
    {
        public void Tick(FrameTime time) => tick();
        public void OnDestroyed(object target) { }
    }

    [Fact]
    public void Kill_stops_where_it_stands_and_kill_with_complete_jumps_to_the_end()
    {
        using var f = new TweenFixture();
        var a = new Box();
        var b = new Box();
        var events = new List<string>();
        // The shared event list records the order across both tweens: a plain kill reports only
        // the kill, while a completing kill reports completion first and then the kill.
        var ta = Counter(f, a, 10f, 1f).OnComplete(() => events.Add("a done")).OnKill(() => events.Add("a killed"));
        var tb = Counter(f, b, 10f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => events.Add("b done")).OnKill(() => events.Add("b killed"));
        f.host.Step(2);
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(2.5f, a.value, 4);
        Assert.Equal(10f, b.value); // the last of three yoyo loops ends at the end value
        Assert.Equal(new[] { "a killed", "b done", "b killed" }, events);
        // Killing a dead tween again must do nothing, even with completion requested, so neither
        // the value nor the event count may move.
        ta.Kill(true);
        f.host.Step(8);
        Assert.Equal(2.5f, a.value, 4);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void Complete_ends_an_endless_tween_and_kill_by_target_reaches_only_that_target()
    {
        using var f = new TweenFixture();
        var a = new Box();
        var b = new Box();
        var endless = Counter(f, a, 10f, 1f).SetLoops(-1, LoopType.Yoyo);
        var other = Counter(f, b, 10f, 1f);
        f.host.Step(3);
        // An endless tween has no last loop to jump to, so Complete puts it on its end value, 10.
        endless.Complete();
        Assert.False(endless.isActive);
        Assert.Equal(10f, a.value);

        Counter(f, a, 20f, 1f);
        Counter(f, a, 30f, 1f).SetDelay(5f);
        // The count of 2 includes the tween still waiting out its 5 s delay, but not the endless
        // one that already ended.
        Assert.Equal(2, f.tweens.Kill(a, complete: true));
        Assert.Equal(30f, a.value); // completed in creation order, the later one last
        Assert.True(other.isActive);
        Assert.False(f.tweens.IsTweening(a));
    }

    [Fact]
    public void Pause_freezes_and_play_resumes_from_the_same_point()
    {
        using var f = new TweenFixture();
        var box = new Box();
        var tween = Counter(f, box, 10f, 1f);
        f.host.Step(2);
        tween.Pause();
        Assert.False(tween.isPlaying);
        // The half second spent paused must not count: the value holds at 2.5 and two more frames
        // bring it to 5.
        f.host.Step(4);
        Assert.Equal(2.5f, box.value, 4);
        tween.Play();
        f.host.Step(2);
        Assert.Equal(5f, box.value, 4);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_is_frozen()
    {
        using var f = new TweenFixture();
        var scaled = new Box();
        var unscaled = new Box();
        Counter(f, scaled, 10f, 1f);
        Counter(f, unscaled, 10f, 1f).SetUnscaledTime();
        f.runtime.time.timeScale = 0f;
        f.host.Step(4);
        Assert.Equal(0f, scaled.value);
        Assert.Equal(5f, unscaled.value, 4);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_without_completing_them()
    {
        using var f = new TweenFixture();
        var go = f.NewObject("tile");
        var graphic = go.AddComponent<PlainGraphic>();
        var rt = go.transform;
        var completed = 0;
        var killed = 0;
        // Ties three tweens to one object by different targets: its transform, its graphic
        // component and the object itself. Destroying the object must reach them all.
        rt.TweenScale(2f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        graphic.TweenFade(0f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        f.tweens.To(() => 0f, _ => { }, 1f, 1f, go).OnComplete(() => completed++).OnKill(() => killed++);
        var bystander = f.NewObject("other").transform.TweenScale(2f, 1f);
        f.host.Step(2);
        Component.Destroy(go);
        f.host.Step(10);
        Assert.Equal(0, completed);
        Assert.Equal(3, killed);
        Assert.True(go.destroyed);
        Assert.False(bystander.isActive); // completed normally
        Assert.Equal(2f, bystander.target is RectTransform other ? other.localScale.X : 0f);

        // Tweening a destroyed object's transform returns a tween that is already inactive and
        // leaves a log line, so callers can still chain on the result.
        var late = rt.TweenScale(3f, 1f);
        Assert.False(late.isActive);
        Assert.True(f.host.log.Contains("destroyed"));
    }

    [Fact]
    public void A_routine_waits_for_a_tween_and_a_kill_also_ends_the_wait()
    {
        using var f = new TweenFixture();
        var runner = f.NewObject().AddComponent<RoutineRunner>();
        var box = new Box();
        var resumed = new List<(string, int)>();
        var finishing = Counter(f, box, 1f, 0.5f);
        // Lasts 10 s, far beyond the eight frames stepped here, so only the kill can end the
        // second wait.
        var killedLater = f.tweens.Virtual(0f, 1f, 10f, _ => { });
        runner.Run(Waiting());
        f.host.Step(6);
        killedLater.Kill();
        f.host.Step(2);
        // The tween completes in frame 4's tick; routines resume before ticks, so in frame 5.
        Assert.Equal(new[] { ("finished", 5), ("killed", 7) }, resumed);

        System.Collections.IEnumerator Waiting()
        {
            yield return finishing;
            resumed.Add(("finished", f.runtime.time.frameCount));
            yield return killedLater.WaitForCompletion();
            resumed.Add(("killed", f.runtime.time.frameCount));
        }
    }

    [Fact]
    public void A_failing_setter_kills_only_its_tween_with_a_log_line()
    {
        using var f = new TweenFixture();
        var box = new Box();
        // Created before the good tween, so its exception comes first in the frame and must not
        // stop the ones after it.
        var bad = f.tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var good = Counter(f, box, 10f, 1f);
        f.host.Step(2);
        Assert.False(bad.isActive);
        Assert.True(good.isActive);
        Assert.Equal(2.5f, box.value, 4);
        Assert.True(f.host.log.Contains("boom"));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var f = new TweenFixture();
        // Makes 100 endless tweens of mixed kinds and loop types, so that vector, rotation, shake,
        // punch and plain float updates are all measured.
        for (var i = 0; i < 20; i++)
        {
            var rt = f.NewObject($"o{i}").transform;
            rt.TweenAnchorPos(new System.Numerics.Vector2(100, 50), 2f).SetLoops(-1, LoopType.Yoyo);
            rt.TweenRotate(new System.Numerics.Vector3(0, 0, -360), 1.5f, RotateMode.LocalAxisAdd).SetLoops(-1, LoopType.Incremental);
            rt.TweenShakeScale(0.5f, 1f).SetLoops(-1);
            rt.TweenPunchPosition(new System.Numerics.Vector3(10, 0, 0), 1f).SetLoops(-1);
            f.tweens.Virtual(0f, 1f, 1f, _ => { }).SetEase(Ease.OutElastic).SetLoops(-1);
        }
        // Past every tween's first loop, so restarts and yoyo turns are part of the steady state measured.
        f.host.Step(200);
        var time = f.runtime.time;
        Assert.Equal(0, Allocations.Least(() =>
        {
            // Ticks the manager directly, which leaves the rest of the frame out of the
            // measurement.
            for (var i = 0; i < 200; i++) f.tweens.Tick(time);
        }));
    }
}
