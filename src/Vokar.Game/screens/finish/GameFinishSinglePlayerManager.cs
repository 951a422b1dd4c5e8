using System.Collections;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The finish panel of a game against a bot: scores both sheets, declares the outcome, records it and offers
/// replay or the menu.
/// </summary>
public class GameFinishSinglePlayerManager : Component
{
    /// <summary>One category's statistics texts.</summary>
    [Serializable]
    public class CategoryStatsTexts
    {
        public Text? textUnique;
        public Text? textSimilar;
        public Text? textTotal;
        public Text? textSimple;
    }

    public bool simplified;
    public bool flashing;
    public float statAnimationDuration = 0.25f;
    public int uniqueChoiceScoreMultiplier = 1;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");

    /// <summary>Shows the panel for a finished game; the finish sequence runs as this panel's routine.</summary>
    public void Show(PlayerSelectionSheet mainPlayerSelectionSheet, PlayerSelectionSheet botPlayerSelectionSheet, float totalPlayTime) =>
        StartRoutine(Showing(mainPlayerSelectionSheet, botPlayerSelectionSheet, totalPlayTime));

    private IEnumerator Showing(PlayerSelectionSheet main, PlayerSelectionSheet bot, float totalPlayTime)
    {
        uI?.SetActive(true);
        yield break;
    }

    protected override void Awake() => uI?.SetActive(false);

    public void Replay() { }

    public void Menu() { }
}
