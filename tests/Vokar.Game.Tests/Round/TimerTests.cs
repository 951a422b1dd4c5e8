/*
 * Checks the round timer frame by frame: counting up and down, pausing, extra time, synchronising,
 * and the label and ring that display it. Each test sets a turn with ResetTime, starts it with
 * Begin and steps the host, whose 1/64 s frames add up exactly, so times can be compared without
 * tolerance. The constructor's handlers record the class-wide time-up and pause events. A turn
 * does not end at its target but a quarter of a second later, and many of the expected numbers
 * follow from that.
 */
using System.Numerics;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Timer = Quillmaren.Games.Vokar.Timer;

namespace Vokar.Game.Tests.Round;

public sealed class TimerTests : IDisposable
{
    private readonly RoundStage stage;
    private Timer timer = null!;
    /// <summary>
    /// Counts the time-up events rather than noting that one came, so a second announcement is
    /// caught.
    /// </summary>
    private int timesUp;
    private readonly List<bool> pauses = new();

    public TimerTests()
    {
        stage = new RoundStage(scene =>
        {
            var go = scene.CreateObject("Timer");
            var label = new GameObject("Label", go).AddComponent<Text>();
            timer = go.AddComponent<Timer>();
            timer.textTimer = label;
        });
        Timer.OnTimesUp += () => timesUp++;
        Timer.OnTimerPause += p => pauses.Add(p);
    }

    public void Dispose() => stage.Dispose();

    private HeadlessHost host => stage.host;
    private string label => timer.textTimer!.text;

    [Fact]
    public void ACountDownEndsOnceOnTheFirstFramePastTheGracePeriodAndReadsZero()
    {
        Assert.Equal("00:00", label);
        // Set before ResetTime, which writes the label at once: a count-down starts at the full
        // 02:00, not at 00:00.
        timer.increasing = false;
        timer.ResetTime(120);
        Assert.Equal("02:00", label);
        timer.Begin();
        host.Step(RoundStage.Frames(120f) + 1);
        Assert.Equal("00:00", label); // inside the grace period
        Assert.Equal(0, timesUp);
        // 7,681 frames have run; these 14 make 7,695, and the next one reaches 7,696, which is
        // 120.25 s.
        host.Step(RoundStage.Frames(120.25f) - RoundStage.Frames(120f) - 2);
        Assert.Equal(0, timesUp); // one frame short of 120.25 s
        host.Step();
        Assert.Equal(1, timesUp);
        Assert.False(timer.timing);
        // The time is held at the target when the turn ends, so the grace period does not show in
        // it and Stop returns 0 seconds left.
        Assert.Equal(120f, timer.GetTime());
        Assert.Equal("00:00", label);
        host.Step(200);
        Assert.Equal(1, timesUp);
        Assert.Equal(0f, timer.Stop());
    }

    [Fact]
    public void ACountUpShowsTheElapsedMinutesAndSeconds()
    {
        timer.ResetTime(300);
        timer.Begin();
        host.Step(RoundStage.Frames(61.5f));
        Assert.Equal("01:01", label);
        // Stop returns the time left, 238.5 s, while GetTime goes on giving the elapsed 61.5 s.
        Assert.Equal(300f - 61.5f, timer.Stop());
        host.Step(100);
        Assert.Equal(61.5f, timer.GetTime());
    }

    [Fact]
    public void PauseAnnouncesItselfEvenWhenIdleAndHoldsTheClockUntilResumed()
    {
        timer.Pause(true);
        Assert.Equal(new[] { true }, pauses);
        // The pause was set before the turn existed, and neither ResetTime nor Begin lifts it:
        // after 30 s a 10 s turn has not moved.
        timer.ResetTime(10);
        timer.Begin();
        host.Step(RoundStage.Frames(30f));
        Assert.Equal(0f, timer.GetTime());
        Assert.Equal(0, timesUp);
        timer.Pause(false);
        host.Step(RoundStage.Frames(2f));
        Assert.Equal(2f, timer.GetTime());
        Assert.Equal(new[] { true, false }, pauses);
    }

