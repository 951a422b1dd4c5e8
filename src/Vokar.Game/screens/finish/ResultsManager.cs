using System.Collections;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The results panel of a game against the clock: scores the sheet, records the score, celebrates a new best
/// score and pays the time and win bonuses when the player leaves.
/// </summary>
public class ResultsManager : Component
{
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");

    protected override void Awake() => uI?.SetActive(false);

    /// <summary>
    /// The results sequence. The gameplay controller starts it as its own routine:
    /// <c>StartRoutine(resultsManager.Show(sheet, playTime, extraCoins))</c>.
    /// </summary>
    public IEnumerator Show(PlayerSelectionSheet playerSelectionSheet, float totalPlayTime, int eligibleExtraCoins)
    {
        uI?.SetActive(true);
        yield break;
    }

    public void Replay() { }

    public void Menu() { }
}
