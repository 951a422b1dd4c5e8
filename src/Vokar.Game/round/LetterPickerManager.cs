using System.Collections;
using Orvandel.Localization;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The panel that decides a round's letter: a choice of letter options (the player's or the bot's), the
/// wheel, or the flipper. Whatever picks, the result leaves as one letter index through <see cref="OnLetterPick"/>.
/// </summary>
public class LetterPickerManager : Component
{
    public delegate void LetterPick(int letter);

    /// <summary>Raised with the picked letter index (for the wheel: the winning section).</summary>
    public static event LetterPick? OnLetterPick { add => onLetterPick.Add(value); remove => onLetterPick.Remove(value); }
    private static readonly RuntimeEvent<LetterPick> onLetterPick = new();

    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public GameObject? optionsPanel;
    public GameObject? spinnerPanel;
    public GameObject? flipperPanel;
    public Text? textTitle;
    public WheelSpinner? spinner;
    public LetterFlipper? flipper;
    public Image? spinnerWheel;
    public Button[] options = Array.Empty<Button>();
    public Text[] textOptions = Array.Empty<Text>();
    public SFXHandler? sFXHandler;
    public int minFlips = 2;
    public int maxFlips = 5;
    public int[] currentPickLetters = Array.Empty<int>();

    /// <summary>The pin shown on the chosen option, one per option (so the choice does not rest on colour alone).</summary>
    public GameObject[] optionMarks = Array.Empty<GameObject>();

    /// <summary>Frame of an option: faint while offered, bright around the chosen one.</summary>
    public Color optionFrameColor = new(1f, 1f, 1f, 0.25f);
    public Color optionSelectedFrameColor = Color.White;

    /// <summary>Colour of an option's letter on the base and on the selected colour.</summary>
    public Color optionTextColor = Color.White;
    public Color optionSelectedTextColor = Color.Hex("#1B1F4B");

    /// <summary>"Tap to skip", shown once the wheel or the flipper may be skipped.</summary>
    public GameObject? skipHint;

    /// <summary>Number of sections on the wheel.</summary>
    public const int WheelSections = 12;

    private const float BotChoiceDelay = 1.5f;

    private Routine? panelRoutine;
    private Tween? botChoice;

    protected override void Awake()
    {
        uI?.SetActive(false);
    }

    protected override void OnEnable()
    {
        WheelSpinner.OnSpinnerWinner += WheelSpinner_OnSpinnerWinner;
        LetterFlipper.OnFlipperWinner += LetterFlipper_OnFlipperWinner;
    }

    protected override void OnDisable()
    {
        WheelSpinner.OnSpinnerWinner -= WheelSpinner_OnSpinnerWinner;
        LetterFlipper.OnFlipperWinner -= LetterFlipper_OnFlipperWinner;
    }

    private void WheelSpinner_OnSpinnerWinner(int section) => onLetterPick.handlers?.Invoke(section);

    private void LetterFlipper_OnFlipperWinner(int letter) => onLetterPick.handlers?.Invoke(letter);

    /// <summary>Options mode: offers the letters of <paramref name="pickLetters"/>; −1 lets the player choose, else shows the bot's choice.</summary>
    public void Show(Alphabet alphabet, int[] pickLetters, int selectedOption)
    {
        currentPickLetters = pickLetters;
        SetTitle(selectedOption == -1 ? "letter_picker_pick" : "letter_picker_picked");
        var rightToLeft = LocalizationManager.IsRightToLeft(alphabet.name);
        var shared = SharedData.Instance;
        for (var i = 0; i < options.Length; i++)
        {
            var picked = i == selectedOption;
            if (i < textOptions.Length && textOptions[i] != null)
            {
                var index = i < currentPickLetters.Length ? currentPickLetters[i] : -1;
                textOptions[i].text = index >= 0 && index < alphabet.letters.Length ? string.Format("{0}", alphabet.letters[index]) : "";
                textOptions[i].isRightToLeftText = rightToLeft;
            }
            MarkOption(i, picked, shared);
            options[i].interactable = selectedOption == -1;
        }
        botChoice?.Kill();
        botChoice = null;
        if (selectedOption != -1)
        {
            botChoice = runtime.Tweens().DelayedCall(BotChoiceDelay, () => SelectOption(selectedOption), target: this);
        }
        ShowOnly(optionsPanel);
        Open(null);
    }