    // A turn of 1 s: 58 frames leave 0.09375 s, 67 frames are 0.046875 s into the grace period.
    [Theory]
    [InlineData(58, true, false, 16)]
    [InlineData(67, true, true, 16)]
    [InlineData(58, false, false, 0)]
    public void ExtraTimeArrivesAfterAQuarterSecondWithTheEffectAndAtOnceWithout(int framesPlayed, bool withEffect, bool endsFirst,
        int framesUntilAdded)
    {
        timer.increasing = false;
        timer.ResetTime(1f);
        timer.Begin();
        host.Step(framesPlayed);
        // With the effect the time arrives 16 frames later. From frame 58 that is frame 74, before
        // the turn ends at frame 80 (1.25 s), so play goes on. From frame 67 it is frame 83, so
        // time-up comes first and the added time does not revive the turn.
        timer.AddExtraTime(10f, withEffect);
        if (framesUntilAdded > 0)
        {
            host.Step(framesUntilAdded - 1);
            Assert.Equal(1f, timer.GetTargetTime());
            host.Step();
        }
        Assert.Equal(11f, timer.GetTargetTime());
        Assert.Equal(endsFirst ? 1 : 0, timesUp);
        Assert.Equal(!endsFirst, timer.timing);
        host.Step(RoundStage.Frames(1f));
        Assert.Equal(endsFirst ? 1 : 0, timesUp);
        // The count-down reads the lengthened turn (more than eight seconds left), not 00:00.
        if (!endsFirst) Assert.Equal($"00:{(int)MathF.Floor(11f - timer.GetTime()):00}", label);
        // Guards the label check above: after the extra second about 8.8 s or 9.1 s remain,
        // depending on the case.
        if (!endsFirst) Assert.True(11f - timer.GetTime() > 8f);
    }

    [Fact]
    public void TheExtraTimeEffectPunchesAndSpinsTheLabelAFullTurnAndLeavesItAsItWas()
    {
        timer.ResetTime(60f);
        timer.Begin();
        timer.AddExtraTime(5f, true);
        var t = timer.textTimer!.transform;
        // A quarter of a second is midway through the effect; after about 0.55 s it has finished.
        // The angle then reads -360 rather than 0, which is the same orientation.
        host.Step(RoundStage.Frames(0.25f));
        Assert.NotEqual(0f, t.localEulerAngles.Y);
        Assert.NotEqual(Vector3.One, t.localScale);
        host.Step(RoundStage.Frames(0.3f));
        Assert.Equal(-360f, t.localEulerAngles.Y, 3);
        Assert.Equal(1f, t.localScale.X, 3);
        Assert.Equal(65f, timer.GetTargetTime());
    }

    /// <summary>
    /// Traces the three frames after a sync: the first sets 30 s, the second starts the clock
    /// without advancing it, and the third adds one frame. A timer that was idle ends up running as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SyncHoldsTheClockForAFrameSetsTheTimeAtItsEndAndRunsAgainAFrameLater(bool running)
    {
        timer.ResetTime(120f);
        if (running) timer.Begin();
        host.Step(10);
        timer.SyncElapsedTime(30f);
        Assert.False(timer.timing);
        host.Step();
        Assert.Equal(30f, timer.GetTime());
        Assert.False(timer.timing);
        host.Step();
        Assert.Equal(30f, timer.GetTime());
        Assert.True(timer.timing);
        host.Step();
        Assert.Equal(30f + RoundStage.Frame, timer.GetTime());
    }

    [Fact]
    public void TheBadgesRingEmptiesWithTheTimeLeftAndTurnsToTheWarningColourInTheLastSeconds()
    {
        Timer badge = null!;
        // The badge needs a stage of its own because TimerBuilder creates its timer together with
        // the ring; the stage is disposed when the test ends.
        using var other = new RoundStage(scene => badge = TimerBuilder.Build(scene.CreateObject("HUD")));
        var ring = badge.GetComponent<TimerRing>()!;
        badge.increasing = false;
        badge.ResetTime(40f);
        badge.Begin();
        other.host.Step();
        Assert.Equal(1f, ring.fill!.fillAmount, 2);
        Assert.False(ring.warning);
        Assert.Equal(ring.normalColor, ring.fill.outlineColor);
        other.host.Step(RoundStage.Frames(30f));
        // One frame plus 30 s leaves about 9.98 of 40 s, which is a quarter of the ring and,
        // rounded down, 00:09.
        Assert.Equal(0.25f, ring.fill.fillAmount, 2);
        Assert.True(ring.warning);
        Assert.Equal(ring.warningColor, ring.fill.outlineColor);
        Assert.Equal(ring.warningColor, badge.textTimer!.color);
        Assert.Equal("00:09", badge.textTimer.text);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.99 stays at 00:59. Minutes run past 59 without turning
    /// into hours, and a negative time, which a count-down reaches in its grace period, reads as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(125f, "02:05")]
    [InlineData(3600f, "60:00")]
    [InlineData(-0.2f, "00:00")]
    public void TheLabelFormatIsWholeMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, Timer.FormatMinutesSeconds(seconds));
}
