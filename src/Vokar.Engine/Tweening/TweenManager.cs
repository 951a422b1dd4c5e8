using System.Numerics;

namespace Vokar.Engine.Tweening;

/// <summary>
/// The runtime system that owns and advances every tween, once per frame after routines resume. Get it
/// with <c>runtime.Tweens()</c>, which adds it on first use.
/// </summary>
/// <remarks>
/// Order: tweens advance in the order they were created, so tweens (and delayed calls) that fall due in the
/// same frame complete in the order they were scheduled. A tween created inside a tween callback (during
/// the tick) joins at the end of that order and is first advanced in the next frame, by that frame's
/// delta. A tween dies with its target: when the runtime destroys the target (an object, its transform or
/// a component), its tweens are killed without completing; their kill callbacks still run.
/// </remarks>
public sealed class TweenManager : IRuntimeSystem
{
    private readonly List<Tween> tweens = new(64);
    private bool dirty;

    /// <summary>A manager for a runtime; the generator is seeded from the clock unless a seed is given.</summary>
    public TweenManager(Runtime runtime, int? seed = null)
    {
        this.runtime = runtime;
        random = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    /// <summary>The manager of the calling flow's runtime (<see cref="Runtime.Current"/>), added on first use.</summary>
    public static TweenManager Current =>
        (Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this flow.")).Tweens();

    public Runtime runtime { get; }

    /// <summary>The curve of every tween that names none (out-quad unless changed).</summary>
    public Ease defaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The generator shakes draw from; replace it (or <see cref="SetRandomSeed"/>) for repeatable shakes.</summary>
    public Random random { get; set; }

    /// <summary>Reseeds the shake generator.</summary>
    public void SetRandomSeed(int seed) => random = new Random(seed);

    /// <summary>Number of live tweens (created and not yet killed).</summary>
    public int activeCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens) if (t.isActive) n++;
            return n;
        }
    }

    /// <summary>Registers a tween built elsewhere (the typed helpers call it); returns the tween.</summary>
    public T Add<T>(T tween, object? target) where T : Tween
    {
        tween.manager = this;
        tween.target = target;
        tween.createdFrame = runtime.time.frameCount;
        if (IsDestroyed(target))
        {
            runtime.log.Warning($"Tween on a destroyed object ({target}) was not started.");
            tween.KillSilently();
            return tween;
        }
        tweens.Add(tween);
        return tween;
    }

    /// <summary>A float tween through a getter and a setter.</summary>
    public FloatTweener To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null) =>
        Add(new FloatTweener(getter, setter, endValue, duration), target);

    /// <summary>A 2-vector tween through a getter and a setter.</summary>
    public Vector2Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object? target = null) =>
        Add(new Vector2Tweener(getter, setter, endValue, duration), target);

    /// <summary>A 3-vector tween through a getter and a setter.</summary>
    public Vector3Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target = null) =>
        Add(new Vector3Tweener(getter, setter, endValue, duration), target);

    /// <summary>A colour tween (all channels) through a getter and a setter.</summary>
    public ColorTweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target = null) =>
        Add(new ColorTweener(getter, setter, endValue, duration), target);

    /// <summary>A fade: tweens only the alpha of a colour, leaving its other channels as they are each frame.</summary>
    public FloatTweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration, object? target = null) =>
        Add(new FloatTweener(() => getter().a, a => setter(getter().WithAlpha(a)), endAlpha, duration), target);

    /// <summary>A rotation tween of Euler angles (degrees) through a getter and a setter.</summary>
    public RotationTweener Rotate(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration,
        RotateMode mode = RotateMode.FastBeyond360, object? target = null) =>
        Add(new RotationTweener(getter, setter, endValue, duration, mode), target);

    /// <summary>A virtual float tween: calls <paramref name="onUpdate"/> with a value going from one number to another.</summary>
    public FloatTweener Virtual(float from, float to, float duration, Action<float> onUpdate, object? target = null)
    {
        var value = from;
        var tween = To(() => value, v =>
        {
            value = v;
            onUpdate(v);
        }, to, duration, target);
        tween.SetStartValue(from);
        return tween;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks.</summary>
    public Sequence Sequence(object? target = null) => Add(new Sequence(), target);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (scaled unless asked).</summary>
    public DelayedCallTween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false, object? target = null)
    {
        var tween = Add(new DelayedCallTween(delay), target);
        tween.onComplete = callback;
        tween.ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>A punch of a 3-vector value (see <see cref="PunchTween"/>).</summary>
    public PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false, object? target = null) =>
        Add(new PunchTween(getter, setter, punch, duration, vibrato, elasticity, snapping), target);

    /// <summary>A shake of a 3-vector value (see <see cref="ShakeTween"/>).</summary>
    public ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool snapping = false, object? target = null) =>
        Add(new ShakeTween(getter, setter, strength, duration, vibrato, randomness, fadeOut, snapping), target);

    /// <summary>Kills every tween of a target, in creation order; with <paramref name="complete"/> each jumps to its end first.</summary>
    public int Kill(object target, bool complete = false)
    {
        return KillIn(tweens, target, complete);
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each jumps to its end first.</summary>
    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < tweens.Count; i++) tweens[i].Kill(complete);
    }

    /// <summary>Completes every tween of a target (jump to the end, fire completion).</summary>
    public int Complete(object target)
    {
        var n = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.isActive && !t.isComplete && ReferenceEquals(t.target, target))
            {
                t.Complete();
                n++;
            }
        }
        return n;
    }

    /// <summary>Pauses (true) or resumes (false) every tween of a target.</summary>
    public void Pause(object target, bool pause = true)
    {
        foreach (var t in tweens)
        {
            if (t.isActive && ReferenceEquals(t.target, target))
            {
                if (pause) t.Pause();
                else t.Play();
            }
        }
    }

    /// <summary>Number of live tweens of a target (any state but dead).</summary>
    public int CountTweens(object target)
    {
        var n = 0;
        foreach (var t in tweens) if (t.isActive && ReferenceEquals(t.target, target)) n++;
        return n;
    }

    /// <summary>Whether a target has a live tween.</summary>
    public bool IsTweening(object target) => CountTweens(target) > 0;

    /// <inheritdoc />
    public void Tick(FrameTime time)
    {
        var frame = time.frameCount;
        // Count fixed up front: tweens created in callbacks are appended after it and wait for the next frame.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (!tween.isActive || tween.sequence != null) continue;
            double dt = tween.createdFrame == frame ? 0f : tween.ignoreTimeScale ? time.unscaledDeltaTime : time.deltaTime;
            try
            {
                tween.Advance(dt);
            }
            catch (Exception e)
            {
                runtime.log.Error($"{tween} failed and was killed: {e}");
                tween.KillSilently();
                dirty = true;
            }
        }
        if (dirty) Compact();
    }

    /// <inheritdoc />
    public void OnDestroyed(object target)
    {
        KillIn(tweens, target, complete: false);
    }

    internal void MarkDirty() => dirty = true;

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.isActive || !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (t.isActive) tweens[write++] = t;
        }
        tweens.RemoveRange(write, tweens.Count - write);
        dirty = false;
    }

    private static bool IsDestroyed(object? target) => target switch
    {
        GameObject go => go.destroyed,
        Component c => c.destroyed,
        RectTransform rt => rt.gameObject.destroyed,
        _ => false,
    };
}
