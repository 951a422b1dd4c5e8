/*
 * Drives a generated board from request to marked tiles. Enabling the component subscribes it to
 * the generator's static event, Start asks for a generation into the choices array, and the event
 * handler shows that same array and marks some tiles. The public fields must be filled before
 * Start runs.
 */
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar.Dev;

/// <summary>Runs the board development screen: generates a board for the alphabet's second letter, shows it and marks a few tiles.</summary>
public class BoardDevDemo : Component
{
    public ChoicesGenerator? generator;
    public TapsManagerVokar? taps;
    public Text?[] textPowerUps = Array.Empty<Text?>();
    public Alphabet alphabet = new();
    public AlphabetReference? reference;

    /// <summary>
    /// The event carries no data, so this array is the link between Generate and the handler.
    /// </summary>
    private readonly List<LetterChoice>[] choices = Enumerable.Range(0, 5).Select(_ => new List<LetterChoice>()).ToArray();

    protected override void OnEnable() => ChoicesGenerator.OnChoicesGenerationSucceeded += ChoicesGenerator_OnChoicesGenerationSucceeded;

    /// <summary>
    /// A static event would otherwise keep this component referenced and called after its scene is
    /// gone.
    /// </summary>
    protected override void OnDisable() => ChoicesGenerator.OnChoicesGenerationSucceeded -= ChoicesGenerator_OnChoicesGenerationSucceeded;

    protected override void Start()
    {
        if (generator == null || reference == null) return;
        generator.loadingType = Enums.LoadingType.Parallel;
        generator.loadingPeriod = 4;
        generator.correctChoicesPerCategory = 3;
        generator.choicesPerCategory = 15;
        generator.choicesPerLetter = 3;
        // Picks index 1, or 0 for a one-letter alphabet; the alphabet must not be empty. The
        // handler repeats the formula so both use the same letter.
        generator.Generate(Math.Min(1, alphabet.letters.Length - 1), alphabet, reference, choices);
    }

    private void ChoicesGenerator_OnChoicesGenerationSucceeded()
    {
        if (taps == null) return;
        var letter = alphabet.letters[Math.Min(1, alphabet.letters.Length - 1)];
        foreach (var list in choices) list.Shuffle2();
        taps.Show(choices, letter);
        var tiles = taps.choiceManagers[0];
        var correct = tiles.Where(t => t.IsValid()).ToList();
        var wrong = tiles.Where(t => !t.IsValid()).ToList();
        // Each mark needs its own tile: one correct and two wrong tiles get three marks, with no
        // hint or elimination.
        if (correct.Count > 0) Mark(correct[0], t => t.HighlightCorrect());
        if (wrong.Count > 0) Mark(wrong[0], t => t.HighlightWrong());
        if (wrong.Count > 1) Mark(wrong[1], t => t.HighlightPicked());
        if (correct.Count > 1) correct[1].Highlight();
        if (wrong.Count > 2) wrong[2].Eliminate();
        string[] counts = { "3", "1", "0" };
        for (var k = 0; k < textPowerUps.Length && k < counts.Length; k++)
        {
            if (textPowerUps[k] != null) textPowerUps[k]!.text = counts[k];
        }
    }

    private static void Mark(ChoiceManager tile, Action<ChoiceManager> mark)
    {
        tile.SetSelected();
        mark(tile);
    }
}
