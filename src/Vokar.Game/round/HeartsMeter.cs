using System.Numerics;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The hearts of a single-player game: how full each heart is for the mistakes made so far, and the fill
/// animation with a shake that shows a change.
/// </summary>
public static class HeartsMeter
{
    public const float Duration = 0.5f;

    /// <summary>
    /// Fills <paramref name="fill"/> (one entry per heart) with each heart's target: the loss of
    /// hearts / <paramref name="trials"/> × <paramref name="trialsUsed"/> empties them from the first one on, a
    /// heart's overflow carried to the next. Entries below 0 are kept (shown as empty).
    /// </summary>
    public static void Compute(float[] fill, int trials, int trialsUsed)
    {
        var count = fill.Length;
        // Without any mistake allowed the first mistake empties every heart.
        var loss = trials > 0 ? (float)count / trials * trialsUsed : trialsUsed > 0 ? count : 0f;
        for (var j = 0; j < count; j++)
        {
            fill[j] = 1f - loss;
            loss = fill[j] < 0f ? Math.Abs(fill[j]) : 0f;
        }
    }

    /// <summary>Animates every heart that is not empty yet to its target fill (clamped to 0..1), shaking it.</summary>
    public static void Animate(IReadOnlyList<Image?> hearts, float[] fill, TweenManager tweens)
    {
        for (var j = 0; j < hearts.Count && j < fill.Length; j++)
        {
            var heart = hearts[j];
            if (heart == null || heart.fillAmount <= 0f) continue;
            var target = Math.Clamp(fill[j], 0f, 1f);
            tweens.Kill(heart);
            tweens.To(() => heart.fillAmount, v => heart.fillAmount = Math.Clamp(v, 0f, 1f), target, Duration, heart).SetEase(Ease.OutBack);
            var t = heart.transform;
            // A shake on top of an unfinished one would leave the heart at a wrong size.
            t.KillTweens();
            t.localScale = Vector3.One;
            t.TweenShakeScale(1f, Duration, 10, 90f, true);
        }
    }
}
