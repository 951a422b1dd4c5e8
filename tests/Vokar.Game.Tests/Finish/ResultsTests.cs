using System.Numerics;
using Quillmaren.Games.Vokar;
using Vokar.Engine;

namespace Vokar.Game.Tests.Finish;

public sealed class ResultsTests
{
    /// <summary>
    /// The score is 14 in all three cases. A best of 10 is beaten, an equal 14 does not count as a
    /// new best, and 30 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(14, false)]
    [InlineData(30, false)]
    public void TheScoreIsCountedRecordedAndANewBestIsCelebrated(long bestBefore, bool newBest)
    {
        using var game = new FinishGame(bestScore: bestBefore);
        // 7 picks at 2 points each.
        game.ShowResults(FinishGame.Sheet(3, 0, 2, 1, 1), 75f, 0);
        game.host.StepSeconds(3.2f);

        var r = game.results;
        Assert.Equal(14, r.total);
        Assert.Equal(newBest, r.isNewBest);
        Assert.Equal(14, game.player.GetScore());
        Assert.Equal(Math.Max(bestBefore, 14), game.player.GetBestScore());
        // One label per category: 3, 0, 2, 1 and 1 picks at 2 points each, adding up to 14.
        Assert.Equal(new[] { "6", "0", "4", "2", "2" }, r.textScores.Select(t => t.text));
        Assert.Equal($"{FinishGame.Text("label_score")}: 14", r.textScore!.text);
        Assert.Equal($"{FinishGame.Text("label_highscore")}: {Math.Max(bestBefore, 14)}", r.textHighscore!.text);
        // This panel writes minutes and seconds without hours.
        Assert.Equal("01:15", r.textTime!.text);
        Assert.Contains("gameplay_single_player player_score=14", game.analytics.events);
        // The badge and the stars are shown and hidden through their scale, so 1 means fully in
        // and 0 means never brought in.
        var scale = newBest ? 1f : 0f;
        Assert.Equal(scale, r.highscoreUI!.localScale.X, 2);
        Assert.All(r.stars, s => Assert.Equal(scale, s.localScale.X, 2));
        if (!newBest)
        {
            Assert.All(r.rays, ray => Assert.Equal(0f, ray.localScale.X, 2));
            return;
        }
        // The rays keep turning (and pulsing) long after the badge came in.
        var before = r.rays.Select(ray => ray.localEulerAngles.Z).ToArray();
        // Long enough for a turning ray to change its angle by more than the one decimal compared
        // below.
        game.host.StepSeconds(0.4f);
        var after = r.rays.Select(ray => ray.localEulerAngles.Z).ToArray();
        Assert.All(before.Zip(after), p => Assert.NotEqual(p.First, p.Second, 1));
        Assert.All(r.rays, ray => Assert.InRange(ray.localScale.X, 1f, 1.26f));
    }

    [Fact]
    public void EachRowShowsThePicksThenTheMissedRightAnswersWithTheirWordsAndTheCardShowsTheCoinsEarned()
    {
        using var game = new FinishGame();
        // Must be stored before the panel is shown, since the card adds it to the time bonus.
        game.runtime.prefs.SetInt(Consts.PLayerPrefs_WinBonus, 15);
        var missed = new[]
        {
            new List<LetterChoice> { FinishGame.Choice("Dahlia"), FinishGame.Choice("Daisy"), FinishGame.Choice("Dill") },
            new List<LetterChoice> { FinishGame.Choice("Dog") },
            new List<LetterChoice>(),
            new List<LetterChoice>(),
            new List<LetterChoice>(),
        };
        // One list per category, set before ShowResults because the rows are filled while the
        // results are shown.
        game.results.missedChoices = missed;
        game.ShowResults(FinishGame.Sheet(1, 0, 1), 30f, 5);
        game.host.StepSeconds(3f);

        // Row by row, what each shown tile says: a pick's word, a missed answer as "missed:word", an empty row "-".
        string Row(int i) => string.Join(" ", game.results.categoryTiles[i].Where(t => t.uI!.activeSelf)
            .Select(t => t.isMissedAnswer ? "missed:" + t.textTitle!.text : t.letterChoice == null ? "-" : t.textTitle!.text));
        // The row has one pick and three missed answers, of which the first two get a tile; Dill
        // is left out.
        Assert.Equal("w00 missed:Dahlia missed:Daisy", Row(0));
        Assert.Equal("missed:Dog", Row(1));
        Assert.Equal("w20", Row(2));
        Assert.Equal("-", Row(3));
        // The "nothing picked" text belongs to rows with neither picks nor missed answers. Row 1
        // has no picks either, but its missed Dog takes that place.
        Assert.Equal(new[] { false, false, false, true, true }, game.results.textsNothingPicked.Select(n => n!.gameObject.activeSelf));
        Assert.All(game.results.categoryTiles[0].Where(t => t.isMissedAnswer), t => Assert.Equal(1f, t.frameMissed!.localScale.X, 2));
        // Only the picks score.
        Assert.Equal(4, game.results.total);
        // Win bonus 15 plus time bonus 5.
        Assert.Equal(string.Format(FinishGame.Text("results_coins_earned"), 20), game.results.textCoinsEarned!.text);
    }

