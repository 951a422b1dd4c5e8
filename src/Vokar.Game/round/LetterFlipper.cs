using System.Collections;
using Orvandel.Localization;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The letter card that flips through random letters: it pops open on each letter with the arrows closing in,
/// snaps shut with the arrows pushed out, and finally opens on the picked letter and announces it.
/// </summary>
public class LetterFlipper : Component
{
    public delegate void FlipperWinner(int letter);

    /// <summary>Raised with the index of the letter shown last, once the flip has settled.</summary>
    public static event FlipperWinner? OnFlipperWinner { add => onFlipperWinner.Add(value); remove => onFlipperWinner.Remove(value); }
    private static readonly RuntimeEvent<FlipperWinner> onFlipperWinner = new();

    public RectTransform? arrowLeftTrans;
    public RectTransform? arrowRightTrans;
    public RectTransform? letterTrans;
    public Text? textLetter;
    public float coolPeriod = 0.5f;
    public bool isFlipping;

    /// <summary>Plays a flick as each letter opens (optional).</summary>
    public SFXHandler? sFXHandler;

    /// <summary>Number of letters shown before the final one in the running (or last) flip.</summary>
    public int flipsMade { get; private set; }

    /// <summary>How long a flip runs before a tap may skip to its last letter.</summary>
    public const float SkippableAfter = 1f;

    private bool skipping;
    private double startedAt;

    /// <summary>Whether a running flip may be skipped now (it has run <see cref="SkippableAfter"/> seconds).</summary>
    public bool canSkip => isFlipping && !skipping && runtime.time.timeSinceStart - startedAt >= SkippableAfter;

    /// <summary>Goes straight to the flip's last letter. False before it may be skipped.</summary>
    public bool Skip()
    {
        if (!canSkip) return false;
        skipping = true;
        return true;
    }

    // Waits the given time, or less when the flip is skipped meanwhile.
    private IEnumerator Waiting(float seconds)
    {
        var end = runtime.time.timeSinceStart + seconds;
        while (!skipping && runtime.time.timeSinceStart < end) yield return null;
    }

    protected override void OnEnable()
    {
        if (letterTrans != null) letterTrans.localScale = System.Numerics.Vector3.Zero;
    }

    /// <summary>Starts a flip ending on <paramref name="letter"/> (or a random one for −1); false while one runs.</summary>
    public bool Flip(Alphabet alphabet, int letter, int minFlips, int maxFlips)
    {
        if (isFlipping) return false;
        var count = alphabet?.letters.Length ?? 0;
        if (count == 0)
        {
            runtime.log.Error("LetterFlipper -> cannot flip an alphabet without letters");
            return false;
        }
        if (letter >= count || letter < -1)
        {
            runtime.log.Error($"LetterFlipper -> letter {letter} is not in the alphabet {alphabet}; flipping freely");
            letter = -1;
        }
        if (!gameObject.activeInHierarchy) return false;
        StartRoutine(Flipping(alphabet!, letter, minFlips, Math.Max(minFlips, maxFlips)));
        return true;
    }

    private IEnumerator Flipping(Alphabet alphabet, int letter, int minFlips, int maxFlips)
    {
        isFlipping = true;
        skipping = false;
        startedAt = runtime.time.timeSinceStart;
        flipsMade = 0;
        var random = GameRandom.Shared;
        var count = alphabet.letters.Length;
        var flips = random.Next(minFlips, maxFlips + 1);
        // The first letter, too, differs from a fixed final one, so the card never opens twice on the same letter.
        var next = DrawOther(random, count, -1, letter);
        var current = next;
        for (var i = 0; i < flips && !skipping; i++)
        {
            current = next;
            ShowLetter(alphabet, current);
            flipsMade++;
            FlipIn();
            yield return Waiting(coolPeriod + 0.25f);
            next = DrawOther(random, count, current, letter);
            if (skipping) break;
            FlipOut();
            yield return Waiting(0.25f);
        }
        current = letter != -1 ? letter : next;
        ShowLetter(alphabet, current);
        letterTrans?.KillTweens();
        letterTrans?.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        if (skipping) FlipIn();
        else sFXHandler?.Play("flip");
        // Skipped, the last letter still shows long enough to be read.
        if (skipping) yield return new WaitForSeconds(coolPeriod + 0.25f);
        else yield return new WaitForSeconds(2f * coolPeriod + 0.25f);
        onFlipperWinner.handlers?.Invoke(current);
        isFlipping = false;
    }

    /// <summary>
    /// A letter other than the one shown and the final one, drawn uniformly. A one- or two-letter alphabet may
    /// leave no such letter; then one other than the shown letter will do, or the only letter there is.
    /// </summary>
    private static int DrawOther(Random random, int count, int current, int final)
    {
        var allowed = 0;
        for (var l = 0; l < count; l++) if (l != current && l != final) allowed++;
        if (allowed == 0)
        {
            for (var l = 0; l < count; l++) if (l != current) return l;
            return 0;
        }
        int next;
        do next = random.Next(0, count);
        while (next == current || next == final);
        return next;
    }

    private void ShowLetter(Alphabet alphabet, int index)
    {
        if (textLetter == null) return;
        textLetter.text = string.Format("{0}", alphabet.letters[index]);
        textLetter.isRightToLeftText = LocalizationManager.IsRightToLeft(alphabet.name);
    }

    private void FlipIn()
    {
        sFXHandler?.Play("flip");
        letterTrans?.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        arrowLeftTrans?.TweenAnchorPosX(-640f, 0.25f).SetEase(Ease.OutBack);
        arrowRightTrans?.TweenAnchorPosX(640f, 0.25f).SetEase(Ease.OutBack);
    }

    private void FlipOut()
    {
        letterTrans?.TweenScale(0f, 0.25f).SetEase(Ease.InBack);
        arrowLeftTrans?.TweenAnchorPosX(-1024f, 0.25f).SetEase(Ease.InBack);
        arrowRightTrans?.TweenAnchorPosX(1024f, 0.25f).SetEase(Ease.InBack);
    }
}
