namespace Vokar.Engine.Tweening;

/// <summary>
/// Fluent settings for any tween, each returning the same tween so calls chain:
/// <c>rt.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetDelay(0.125f).OnComplete(Done)</c>.
/// Settings take effect when the tween starts (after its delay), so set them in the creating call.
/// </summary>
public static class TweenChain
{
    /// <summary>Sets the curve, with an optional overshoot/amplitude/flash count and period (see <see cref="EaseFunctions"/>).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float? overshootOrAmplitude = null, float? period = null) where T : Tween
    {
        tween.ease = ease;
        tween.easeOvershootOrAmplitude = overshootOrAmplitude;
        tween.easePeriod = period;
        return tween;
    }

    /// <summary>Seconds to wait before the first loop; negative values count as 0.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        return tween;
    }

    /// <summary>Number of loops (-1 forever; 0 counts as 1) and how each repetition plays.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Runs the tween on unscaled (real frame) time, so a time scale of 0 does not stop it.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.ignoreTimeScale = unscaled;
        return tween;
    }

    /// <summary>Whether the tween dies on completion; a kept tween stays inspectable until killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>Changes the owner: the tween dies with that object and answers to kill-by-target on it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Called once when the delay is over and the start values were read.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Called every frame after the value was applied.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Called each time a loop reaches its end (also the last).</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>Called once when the tween reaches its end or is completed.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Called once when the tween dies (after completion, or killed, or with its target).</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }
}
