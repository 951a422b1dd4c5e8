using Orvandel.SoundManagment;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Makes the turn timer's last seconds heard: "timer_warning" as each of the last <see cref="warningSeconds"/>
/// whole seconds begins, while the timer runs. Extra time or a new turn arms it again.
/// </summary>
public class TimerWarningSounds : Component
{
    public Timer? timer;
    public SFXHandler? sFXHandler;
    public int warningSeconds = 5;

    private int lastSecond = int.MaxValue;

    protected override void Update()
    {
        if (timer == null || sFXHandler == null) return;
        var second = (int)MathF.Ceiling(timer.GetRemainingTime());
        if (second > lastSecond || !timer.timing || timer.paused)
        {
            // Time was added or the turn restarted: the countdown may sound again.
            if (second > lastSecond) lastSecond = int.MaxValue;
            return;
        }
        if (second == lastSecond) return;
        lastSecond = second;
        if (second >= 1 && second <= warningSeconds) sFXHandler.Play("timer_warning");
    }
}
