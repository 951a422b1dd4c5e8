using System.Collections;
using System.Numerics;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// A result tile: one player's pick of one category with its outcome (correct, wrong or nothing picked) and
/// its points. Its animation fades the picture in, marks the outcome like the board tiles do, counts the
/// points and types the word; it plays once, so switching between the players' tiles does not replay it.
/// </summary>
public class ChoiceStatsManager : Component
{
    /// <summary>How the title is drawn for an outcome (the text's face).</summary>
    [Serializable]
    public sealed class FontMaterial
    {
        public bool bold;
    }

    private const float FrameDuration = 0.25f;
    private const float IconDuration = 0.375f;
    private const float IconDelay = 0.125f;
    private const float AnimationSeconds = 1f;

    public GameObject? uI;
    public Image? imageChoice;
    public RectTransform? frameWrong;
    public RectTransform? frameWrongIcon;
    public RectTransform? frameCorrect;
    public RectTransform? frameCorrectIcon;
    public RectTransform? frameMissed;
    public RectTransform? frameMissedIcon;
    public Text? textTitle;
    public Text? textScore;
    public FontMaterial? materialCorrect;
    public FontMaterial? materialWrong;
    public FontMaterial? materialMissed;
    public Color colorCorrect = Color.Hex("#3DDC84");
    public Color colorWrong = Color.Hex("#FF5A5F");
    public Color colorMissed = Color.Hex("#B8BCE8");
    public LetterChoice? letterChoice;
    public int score;
    public bool isValid;
    public bool forOpponent;
    public bool animated;

    /// <summary>The tile shows a right answer the player did not find (its picture faint, the missed mark, its word).</summary>
    public bool isMissedAnswer;

    /// <summary>Whether a tile without a choice types the nothing-picked text (off where the row says it already).</summary>
    public bool typeNothingPicked = true;

    private RectTransform?[] Marks => new[] { frameWrong, frameWrongIcon, frameCorrect, frameCorrectIcon, frameMissed, frameMissedIcon };

    /// <summary>Fills the tile for a pick (none = nothing picked) and resets it to before its animation.</summary>
    public void SetUp(LetterChoice? letterChoice, bool isValid, int score, bool forOpponent)
    {
        if (letterChoice != null && imageChoice != null) imageChoice.sprite = letterChoice.sprite;
        if (textTitle != null) textTitle.text = "";
        if (textScore != null) textScore.text = "";
        if (imageChoice != null)
        {
            imageChoice.KillTweens();
            imageChoice.color = imageChoice.color.WithAlpha(0f);
        }
        foreach (var mark in Marks)
        {
            if (mark == null) continue;
            mark.KillTweens();
            mark.localScale = Vector3.Zero;
        }
        this.letterChoice = letterChoice;
        this.isValid = isValid;
        this.score = score;
        this.forOpponent = forOpponent;
        isMissedAnswer = false;
    }

    /// <summary>Fills the tile for a right answer that was not picked: no points, the missed mark and the answer's word.</summary>
    public void SetUpMissed(LetterChoice answer)
    {
        SetUp(answer, false, 0, false);
        isMissedAnswer = true;
    }

    /// <summary>Shows or hides the tile; the first animated show plays the animation.</summary>
    public void Show(bool show, bool shouldAnimate)
    {
        if (show) uI?.SetActive(true);
        if (show && shouldAnimate && !animated) Animate();
        if (!show) uI?.SetActive(false);
    }

    /// <summary>The word the tile types: the choice's title, or the nothing-picked text of its side.</summary>
    public string TitleText() => letterChoice != null
        ? letterChoice.categoryRecord.title ?? ""
        : typeNothingPicked ? GameTexts.Get(forOpponent ? "multiplayer_no_choice_picked_opponent" : "multiplayer_no_choice_picked") : "";

    private void Animate()
    {
        imageChoice?.TweenFade(isMissedAnswer ? 0.6f : 1f, 0.5f).SetEase(Ease.OutFlash);
        if (letterChoice == null || isMissedAnswer) HighlightMissed();
        else if (isValid) HighlightCorrect();
        else HighlightWrong();
        // The routines run on the tile's own object, which may be inside uI: they start once it is shown.
        StartRoutine(CountUp.Counting(textScore, score, AnimationSeconds, plain: true));
        // A word too long for the space under its card ends in "…" rather than running into its neighbour's.
        StartRoutine(Typing(textTitle != null && letterChoice != null ? TextEllipsis.Fit(textTitle, TitleText()) : TitleText()));
        Utils.DelayedCall(AnimationSeconds, () => animated = true);
    }

    public void HighlightCorrect() => Mark(materialCorrect, colorCorrect, frameCorrect, frameCorrectIcon);

    public void HighlightWrong() => Mark(materialWrong, colorWrong, frameWrong, frameWrongIcon);

    public void HighlightMissed() => Mark(materialMissed, colorMissed, frameMissed, frameMissedIcon);

    private void Mark(FontMaterial? material, Color color, RectTransform? frame, RectTransform? icon)
    {
        if (textTitle != null)
        {
            if (material != null) textTitle.bold = material.bold;
            textTitle.color = color;
        }
        frame?.TweenScale(1f, FrameDuration).SetEase(Ease.OutFlash);
        icon?.TweenScale(1f, IconDuration).SetEase(Ease.OutBack).SetDelay(IconDelay);
    }

    private IEnumerator Typing(string title)
    {
        if (textTitle == null || title.Length == 0) yield break;
        // Whole letters only: a surrogate pair or a joined mark is never cut in half.
        var ends = System.Globalization.StringInfo.ParseCombiningCharacters(title);
        var wait = new WaitForSeconds(AnimationSeconds / ends.Length);
        for (var i = 0; i < ends.Length; i++)
        {
            textTitle.text = i + 1 < ends.Length ? title[..ends[i + 1]] : title;
            yield return wait;
        }
    }
}
