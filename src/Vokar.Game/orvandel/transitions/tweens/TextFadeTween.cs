/*
 * Fades a text label in or out through DoFade, once per Tween call; Loop keeps its empty base
 * version.
 */
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Orvandel.TweenExtra;

/// <summary>Tweens the alpha of a text label's colour.</summary>
public class TextFadeTween : TweenExtra
{
    public Text? target;
    public float from;
    /// <summary>
    /// The defaults fade in from 0 to 1; swapping the two values fades out.
    /// </summary>
    public float to = 1f;

    public override void Tween() => DoFade(duration, delay);

    protected override Tween? Animate(float duration, float delay) => DoFade(duration, delay);

    private Tween? DoFade(float duration, float delay)
    {
        var text = target;
        if (text == null || text.destroyed) return null;
        return Pair(d => text.TweenFade(from, d), d => text.TweenFade(to, d), duration, delay, easing);
    }
}
