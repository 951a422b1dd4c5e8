namespace Vokar.Engine.Tweening;

/// <summary>
/// A running animation owned by the <see cref="TweenManager"/>: after its delay it plays over its
/// duration, once or in loops, then completes (firing its callbacks) and, unless told otherwise, dies.
/// A routine can <c>yield return</c> a tween: it waits until the tween completes or is killed.
/// </summary>
/// <remarks>
/// Timing: a tween's clock starts at the game time of the frame in which it is created. In that frame's
/// tick it advances by zero (so a zero-length tween takes effect before the frame is drawn); from the next
/// frame on it advances by each frame's delta (scaled, or unscaled with <see cref="TweenChain.SetUnscaledTime{T}"/>).
/// Start values are read when the delay is over, not when the tween is created.
/// </remarks>
public abstract class Tween : IWaitInstruction
{
    private protected const double Epsilon = 1e-6;

    internal TweenManager? manager;
    internal int createdFrame;
    internal float? easeOvershootOrAmplitude;
    internal float? easePeriod;
    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;
    internal Sequence? sequence;
    private protected double elapsed;
    private Ease resolvedEase;
    private bool paused;
    private bool valuesRead;

    /// <summary>The object the tween belongs to; it is killed when that object is destroyed. May be null.</summary>
    public object? target { get; internal set; }

    /// <summary>Seconds one loop lasts.</summary>
    public float duration { get; internal set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float delay { get; internal set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int loops { get; internal set; } = 1;

    public LoopType loopType { get; internal set; }

    /// <summary>The curve; <see cref="Ease.Unset"/> takes the manager's default when the tween starts.</summary>
    public Ease ease { get; internal set; }

    /// <summary>True when the tween runs on unscaled (real frame) time.</summary>
    public bool ignoreTimeScale { get; internal set; }

    /// <summary>Whether the tween dies when it completes (true by default).</summary>
    public bool autoKill { get; internal set; } = true;

    /// <summary>False once the tween has been killed (also after an auto-killed completion).</summary>
    public bool isActive { get; private set; } = true;

    /// <summary>True once the tween has reached its end.</summary>
    public bool isComplete { get; private protected set; }

    /// <summary>True once the delay is over and start values were read.</summary>
    public bool isStarted { get; private protected set; }

    /// <summary>True while paused.</summary>
    public bool isPaused => paused;

    /// <summary>Active, not paused and not complete.</summary>
    public bool isPlaying => isActive && !paused && !isComplete;

    /// <summary>Loops played to their end so far.</summary>
    public int completedLoops { get; private protected set; }

    /// <summary>Seconds advanced since creation, delay included.</summary>
    public double elapsedSeconds => elapsed;

    bool IWaitInstruction.keepWaiting => isActive && !isComplete;

    /// <summary>Something a routine can yield to wait until this tween completes or is killed.</summary>
    public IWaitInstruction WaitForCompletion() => this;

    /// <summary>Stops advancing the tween until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        paused = true;
        return this;
    }

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        paused = false;
        return this;
    }

    /// <summary>Pauses a playing tween or resumes a paused one.</summary>
    public Tween TogglePause()
    {
        paused = !paused;
        return this;
    }

    /// <summary>
    /// Kills the tween where it stands; with <paramref name="complete"/> it first jumps to the end and fires
    /// its completion. The kill callback runs either way; a dead tween ignores further calls.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete) Complete();
        if (isActive) KillNow();
    }

    /// <summary>
    /// Jumps to the end value (of the last loop; of the current loop when looping forever) and fires the
    /// completion; the tween then dies unless auto-kill is off.
    /// </summary>
    public void Complete()
    {
        if (!isActive || isComplete) return;
        if (!isStarted) StartNow();
        if (!isActive) return;
        JumpToEnd();
        Finish();
    }

    /// <summary>Advances by a frame's delta; called by the manager once per frame (or by its sequence).</summary>
    internal virtual void Advance(double dt)
    {
        if (!isActive || paused || isComplete) return;
        elapsed += dt;
        if (!isStarted)
        {
            if (elapsed + Epsilon < delay) return;
            StartNow();
            if (!isActive) return;
        }
        var t = Math.Max(0.0, elapsed - delay);
        int loop;
        float fraction;
        var finished = false;
        if (duration <= 0f)
        {
            // Zero length: the end at once; an endless zero-length tween keeps holding its end value.
            loop = loops > 0 ? loops - 1 : 0;
            fraction = 1f;
            finished = loops >= 0;
        }
        else if (loops >= 0 && t + Epsilon >= (double)duration * loops)
        {
            loop = loops - 1;
            fraction = 1f;
            finished = true;
        }
        else
        {
            loop = (int)Math.Floor(t / duration);
            fraction = (float)Math.Clamp((t - (double)loop * duration) / duration, 0.0, 1.0);
        }
        Apply(loop, fraction);
        onUpdate?.Invoke();
        while (completedLoops < loop && isActive)
        {
            completedLoops++;
            onStepComplete?.Invoke();
        }
        if (finished && isActive) Finish();
    }

    internal void KillSilently() => isActive = false;

    /// <summary>Advances to a position in seconds since start (delay included); never backwards.</summary>
    internal void AdvanceTo(double position)
    {
        if (position >= elapsed) Advance(position - elapsed);
    }

    /// <summary>
    /// Puts the target back at the start value and the clock at zero, keeping the start values read the
    /// first time (a looping sequence replays its tweens this way).
    /// </summary>
    internal virtual void Rewind()
    {
        if (isStarted) Apply(0, 0f);
        elapsed = 0;
        isStarted = false;
        isComplete = false;
        completedLoops = 0;
    }

    /// <summary>Sets the end state for <see cref="Complete"/>.</summary>
    private protected virtual void JumpToEnd()
    {
        var lastLoop = loops < 0 ? CurrentLoop() : loops - 1;
        Apply(lastLoop, 1f);
    }

    /// <summary>Called once when the tween dies, before its kill callback.</summary>
    private protected virtual void OnKilled()
    {
    }

    /// <summary>Reads start values; called once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Sets the target to the value at an eased progress, <paramref name="cycles"/> incremental loops on.</summary>
    private protected abstract void Evaluate(float eased, int cycles);

    private int CurrentLoop()
    {
        if (duration <= 0f) return 0;
        return (int)Math.Floor(Math.Max(0.0, elapsed - delay) / duration);
    }

    private protected void StartNow()
    {
        isStarted = true;
        resolvedEase = ease == Ease.Unset ? manager?.defaultEase ?? Ease.OutQuad : ease;
        if (!valuesRead)
        {
            valuesRead = true;
            Startup();
        }
        onStart?.Invoke();
    }

    private void Apply(int loop, float fraction)
    {
        var backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
        var time = backwards ? 1f - fraction : fraction;
        var eased = EaseFunctions.Evaluate(resolvedEase, time, easeOvershootOrAmplitude, easePeriod);
        Evaluate(eased, loopType == LoopType.Incremental ? loop : 0);
    }

    private protected void Finish()
    {
        isComplete = true;
        completedLoops = loops < 0 ? completedLoops + 1 : loops;
        onStepComplete?.Invoke();
        onComplete?.Invoke();
        if (autoKill && isActive) KillNow();
    }

    private protected void KillNow()
    {
        isActive = false;
        manager?.MarkDirty();
        OnKilled();
        onKill?.Invoke();
    }

    public override string ToString() => $"{GetType().Name} on {target?.ToString() ?? "(no target)"}";
}
