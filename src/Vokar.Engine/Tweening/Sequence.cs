namespace Vokar.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween: <c>Append</c> places a tween after everything
/// so far, <c>Join</c> starts it with the last placed one, <c>Insert</c> at a time; intervals and callbacks
/// likewise. The sequence drives its tweens itself (they leave the manager's own schedule), keeps them
/// alive until it dies and kills them with it. A tween's length in a sequence is its delay plus its loops
/// (an endless tween counts one loop and keeps playing). Loops replay the timeline from its start
/// (yoyo and incremental play as restart); the sequence's ease is not used. Set a tween's delay and loops
/// before placing it (its length is taken then), and fill the sequence in the creating call: it starts
/// like any tween, in the tick of the frame it was made in.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween tween, double at)> items = new();
    private double lastPlacedAt;
    private int playedLoop;

    internal Sequence()
    {
        ease = Ease.Linear;
    }

    /// <summary>Places a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Insert((float)duration, tween);

    /// <summary>Places a tween to start together with the last placed one.</summary>
    public Sequence Join(Tween tween) => Insert((float)lastPlacedAt, tween);

    /// <summary>Places a tween to start at a time (seconds from the sequence's start, after its delay).</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (!CanTake(tween)) return this;
        var at = Math.Max(0f, float.IsFinite(atTime) ? atTime : 0f);
        tween.sequence = this;
        tween.autoKill = false;
        items.Add((tween, at));
        lastPlacedAt = at;
        var length = tween.delay + tween.duration * Math.Max(1, tween.loops);
        duration = Math.Max(duration, at + length);
        return this;
    }

    /// <summary>Moves the end of the timeline on by some seconds.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f) duration += seconds;
        return this;
    }

    /// <summary>Calls back at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Calls back at a time of the timeline.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (manager == null) return this;
        var call = manager.Add(new DelayedCallTween(0f), target);
        call.onComplete = callback;
        var keepEnd = duration;
        Insert(atTime, call);
        duration = Math.Max(keepEnd, (float)lastPlacedAt);
        return this;
    }

    internal override void Advance(double dt)
    {
        if (!isActive || isPaused || isComplete) return;
        elapsed += dt;
        if (!isStarted)
        {
            if (elapsed + Epsilon < delay) return;
            StartNow();
            if (!isActive) return;
        }
        var t = Math.Max(0.0, elapsed - delay);
        var finished = false;
        int loop;
        double local;
        if (duration <= 0f)
        {
            loop = Math.Max(0, loops - 1);
            local = 0;
            finished = loops >= 0;
        }
        else if (loops >= 0 && t + Epsilon >= (double)duration * loops)
        {
            loop = loops - 1;
            local = duration;
            finished = true;
        }
        else
        {
            loop = (int)Math.Floor(t / duration);
            local = t - (double)loop * duration;
        }
        while (playedLoop < loop && isActive)
        {
            // Play out the loop that just ended, then start the timeline again.
            DriveTo(duration);
            playedLoop++;
            completedLoops = playedLoop;
            onStepComplete?.Invoke();
            for (var i = items.Count - 1; i >= 0; i--) items[i].tween.Rewind();
        }
        if (!isActive) return;
        DriveTo(local);
        onUpdate?.Invoke();
        if (finished && isActive) Finish();
    }

    internal override void Rewind()
    {
        base.Rewind();
        playedLoop = 0;
        for (var i = items.Count - 1; i >= 0; i--) items[i].tween.Rewind();
    }

    private protected override void Startup()
    {
    }

    private protected override void Evaluate(float eased, int cycles)
    {
    }

    private protected override void JumpToEnd()
    {
        foreach (var (tween, _) in items)
        {
            if (tween.isActive && !tween.isComplete) tween.Complete();
        }
    }

    private protected override void OnKilled()
    {
        foreach (var (tween, _) in items) tween.Kill();
    }

    private void DriveTo(double local)
    {
        for (var i = 0; i < items.Count && isActive; i++)
        {
            var (tween, at) = items[i];
            if (local + Epsilon >= at) tween.AdvanceTo(local - at);
        }
    }

    private bool CanTake(Tween tween)
    {
        if (tween == this || tween.sequence != null || tween.isStarted || !tween.isActive)
        {
            manager?.runtime.log.Warning($"Sequence: {tween} is already playing or placed and was not added.");
            return false;
        }
        return true;
    }
}