    /// <summary>
    /// Follows the balance through a replay: 20 + 5 = 25 after the first popup, 40 after the
    /// second, and 35 once the entry fee is taken.
    /// </summary>
    [Fact]
    public void ReplayPaysTheTimeBonusThenTheWinBonusThenTakesTheFee()
    {
        using var game = new FinishGame(coins: 20);
        game.runtime.prefs.SetInt(Consts.PLayerPrefs_WinBonus, 15);
        game.ShowResults(FinishGame.Sheet(1), 30f, 5);
        game.host.StepSeconds(3f);
        var popup = game.results.rewardsManager!;

        game.results.Replay();
        game.host.Step();
        Assert.True(popup.IsShown());
        Assert.Equal("x5", popup.textReward!.text);
        Assert.Equal(FinishGame.Text("rewards_desc_time_bonus"), popup.textDesc!.text);
        // Pressing again while the popup is up changes nothing.
        game.results.Replay();
        game.Collect();
        // The time bonus drops to zero when it is paid, which makes it the signal to read the
        // balance before the win bonus arrives.
        game.Until(() => game.results.timeBonus == 0, "time bonus paid");
        Assert.Equal(25, game.player.GetCoins());

        game.Until(() => popup.IsShown(), "win bonus shown");
        Assert.Equal("x15", popup.textReward!.text);
        Assert.Equal(FinishGame.Text("rewards_desc_win_bonus"), popup.textDesc!.text);
        game.Collect();
        // The constructor's load is the first, so the second is the replay's.
        game.Until(() => game.gameplayLoads == 2, "next game loaded");

        Assert.Equal(40 - 5, game.player.GetCoins());
        Assert.Equal(15, game.runtime.prefs.GetInt(Consts.PLayerPrefs_WinBonus, 0));
        // Both payments are reported, in the order in which they were made.
        Assert.Equal(new[] { "gameplay_single_player extra_coins=5", "gameplay_single_player extra_coins=15" },
            game.analytics.events.Where(e => e.Contains("extra_coins")));
    }

    /// <summary>
    /// Leaves after a single frame, while the results sequence is still running. Both bonuses must
    /// be paid all the same: 0 + 3 + 15 = 18.
    /// </summary>
    [Fact]
    public void LeavingWhileTheNewBestIsStillCelebratedPaysTheBonusesToo()
    {
        using var game = new FinishGame(coins: 0);
        game.runtime.prefs.SetInt(Consts.PLayerPrefs_WinBonus, 15);
        game.ShowResults(FinishGame.Sheet(2), 30f, 3);
        game.host.Step();
        Assert.True(game.results.uI!.activeSelf);

        game.results.Menu();
        game.Until(() => game.results.rewardsManager!.IsShown(), "time bonus shown");
        game.Collect();
        // A visible popup alone could still be the time bonus one; a time bonus of zero shows that
        // the popup is now for the win bonus.
        game.Until(() => game.results.rewardsManager!.IsShown() && game.results.timeBonus == 0, "win bonus shown");
        game.Collect();
        game.Until(() => game.menuLoads == 1, "menu loaded");

        Assert.Equal(18, game.player.GetCoins());
    }

    /// <summary>
    /// With a score of zero the offered bonuses of 15 and 9 are both dropped, so Menu goes straight
    /// to the menu without a popup.
    /// </summary>
    [Fact]
    public void AGameWithoutPointsPaysNoBonus()
    {
        using var game = new FinishGame(coins: 7);
        game.runtime.prefs.SetInt(Consts.PLayerPrefs_WinBonus, 15);
        game.ShowResults(FinishGame.Sheet(), 30f, 9);
        game.host.StepSeconds(3f);

        game.results.Menu();
        game.host.StepSeconds(1f);

        Assert.Equal((0, 0), (game.results.timeBonus, game.results.winBonus));
        Assert.False(game.results.rewardsManager!.IsShown());
        Assert.Equal(1, game.menuLoads);
        Assert.Equal(7, game.player.GetCoins());
    }

