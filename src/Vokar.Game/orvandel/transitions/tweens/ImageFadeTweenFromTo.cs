/*
 * Fades an image through one shared method, used by Tween and by the base class; Loop keeps its
 * empty base version.
 */
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Orvandel.TweenExtra;

/// <summary>Tweens the alpha of an image's colour.</summary>
public class ImageFadeTweenFromTo : TweenExtra
{
    public Image? target;
    public float from;
    public float to = 1f;

    public override void Tween() => DoFade(duration, delay);

    /// <summary>
    /// OnEnable calls this with 0 and 0 when silentOnEnable is set.
    /// </summary>
    protected override Tween? Animate(float duration, float delay) => DoFade(duration, delay);

    private Tween? DoFade(float duration, float delay)
    {
        var image = target;
        if (image == null || image.destroyed) return null;
        return Pair(d => image.TweenFade(from, d), d => image.TweenFade(to, d), duration, delay, easing);
    }
}
