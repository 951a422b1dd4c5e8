using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The ring around the turn timer's label: its fill follows the time left, and in the last seconds the ring
/// and the label turn to the warning colour so a glance tells the player to hurry.
/// </summary>
public class TimerRing : Component
{
    public Timer? timer;
    public Image? fill;
    public Color normalColor = Color.Hex("#FFC83D");
    public Color warningColor = Color.Hex("#FF5A5F");
    public Color labelColor = Color.White;

    /// <summary>Seconds left from which the ring shows the warning colour.</summary>
    public float warningTime = 10f;

    /// <summary>Whether the ring is in its warning colour.</summary>
    public bool warning { get; private set; }

    protected override void LateUpdate()
    {
        if (timer == null || fill == null) return;
        var target = timer.GetTargetTime();
        var left = timer.GetRemainingTime();
        fill.fillAmount = target > 0f ? Math.Clamp(left / target, 0f, 1f) : 0f;
        warning = target > 0f && left <= warningTime && (timer.timing || left <= 0f);
        var c = warning ? warningColor : normalColor;
        // A ring is an outline-only shape, whose colour is the outline's.
        if (fill.outlineWidth > 0f) fill.outlineColor = c;
        else fill.color = c;
        if (timer.textTimer != null) timer.textTimer.color = warning ? warningColor : labelColor;
    }
}