    /// <summary>
    /// Starts at 0 coins and collects 4 + 10 = 14, still short of the fee of 30, so the alert comes
    /// up after the bonuses have been paid.
    /// </summary>
    [Fact]
    public void ShortCoinsOfferTheStoreAndTheMenuAfterwardsPaysNothingMore()
    {
        using var game = new FinishGame(coins: 0, remote: new Dictionary<string, object> { ["entry_single"] = -30 });
        game.runtime.prefs.SetInt(Consts.PLayerPrefs_WinBonus, 10);
        game.ShowResults(FinishGame.Sheet(2), 30f, 4);
        game.host.StepSeconds(3f);

        game.results.Replay();
        game.Until(() => game.results.rewardsManager!.IsShown(), "time bonus shown");
        game.Collect();
        game.Until(() => game.results.rewardsManager!.IsShown() && game.results.timeBonus == 0, "win bonus shown");
        game.Collect();
        game.Until(() => game.shownAlert != null, "no coins alert");

        // The fee is the absolute value of the remote setting; the bonuses stay paid.
        Assert.Equal($"{FinishGame.Text("alert_no_coins_desc_entry_0")} 30 {FinishGame.Text("alert_no_coins_desc_entry_1_single")}",
            game.shownAlert!.textDesc!.text);
        Assert.Equal(14, game.player.GetCoins());
        // The refused replay has loaded nothing; the one load is the constructor's.
        Assert.Equal(1, game.gameplayLoads);

        game.shownAlert.ActionClicked();
        game.Until(() => game.storeOpen, "store opened");
        Assert.False(game.results.uI!.activeSelf);
        // The store is closed without gaining coins, so the next replay must be refused again.
        game.runtime.FindObjectOfType<StoreManager>()!.CloseClicked();
        game.Until(() => game.results.uI!.activeSelf && !game.storeOpen, "results back after the store");

        game.results.Replay();
        // No Collect is needed this time: the bonuses are already paid, so Replay leads directly
        // to the alert.
        game.Until(() => game.shownAlert != null, "no coins alert again");
        game.shownAlert!.CloseClicked();
        game.host.Step();
        Assert.True(game.results.uI!.activeSelf);

        game.results.Menu();
        game.Until(() => game.menuLoads == 1, "menu loaded");
        Assert.Equal(14, game.player.GetCoins());
        // One event per bonus across two replays and the menu, which shows that neither was paid
        // twice.
        Assert.Equal(2, game.analytics.events.Count(e => e.Contains("extra_coins")));
    }

    /// <summary>
    /// Covers a row with several picks, empty rows, and a last row with more picks than it has
    /// tiles.
    /// </summary>
    [Fact]
    public void EachCategoryShowsItsPicksAsTilesAndAnEmptyOneAsMissed()
    {
        using var game = new FinishGame();
        var sheet = FinishGame.Sheet(2, 0, 1, 0, 6);
        game.ShowResults(sheet, 30f, 0);
        game.host.StepSeconds(2f);

        var tiles = game.results.categoryTiles;
        // An empty category still shows one tile, marked as missed, and the six picks of the last
        // one are cut to the row's tile count.
        Assert.Equal(new[] { 2, 1, 1, 1, ResultsPanelBuilder.TilesPerRow }, tiles.Select(row => row.Count(t => t.uI!.activeSelf)));
        // The tile refers to the sheet's own choice object, not to an equal copy.
        Assert.Same(sheet.sheet[0].choices[1], tiles[0][1].letterChoice);
        Assert.Null(tiles[1][0].letterChoice);
        // Both frames exist on a tile and the scale selects one: the missed frame is at full size
        // on an empty row, the correct frame on a pick.
        Assert.Equal(Vector3.One, tiles[1][0].frameMissed!.localScale);
        Assert.Equal(Vector3.One, tiles[0][0].frameCorrect!.localScale);
        Assert.Equal(Vector3.Zero, tiles[0][0].frameMissed!.localScale);
        Assert.Equal(new[] { false, true, false, true, false }, game.results.textsNothingPicked.Select(t => t!.gameObject.activeSelf));
        Assert.Equal(FinishGame.Text("multiplayer_no_choice_picked"), game.results.textsNothingPicked[1]!.text);
        // Picks beyond the row still count.
        Assert.Equal("12", game.results.textScores[4].text);
    }
}
