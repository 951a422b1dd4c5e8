/*
 * Builds sequences of tweens, pauses and callbacks and checks what they do at exact moments. The
 * fixture's default frame is 0.125 s, so eight calls to Step make a second and the expected values
 * can be worked out by hand. Tweens are created on a transform and handed to the sequence before
 * they have run; from then on the sequence starts, repeats, completes or kills them. The last test
 * shows a routine waiting on a sequence, and that a tween already under way is not taken in.
 */
using System.Numerics;
using Vokar.Engine.Tweening;

namespace Vokar.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_insert_interval_and_callbacks_follow_the_timeline()
    {
        using var f = new TweenFixture();
        var rt = f.NewObject().transform;
        rt.anchoredPosition = Vector2.Zero;
        var log = new List<(string, double)>();
        double Now() => f.runtime.time.gameTimePrecise;
        // Append places an item at the current end and Join at the start of the item before it.
        // The joined tween outlasts the scale, so it moves the end to 1 and the next callback
        // falls there.
        var s = f.tweens.Sequence(rt)
            .Append(rt.TweenScale(2f, 0.5f).SetEase(Ease.Linear))                  // 0 .. 0.5
            .Join(rt.TweenAnchorPosX(100f, 1f).SetEase(Ease.Linear))               // 0 .. 1
            .AppendCallback(() => log.Add(("after both", Now())))                   // 1
            .AppendInterval(0.25f)                                                  // 1 .. 1.25
            .Append(rt.TweenScale(1f, 0.5f).SetEase(Ease.Linear))                  // 1.25 .. 1.75
            .InsertCallback(0.25f, () => log.Add(("early", Now())))
            .OnComplete(() => log.Add(("done", Now())));
        Assert.Equal(1.75f, s.duration, 5);

        f.host.Step(2); // 0.25
        // Halfway through the first scale, 1 + (2 - 1) * 0.5 = 1.5, while the joined move has done
        // a quarter of its 100 units.
        Assert.Equal(1.5f, rt.localScale.X, 4);
        Assert.Equal(25f, rt.anchoredPosition.X, 3);
        f.host.Step(6); // 1.0
        Assert.Equal(2f, rt.localScale.X, 4);
        Assert.Equal(100f, rt.anchoredPosition.X, 3);
        f.host.Step(4); // 1.5: the second scale starts from 2, read when it starts
        Assert.Equal(1.5f, rt.localScale.X, 4);
        f.host.Step(2);
        Assert.Equal(1f, rt.localScale.X, 4);
        // Callbacks run by their time, not in the order they were added: "early" was added after
        // "after both".
        Assert.Equal(new[] { ("early", 0.25), ("after both", 1.0), ("done", 1.75) }, log);
        Assert.False(s.isActive);
    }

    [Fact]
    public void A_looping_sequence_replays_from_its_start_values()
    {
        using var f = new TweenFixture();
        var rt = f.NewObject().transform;
        rt.anchoredPosition = Vector2.Zero;
        var calls = 0;
        var s = f.tweens.Sequence(rt)
            .Append(rt.TweenAnchorPosX(100f, 0.5f).SetEase(Ease.Linear))
            .Append(rt.TweenAnchorPosY(50f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        f.host.Step(10); // 1.25 s: a quarter into the second loop
        // Half of the X tween gives 50, and Y is back at 0 because the new loop restores the start
        // values.
        Assert.Equal(new Vector2(50f, 0f), rt.anchoredPosition);
        Assert.Equal(1, calls);
        // 24 steps in all make 3 s, the end of the third loop, with one callback per loop.
        f.host.Step(14); // 3 s
        Assert.Equal(new Vector2(100f, 50f), rt.anchoredPosition);
        Assert.Equal(3, calls);
        Assert.False(s.isActive);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_completing_runs_them_to_the_end_in_order()
    {
        using var f = new TweenFixture();
        var rt = f.NewObject().transform;
        rt.anchoredPosition = Vector2.Zero;
        var first = rt.TweenAnchorPosX(100f, 1f);
        var s = f.tweens.Sequence(rt).Append(first).Append(rt.TweenAnchorPosX(-30f, 1f));
        f.host.Step(2);
        s.Kill();
        Assert.False(first.isActive);
        // The 20 further frames are 2.5 s, long enough for both tweens to have finished, so an
        // unchanged X shows that neither still runs.
        var x = rt.anchoredPosition.X;
        f.host.Step(20);
        Assert.Equal(x, rt.anchoredPosition.X);

        var order = new List<string>();
        var s2 = f.tweens.Sequence()
            .Append(rt.TweenAnchorPosX(10f, 1f).OnComplete(() => order.Add("a")))
            .Append(rt.TweenAnchorPosX(20f, 1f).OnComplete(() => order.Add("b")))
            .OnComplete(() => order.Add("sequence"));
        // No step is taken first: Complete alone runs both tweens to their ends, and their
        // callbacks come before the sequence's own.
        s2.Complete();
        Assert.Equal(20f, rt.anchoredPosition.X);
        Assert.Equal(new[] { "a", "b", "sequence" }, order);
    }

    [Fact]
    public void A_routine_waits_for_a_sequence_and_a_started_tween_is_refused()
    {
        using var f = new TweenFixture();
        var runner = f.NewObject().AddComponent<RoutineRunner>();
        var rt = runner.transform;
        var old = rt.TweenScale(0.5f, 5f);
        // One step starts the tween, which is what makes the sequence refuse it.
        f.host.Step();
        var s = f.tweens.Sequence(rt).AppendInterval(0.5f).Append(old);
        // The length is that of the interval alone, so the refused tween added none of its 5
        // seconds, and the refusal is logged.
        Assert.Equal(0.5f, s.duration);
        Assert.True(f.host.log.Contains("Sequence"));
        var resumedAt = -1;
        runner.Run(Waiting());
        f.host.Step(8);
        // The interval takes 0.5 / 0.125 = 4 frames, numbers 2 to 5.
        Assert.Equal(6, resumedAt); // made in frame 1, done in frame 5's tick, resumed the frame after

        System.Collections.IEnumerator Waiting()
        {
            yield return s;
            resumedAt = f.runtime.time.frameCount;
        }
    }
}
