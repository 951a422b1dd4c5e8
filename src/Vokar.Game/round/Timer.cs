using System.Collections;
using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The clock of a turn: counts game time towards a target with a short grace period, shows it as mm:ss,
/// pauses, takes extra time (with a spin of its label) and can have its elapsed time overwritten by a peer.
/// </summary>
public class Timer : Component
{
    public delegate void TimerPause(bool paused);

    public delegate void TimesUp();

    /// <summary>Raised by <see cref="Pause"/> with the new pause state, for every timer.</summary>
    public static event TimerPause? OnTimerPause { add => onTimerPause.Add(value); remove => onTimerPause.Remove(value); }
    private static readonly RuntimeEvent<TimerPause> onTimerPause = new();

    /// <summary>Raised once per run, on the first frame the elapsed time passes the target by the grace period.</summary>
    public static event TimesUp? OnTimesUp { add => onTimesUp.Add(value); remove => onTimesUp.Remove(value); }
    private static readonly RuntimeEvent<TimesUp> onTimesUp = new();

    public Text? textTimer;
    public float errorTime = 0.25f;
    public bool increasing = true;
    public bool paused;
    public bool timing;
    public float targetTime;
    public float elapsedTime;

    private Routine? syncing;

    protected override void Start() => ShowTime(0f);

    protected override void Update()
    {
        if (!timing || paused) return;
        elapsedTime += time.deltaTime;
        if (elapsedTime - errorTime >= targetTime)
        {
            elapsedTime = targetTime;
            timing = false;
            onTimesUp.handlers?.Invoke();
        }
        ShowTime(increasing ? elapsedTime : targetTime - elapsedTime);
    }

    /// <summary>Arms a new turn of the given length; running and paused states stay as they are.</summary>
    public void ResetTime(float time, bool doAnimate = false)
    {
        targetTime = time;
        elapsedTime = 0f;
        ShowTime(increasing ? 0f : time);
    }

    public void Begin() => timing = true;

    public void Pause(bool paused)
    {
        this.paused = paused;
        onTimerPause.handlers?.Invoke(paused);
    }

    /// <summary>Stops the clock and returns the time left (slightly negative inside the grace period).</summary>
    public float Stop()
    {
        timing = false;
        return targetTime - elapsedTime;
    }

    public float GetTime() => elapsedTime;

    public float GetRemainingTime() => targetTime - elapsedTime;

    public float GetTargetTime() => targetTime;

    /// <summary>
    /// Lengthens the turn. With the effect the label shrinks in a punch and spins a full turn about its
    /// vertical axis, and the seconds arrive a quarter of a second later, in the middle of the spin.
    /// </summary>
    public void AddExtraTime(float time, bool withEffect)
    {
        if (!withEffect || textTimer == null)
        {
            targetTime += time;
            return;
        }
        var label = textTimer.transform;
        // A second power-up during the spin starts a clean one instead of punching an already squeezed label.
        label.KillTweens();
        label.localScale = Vector3.One;
        label.localEulerAngles = Vector3.Zero;
        label.TweenPunchScale(new Vector3(-0.25f, -0.25f, -0.25f), 0.5f, 5, 1f);
        label.TweenRotate(new Vector3(0f, -360f, 0f), 0.5f, RotateMode.FastBeyond360).SetEase(Ease.InOutBack);
        // Owned by this component, so the seconds are not lost when the label's tweens are killed.
        runtime.Tweens().DelayedCall(0.25f, () => targetTime += time, target: this);
    }

    /// <summary>Aligns the clock with a peer's: holds it for this frame, sets the time at its end, runs again a frame later.</summary>
    public void SyncElapsedTime(float time)
    {
        StopRoutine(syncing);
        syncing = StartRoutine(Syncing(time));
    }

    private IEnumerator Syncing(float time)
    {
        timing = false;
        yield return WaitForEndOfFrame.Instance;
        elapsedTime = time;
        yield return WaitForEndOfFrame.Instance;
        timing = true;
    }

    private void ShowTime(float seconds)
    {
        if (textTimer != null) textTimer.text = FormatMinutesSeconds(seconds);
    }

    /// <summary>"mm:ss" of whole minutes and seconds; negative values (inside the grace period) read 00:00.</summary>
    public static string FormatMinutesSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        var whole = (long)MathF.Floor(seconds);
        return string.Format("{0,2:00}:{1,2:00}", whole / 60, whole % 60);
    }
}
