using System.Numerics;
using Orvandel.SoundManagment;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// One tile of the board: a choice's picture on a button, with the frames and icons that mark it correct,
/// wrong or picked, the hint overlay and the dimmer. Taps are reported through <see cref="OnChoiceSelected"/>;
/// whoever listens decides what a tap means and calls the marking operations.
/// </summary>
public class ChoiceManager : Component
{
    public delegate void ChoiceSelected(ChoiceManager choice);

    /// <summary>Raised with the tile when a tile is tapped.</summary>
    public static event ChoiceSelected? OnChoiceSelected { add => onChoiceSelected.Add(value); remove => onChoiceSelected.Remove(value); }
    private static readonly RuntimeEvent<ChoiceSelected> onChoiceSelected = new();

    public Enums.Category category;
    public int key;
    public Button? button;
    public Image? imageChoice;
    public Image? imageHighlight;
    public Image? imageDimmer;
    public RectTransform? frameWrong;
    public RectTransform? frameWrongIcon;
    public RectTransform? frameCorrect;
    public RectTransform? frameCorrectIcon;
    public RectTransform? framePicked;
    public RectTransform? framePickedIcon;
    public Text? text;
    public SFXHandler? sFXHandler;
    public bool isSelected;
    public bool isValid;
    public bool isEliminated;
    public RectTransform? origin;

    /// <summary>The word of the tile's picture, shown once the tile is marked right or wrong.</summary>
    public GameObject? wordTag;
    public Text? textWord;

    /// <summary>The hint's glow around the tile: on, pulsing, from the hint until the tile is taken.</summary>
    public RectTransform? hintGlow;

    private const float FrameDuration = 0.25f;
    private const float IconDuration = 0.375f;
    private const float IconDelay = 0.125f;

    /// <summary>Prepares the tile for a choice: named "{category}_{key + 1}", its picture and letter, every mark hidden, deselected.</summary>
    public void SetUp(Enums.Category category, int key, LetterChoice choice, bool isValid)
    {
        this.category = category;
        this.key = key;
        isEliminated = false;
        this.isValid = isValid;
        gameObject.name = string.Format("{0}_{1}", category, key + 1);
        // A tile back from the pool may still carry an unfinished shake or mark.
        transform.KillTweens();
        transform.localEulerAngles = Vector3.Zero;
        transform.localScale = Vector3.One;
        if (imageChoice != null) imageChoice.sprite = choice?.sprite;
        if (text != null) text.text = choice == null ? "" : choice.letter.ToString();
        foreach (var mark in Marks())
        {
            mark.KillTweens();
            mark.localScale = Vector3.Zero;
        }
        if (imageHighlight != null) imageHighlight.KillTweens();
        if (textWord != null) textWord.text = choice?.categoryRecord?.title ?? "";
        wordTag?.SetActive(false);
        HideHintGlow();
        SetDimmer(false);
        SetDeselected();
    }

    /// <summary>Marks the tile taken: base colour, no highlight, locked.</summary>
    public void SetSelected()
    {
        isSelected = true;
        SetButtonColor(Shared()?.colorBase);
        if (imageHighlight != null) imageHighlight.enabled = false;
        HideHintGlow();
        if (button != null) button.interactable = false;
    }

    /// <summary>Marks the tile free: selected colour, highlight overlay on in the highlight colour, tappable.</summary>
    public void SetDeselected()
    {
        isSelected = false;
        var shared = Shared();
        SetButtonColor(shared?.colorSelected);
        if (imageHighlight != null)
        {
            if (shared != null) imageHighlight.color = shared.colorHighlight;
            imageHighlight.enabled = true;
        }
        if (button != null) button.interactable = true;
    }

    public bool IsSelected() => isSelected;

    public bool IsValid() => isValid;

    public bool IsEliminated() => isEliminated;

    public void Show() => gameObject.SetActive(true);

    /// <summary>Parks the tile under its pool object and switches it off.</summary>
    public void Hide()
    {
        if (origin != null) transform.SetParent(origin);
        gameObject.SetActive(false);
    }

    public void SetOrigin(RectTransform origin) => this.origin = origin;

