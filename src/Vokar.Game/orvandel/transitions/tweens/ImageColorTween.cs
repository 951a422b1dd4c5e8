/*
 * Animates an image's colour by handing Pair a jump to the start colour and a timed move to the
 * end colour, for single plays, loops and the snap on enable.
 */
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Orvandel.TweenExtra;

/// <summary>Tweens an image's colour; can loop.</summary>
public class ImageColorTween : TweenExtra
{
    public Image? target;
    public Color from = Color.White;
    public Color to = Color.White;

    public override void Tween() => DoColor(duration, delay);

    public override void Loop() => StartLoop();

    protected override Tween? Animate(float duration, float delay) => DoColor(duration, delay);

    private Tween? DoColor(float duration, float delay)
    {
        var image = target;
        // With null returned, StartLoop leaves loopTween null, so a later Loop tries again.
        if (image == null || image.destroyed) return null;
        return Pair(d => image.TweenColor(from, d), d => image.TweenColor(to, d), duration, delay, easing);
    }
}