    /// <summary>Wheel mode: shows the panel, then spins the wheel of the alphabet's first letters.</summary>
    public void ShowSpinner(Alphabet alphabet)
    {
        SetTitle("letter_picker_picking");
        ShowOnly(spinnerPanel);
        var sections = Math.Min(WheelSections, alphabet.letters.Length);
        if (sections < WheelSections) runtime.log.Warning($"LetterPickerManager -> alphabet {alphabet} has {alphabet.letters.Length} letters; the wheel shows {sections} sections");
        spinner?.face?.Show(alphabet, sections);
        Open(() => spinner?.Spin(sections, 150, 300));
    }

    /// <summary>Free flip: a random number of flips between <see cref="minFlips"/> and <see cref="maxFlips"/>, random final letter.</summary>
    public void ShowFlipper(Alphabet alphabet)
    {
        SetTitle("letter_picker_picking");
        ShowOnly(flipperPanel);
        Open(() => flipper?.Flip(alphabet, -1, minFlips, maxFlips));
    }

    /// <summary>Fixed flip: exactly <paramref name="flips"/> flips, ending on <paramref name="letter"/>.</summary>
    public void ShowFlipper(Alphabet alphabet, int letter, int flips)
    {
        SetTitle("letter_picker_picking");
        ShowOnly(flipperPanel);
        Open(() => flipper?.Flip(alphabet, letter, flips, flips));
    }

    public void Hide()
    {
        if (uI == null) return;
        StopRoutine(panelRoutine);
        panelRoutine = gameObject.activeInHierarchy ? StartRoutine(Hiding()) : null;
        if (panelRoutine == null) uI.SetActive(false);
    }

    /// <summary>Bound to each option button: marks it, locks every button and announces its letter.</summary>
    public void SelectOption(int option)
    {
        if (option < 0 || option >= currentPickLetters.Length)
        {
            runtime.log.Error($"LetterPickerManager -> no letter for option {option}");
            return;
        }
        botChoice = null;
        var shared = SharedData.Instance;
        for (var i = 0; i < options.Length; i++)
        {
            MarkOption(i, i == option, shared);
            options[i].interactable = false;
        }
        onLetterPick.handlers?.Invoke(currentPickLetters[option]);
    }

    public void PlayClickSFX() => sFXHandler?.Play("click");

    /// <summary>Bound to a tap on the wheel or flipper panel: once the animation has run a second, jumps to its result.</summary>
    public void SkipAnimation()
    {
        var skipped = (spinnerPanel is { activeSelf: true } && spinner != null && spinner.Skip())
            || (flipperPanel is { activeSelf: true } && flipper != null && flipper.Skip());
        if (skipped) skipHint?.SetActive(false);
    }

    protected override void Update()
    {
        if (skipHint == null) return;
        var can = (spinnerPanel is { activeSelf: true } && spinner is { canSkip: true }) || (flipperPanel is { activeSelf: true } && flipper is { canSkip: true });
        if (skipHint.activeSelf != can) skipHint.SetActive(can);
    }

    private void MarkOption(int i, bool picked, SharedData? shared)
    {
        if (options[i].targetGraphic is Image image)
        {
            image.color = picked ? shared?.colorSelected ?? Color.Hex("#FFC83D") : shared?.colorBase ?? Color.Hex("#2A2F6B");
            image.outlineColor = picked ? optionSelectedFrameColor : optionFrameColor;
        }
        if (i < textOptions.Length && textOptions[i] != null) textOptions[i].color = picked ? optionSelectedTextColor : optionTextColor;
        if (i < optionMarks.Length && optionMarks[i] != null) optionMarks[i].SetActive(picked);
    }

    private void SetTitle(string key)
    {
        if (textTitle == null) return;
        var localization = LocalizationManager.Instance;
        textTitle.text = localization?.GetText(key, true) ?? "";
        textTitle.isRightToLeftText = localization?.IsRightToLeft() ?? false;
    }

    private void ShowOnly(GameObject? panel)
    {
        optionsPanel?.SetActive(panel == optionsPanel);
        spinnerPanel?.SetActive(panel == spinnerPanel);
        flipperPanel?.SetActive(panel == flipperPanel);
    }

    private void Open(Action? shown)
    {
        StopRoutine(panelRoutine);
        if (!gameObject.activeInHierarchy)
        {
            runtime.log.Error("LetterPickerManager -> cannot show the panel while its object is inactive");
            return;
        }
        panelRoutine = StartRoutine(Opening(shown));
    }

    private IEnumerator Opening(Action? shown)
    {
        yield return Showing();
        shown?.Invoke();
    }

    // The panel comes in through the screen transition, which uncovers the screen and lets input through again.
    private IEnumerator Showing()
    {
        if (uI == null) yield break;
        yield return ScreenTransitions.Showing(uI, color);
    }

    private IEnumerator Hiding()
    {
        if (uI == null) yield break;
        yield return ScreenTransitions.Hiding(uI, color);
    }
}