    /// <summary>The button's click: locks the tile, then tells the listeners.</summary>
    public void Clicked()
    {
        if (button != null) button.interactable = false;
        onChoiceSelected.handlers?.Invoke(this);
    }

    public void PlayClickSFX()
    {
        if (sFXHandler != null) sFXHandler.Play("click");
    }

    /// <summary>The sound of a judged pick: its own for a right and for a wrong one.</summary>
    public void PlayPickSFX(bool correct)
    {
        if (sFXHandler != null) sFXHandler.Play(correct ? "correct" : "wrong");
    }

    /// <summary>The hint: the overlay on, flashed three times between the highlight and base colours.</summary>
    public void Highlight()
    {
        if (imageHighlight == null) return;
        var shared = Shared();
        imageHighlight.enabled = true;
        Utils.FlashHighlight(imageHighlight, shared?.colorHighlight ?? Color.Hex("#CFFB66"), shared?.colorBase ?? Color.Hex("#2A2F6B"), 3, 0.5f, true);
        if (hintGlow == null || isSelected) return;
        // The flash alone is easy to miss on a board of framed tiles: a bright ring pulses until the tile is taken.
        hintGlow.KillTweens();
        hintGlow.localScale = Vector3.One;
        hintGlow.gameObject.SetActive(true);
        hintGlow.TweenScale(1.06f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void HighlightCorrect()
    {
        PopIn(frameCorrect, frameCorrectIcon);
        ShowWord();
    }

    public void HighlightWrong()
    {
        PopIn(frameWrong, frameWrongIcon);
        ShowWord();
    }

    // The player learns the word of every picture they tapped, right or wrong.
    private void ShowWord()
    {
        if (wordTag == null || textWord == null || textWord.text.Length == 0) return;
        wordTag.SetActive(true);
        wordTag.transform.KillTweens();
        wordTag.transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        wordTag.transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    private void HideHintGlow()
    {
        if (hintGlow == null) return;
        hintGlow.KillTweens();
        hintGlow.localScale = Vector3.One;
        hintGlow.gameObject.SetActive(false);
    }

    public void HighlightPicked()
    {
        PopIn(framePicked, framePickedIcon);
        SetDimmer(true);
    }

    public void UnHighlightPicked()
    {
        ScaleMark(framePicked, 0f, FrameDuration, Ease.InFlash, 0f);
        ScaleMark(framePickedIcon, 0f, IconDuration, Ease.InFlash, IconDelay);
        SetDimmer(false);
    }

    /// <summary>The elimination: shaken away, then hidden.</summary>
    public void Eliminate()
    {
        isEliminated = true;
        transform.TweenShakeRotation(new Vector3(0, 5, 15), 0.25f, 10, 90f, true).OnComplete(Hide);
    }

    public static void AddOnChoiceSelected(ChoiceSelected handler) => OnChoiceSelected += handler;

    public static void RemoveOnChoiceSelected(ChoiceSelected handler) => OnChoiceSelected -= handler;

    private void PopIn(RectTransform? frame, RectTransform? icon)
    {
        ScaleMark(frame, 1f, FrameDuration, Ease.OutFlash, 0f);
        ScaleMark(icon, 1f, IconDuration, Ease.OutBack, IconDelay);
    }

    private static void ScaleMark(RectTransform? mark, float to, float duration, Ease ease, float delay)
    {
        if (mark == null) return;
        // A mark reversed halfway (picked, then unpicked) must not be fought over by two tweens.
        mark.KillTweens();
        var tween = mark.TweenScale(to, duration).SetEase(ease);
        if (delay > 0f) tween.SetDelay(delay);
    }

    private void SetDimmer(bool on)
    {
        if (imageDimmer != null) imageDimmer.enabled = on;
    }

    private void SetButtonColor(Color? color)
    {
        if (color == null) return;
        var graphic = button?.targetGraphic ?? button?.GetComponent<Graphic>();
        if (graphic != null) graphic.color = color.Value;
    }

    private IEnumerable<RectTransform> Marks()
    {
        foreach (var mark in new[] { frameWrong, frameWrongIcon, frameCorrect, frameCorrectIcon, framePicked, framePickedIcon })
        {
            if (mark != null) yield return mark;
        }
    }

    private static SharedData? Shared() => SharedData.Instance;
}
