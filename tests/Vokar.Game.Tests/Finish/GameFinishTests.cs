/*
 * Runs the end panel of a game against the bot in a headless engine and checks what it shows,
 * records and does on leaving. Each test builds a FinishGame, passes two selection sheets and a
 * play time to Show, steps the clock, then reads labels, the player record, analytics events or
 * scene load counters. Show spreads its work over frames, so a check made too early would read
 * unfinished labels. Shared picks are made by adding the player's own choice objects to the bot's
 * sheet. Leaving through Menu or Replay can lead through an interstitial, the no-coins alert or
 * the store before the next scene loads.
 */
using Orvandel.AdManagement;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Finish;

/// <summary>
/// The managers are reached through static Instance properties, so each test holds one FinishGame
/// in a using declaration and tears it down before it ends.
/// </summary>
public sealed class GameFinishTests
{
    /// <summary>Player and bot picks per category; shared = how many of the bot's picks are the player's own choices.</summary>
    public static TheoryData<string, int[], int[], int[], int, int, int, string> Outcomes => new()
    {
        // 3 unique + 2 shared at 2 points = 10; the bot's 2 shared + 1 unique = 6.
        { "win", new[] { 5, 0, 0, 0, 0 }, new[] { 1, 0, 0, 0, 0 }, new[] { 2, 0, 0, 0, 0 }, 1, 10, 6, "win" },
        { "draw at 0", new[] { 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0 }, 1, 0, 0, "draw" },
        { "draw", new[] { 1, 1, 0, 0, 0 }, new[] { 0, 0, 2, 0, 0 }, new[] { 0, 0, 0, 0, 0 }, 1, 4, 4, "draw" },
        // Unique picks count double: the player's 2 unique and 3 shared = 8 + 6, the bot's 3 shared = 6.
        { "unique weighs more", new[] { 2, 3, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0 }, new[] { 0, 3, 0, 0, 0 }, 2, 14, 6, "win" },
        { "lose", new[] { 0, 1, 0, 0, 1 }, new[] { 2, 0, 1, 1, 0 }, new[] { 0, 1, 0, 0, 1 }, 1, 4, 12, "lose" },
    };

    /// <summary>
    /// Each row of Outcomes becomes one run. In the lose row the player has two shared picks, 2 x 2
    /// = 4, while the bot has four of its own and the same two shared, 6 x 2 = 12.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void TheOutcomeIsScoredRecordedAndReported(string name, int[] mine, int[] botOwn, int[] botShared, int multiplier, int mainTotal,
        int botTotal, string state)
    {
        // A balance other than the default 100, checked again below to show that finishing a game
        // leaves the coins alone.
        using var game = new FinishGame(coins: 40);
        // The name just labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        var main = FinishGame.Sheet(mine);
        var bot = FinishGame.Sheet(botOwn);
        // Shared picks are taken from the start of the player's list, so botShared[i] must not
        // exceed mine[i] or the index runs past the player's choices.
        for (var i = 0; i < 5; i++)
            for (var k = 0; k < botShared[i]; k++) bot.AddSelectedChoice((Enums.Category)i, main.sheet[i].choices[k]);
        // The multiplier and the points per unique pick are set together so that they agree. With
        // multiplier 2 and 2 points per choice a unique pick is worth 4, which gives 2 x 4 + 3 x 2
        // = 14 in the weighted row.
        game.finish.uniqueChoiceScoreMultiplier = multiplier;
        game.finish.scorePerUnique = multiplier * game.finish.scorePerChoice;
        // Taken before Show, because the result is checked as a change against these counts.
        var before = (game.player.GetWins(), game.player.GetDefeats(), game.player.GetDraws());

        game.finish.Show(main, bot, 65f);
        game.Until(() => game.finish.uI!.activeSelf, "finish shown");
        // The panel becomes active before its rows and totals are written, so the clock runs on
        // until the presentation has ended.
        game.host.StepSeconds(2f);

        Assert.Equal(mainTotal, game.finish.mainTotal);
        Assert.Equal(botTotal, game.finish.botTotal);
        Assert.Equal(FinishGame.Text("game_finish_" + state), game.finish.textTitle!.text);
        var after = (game.player.GetWins(), game.player.GetDefeats(), game.player.GetDraws());
        // Exactly one of the three counters goes up by one; comparing whole tuples also proves
        // that the other two stay as they were.
        var expected = state switch
        {
            "win" => (before.Item1 + 1, before.Item2, before.Item3),
            "lose" => (before.Item1, before.Item2 + 1, before.Item3),
            _ => (before.Item1, before.Item2, before.Item3 + 1),
        };
        Assert.Equal(expected, after);
        Assert.Equal(mainTotal, game.player.GetScore());
        Assert.Equal(40, game.player.GetCoins());
        // The whole event list is compared, so an extra event, a missing one or a different order
        // fails the test.
        Assert.Equal(new[]
        {
            $"gameplay_single_player player_score={mainTotal}", $"gameplay_single_player bot_score={botTotal}",
            $"gameplay_single_player finish_state={state}",
        }, game.analytics.events);
        Assert.Equal(FinishGame.Text("label_score") + ": " + mainTotal, game.finish.textScore!.text);
        // The 65 seconds passed to Show come out as hours, minutes and seconds.
        Assert.Equal(FinishGame.Text("label_time") + ": 00:01:05", game.finish.textTime!.text);
        // Only the outcome's picture is up.
        Assert.Equal(new[] { state == "win", state == "lose", state == "draw" }, game.finish.outcomeIcons.Select(o => o.activeSelf));
    }

    /// <summary>
    /// Follows one cell frame by frame. Five picks with two shared leave 3 unique and 2 shared, so
    /// the cell spells out 3 x 2, then 2 x 2, then the sum 10.
    /// </summary>
    [Fact]
    public void TheSimplePresentationWritesEachSumOutThenTheTotals()
    {
        using var game = new FinishGame();
        var main = FinishGame.Sheet(5, 0, 0, 0, 0);
        var bot = FinishGame.Sheet(1, 0, 0, 0, 0);
        bot.AddSelectedChoice(Enums.Category.Name, main.sheet[0].choices[0]);
        bot.AddSelectedChoice(Enums.Category.Name, main.sheet[0].choices[1]);
        var label = game.finish.textStatsMainPlayer[0].textSimple!;
        var seen = new List<string>();

        game.finish.Show(main, bot, 10f);
        // The label is read after every frame and stored when it differs from the last entry, so a
        // text that stays up for several frames appears once. The 120 frames are two seconds at 60
        // frames a second.
        for (var frame = 0; frame < 120; frame++)
        {
            game.host.Step();
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        }

        // Each part of the sum starts afresh in the label: the plus sign replaces "3 x 2" instead
        // of being appended to it.
        Assert.Equal(new[] { "3", "3 x", "3 x 2", "+", "2", "2 x", "2 x 2", "=", "10" }, seen);
        Assert.Equal("6", game.finish.textStatsBotPlayer[0].textSimple!.text);
        Assert.Equal("10", game.finish.textTotalMainPlayer!.text);
        Assert.Equal("6", game.finish.textTotalBotPlayer!.text);
        // The panel is used here with its settings as built, which show the simple cells and hide
        // the detailed ones.
        Assert.All(game.finish.statsSimple, o => Assert.True(o.activeSelf));
        Assert.All(game.finish.statsComplex, o => Assert.False(o.activeSelf));
        // A bot game has no bonus coins and no best-score row.
        Assert.False(game.finish.textExtraCoins!.transform.parent!.gameObject.activeSelf);
        Assert.False(game.finish.textHighscore!.transform.parent!.gameObject.activeSelf);
    }

    /// <summary>
    /// The first case shows separate unique, shared and total labels, the second the single label
    /// with flashing on. Both must arrive at the same totals: 4 for the plant row plus 7 x 2 = 14
    /// for the last row makes 18.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheDetailedAndCountingPresentationsEndOnTheSameNumbers(bool simplified, bool flashing)
    {
        using var game = new FinishGame();
        game.finish.simplified = simplified;
        game.finish.flashing = flashing;
        var main = FinishGame.Sheet(0, 2, 0, 0, 7);
        var bot = FinishGame.Sheet(0, 0, 1, 0, 0);
        // Plant is the category at index 1, where the player has two picks; sharing one leaves one
        // unique and one shared pick in that row.
        bot.AddSelectedChoice(Enums.Category.Plant, main.sheet[1].choices[0]);

        game.finish.Show(main, bot, 10f);
        game.host.StepSeconds(2f);

        var plant = game.finish.textStatsMainPlayer[1];
        Assert.Equal("1x2", plant.textUnique!.text);
        Assert.Equal("1x2", plant.textSimilar!.text);
        Assert.Equal("4", plant.textTotal!.text);
        // The detailed presentation leaves the simple label empty, so the expected text depends on
        // the mode.
        Assert.Equal(simplified ? "14" : "", game.finish.textStatsMainPlayer[4].textSimple!.text);
        Assert.Equal("18", game.finish.textTotalMainPlayer!.text);
        // One pick of the bot's own and one shared, at 2 points each.
        Assert.Equal("4", game.finish.textTotalBotPlayer!.text);
        Assert.All(game.finish.statsComplex, o => Assert.Equal(!simplified, o.activeSelf));
    }

    /// <summary>
    /// The unique and shared counts are stored on the sheets, so a second Show has to count from
    /// zero. Adding to the old numbers would turn the player's (1, 1) into something larger and
    /// push the total above 4.
    /// </summary>
    [Fact]
    public void ShowingTheSameSheetsAgainDoesNotCountSharedPicksTwice()
    {
        using var game = new FinishGame();
        var main = FinishGame.Sheet(2, 0, 0, 0, 0);
        var bot = new PlayerSelectionSheet();
        bot.AddSelectedChoice(Enums.Category.Name, main.sheet[0].choices[0]);

        game.finish.Show(main, bot, 1f);
        game.host.StepSeconds(2f);
        game.finish.Show(main, bot, 1f);
        game.host.StepSeconds(2f);

        Assert.Equal((1, 1), (main.sheet[0].uniqueChoices, main.sheet[0].similarChoices));
        Assert.Equal((0, 1), (bot.sheet[0].uniqueChoices, bot.sheet[0].similarChoices));
        Assert.Equal(4, game.finish.mainTotal);
    }

    /// <summary>
    /// The numbers are the coins at the start, the expected gameplay and menu loads, and the coins
    /// left. With the fee on, a replay takes 10 coins down to 5; going to the menu costs nothing
    /// even when the fee is on and the balance is zero.
    /// </summary>
    [Theory]
    [InlineData("replay", 10, 1, 0, 10, false)] // a rematch against the bot is free as built
    [InlineData("replay", 10, 1, 0, 5, true)]   // with the fee switched on it costs the menu's entry
    [InlineData("replay", 0, 1, 0, 0, false)]
    [InlineData("menu", 10, 0, 1, 10, false)]
    [InlineData("menu", 0, 0, 1, 0, true)]
    public void LeavingLoadsTheNextSceneAndReplayTakesTheFeeOnlyWhenAsked(string button, int coins, int gameplay, int menu, int coinsAfter, bool fee)
    {
        using var game = new FinishGame(coins: coins);
        game.finish.replayTakesEntryFee = fee;
        game.finish.Show(FinishGame.Sheet(1), FinishGame.Sheet(), 3f);
        game.host.StepSeconds(1.5f);
        // Building the FinishGame has already loaded the gameplay scene once, so replays are
        // counted from here.
        var loadsBefore = game.gameplayLoads;
        var button1 = game.finish.uI!.Find(button == "replay" ? "Replay" : "Menu")!;

        game.host.Click(button1);
        // The second click must have no effect: it would otherwise load a scene twice or take the
        // fee again, leaving 0 coins instead of 5.
        game.host.Click(button1);
        game.host.StepSeconds(1f);

        Assert.Equal(gameplay, game.gameplayLoads - loadsBefore);
        Assert.Equal(menu, game.menuLoads);
        Assert.Equal(coinsAfter, game.player.GetCoins());
        // A replay that takes the fee also puts a win bonus of 15 in the preferences.
        if (button == "replay" && fee) Assert.Equal(15, game.runtime.prefs.GetInt(Consts.PLayerPrefs_WinBonus, 0));
    }

    [Fact]
    public void AReadyInterstitialPlaysBeforeTheMenuLoads()
    {
        // With ads on, the constructor returns after an interstitial has loaded, so the panel
        // finds one ready. An interval of 1 makes it due after this first game.
        using var game = new FinishGame(ads: true, remote: new Dictionary<string, object> { ["interstitial_every_games"] = 1 });
        game.finish.Show(FinishGame.Sheet(1), FinishGame.Sheet(), 3f);
        game.host.StepSeconds(1.5f);

        game.finish.Menu();
        // Half a second is less than the one second the headless ad lasts, so the checks below run
        // while it is still on screen, with the panel hidden and the menu not yet loaded.
        game.host.StepSeconds(0.5f);

        Assert.Equal(1, game.display.interstitialsShown);
        Assert.Equal(0, game.menuLoads);
        Assert.False(game.finish.uI!.activeSelf);
        Assert.Contains("monetization type=interstitial", game.analytics.events);
        game.WaitFor(() => game.menuLoads == 1, "menu loaded after the ad closed");
        Assert.Equal(1, game.display.interstitialsShown);
    }

    // After each of four games in a row, how many interstitials have played, with one due every N games.
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4 })]
    [InlineData(2, new[] { 0, 1, 1, 2 })]
    [InlineData(3, new[] { 0, 0, 1, 1 })]
    public void AnInterstitialPlaysAtMostEveryNGames(int every, int[] shownAfter)
    {
        // With an interval of 2 an ad plays after games 2 and 4, so the running count is 0, 1, 1,
        // 2.
        using var game = new FinishGame(ads: true, remote: new Dictionary<string, object> { ["interstitial_every_games"] = every });
        for (var g = 0; g < shownAfter.Length; g++)
        {
            // The constructor has prepared the first game; later ones need a new gameplay scene,
            // which also replaces game.finish with a fresh panel.
            if (g > 0)
            {
                game.host.runtime.scenes.LoadNow(Consts.Scene_Gameplay_Single_Player);
                game.host.Step(2);
                // An ad must be ready before every game, so that a game without one is due to the
                // interval and not to a missing ad.
                game.WaitFor(() => InterstitialAdManager.Instance!.IsInterstitialReady(), "the next interstitial loaded");
            }
            game.finish.Show(FinishGame.Sheet(1), FinishGame.Sheet(), 3f);
            game.host.StepSeconds(1.5f);
            game.finish.Menu();
            // The menu has to load whether or not an ad plays, which makes its counter the signal
            // that this game is over.
            game.WaitFor(() => game.menuLoads == g + 1, $"the menu after game {g + 1}");
            Assert.Equal(shownAfter[g], game.display.interstitialsShown);
        }
    }

    /// <summary>
    /// Runs the same path with screen transitions off and on: too few coins, alert, store, return
    /// to the panel and a replay that succeeds.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReplayWithoutTheFeeOffersTheStoreAndComesBackAfterIt(bool transitions)
    {
        using var game = new FinishGame(coins: 3, transitions: transitions);
        game.finish.replayTakesEntryFee = true;
        // Confirms that the constructor's flag has reached the static switch, so the two cases
        // really differ.
        Assert.Equal(transitions, ScreenTransitions.Enabled);
        game.finish.Show(FinishGame.Sheet(1), FinishGame.Sheet(), 3f);
        game.host.StepSeconds(1.5f);

        game.finish.Replay();
        game.host.Step();
        Assert.True(game.finish.uI!.activeSelf);

        var alert = game.shownAlert;
        Assert.NotNull(alert);
        // The alert puts the fee of 5 between two translated halves of the sentence.
        Assert.Equal($"{FinishGame.Text("alert_no_coins_desc_entry_0")} 5 {FinishGame.Text("alert_no_coins_desc_entry_1_single")}", alert!.textDesc!.text);
        Assert.Equal(3, game.player.GetCoins());
        // The one load so far is the constructor's; the refused replay has added none.
        Assert.Equal(0, game.gameplayLoads - 1);

        alert.ActionClicked();
        game.Until(() => game.storeOpen, "store opened");
        Assert.False(game.finish.uI!.activeSelf);
        Assert.Equal(1, game.runtime.prefs.GetInt(Consts.PLayerPrefs_Store, 0));

        game.player.AddCoins(10);
        game.runtime.FindObjectOfType<StoreManager>()!.CloseClicked();
        // Waits for both signs, the panel visible and the store gone, since Replay is pressed
        // next.
        game.Until(() => game.finish.uI!.activeSelf && !game.storeOpen, "finish back after the store");

        game.finish.Replay();
        game.host.StepSeconds(1f);
        Assert.Equal(2, game.gameplayLoads);
        // 3 coins plus the 10 added in the store, less the fee of 5.
        Assert.Equal(8, game.player.GetCoins());
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void RowsAndButtonsReadFromTheLanguagesStartSide(string language)
    {
        // The language is stored in the preferences before the localization manager is created, so
        // the panel is built in it from the start.
        using var game = new FinishGame(language: language);
        game.finish.Show(FinishGame.Sheet(1), FinishGame.Sheet(), 3f);
        game.host.StepSeconds(1.5f);

        var rtl = language == "ar";
        var ui = game.finish.uI!;
        // World positions are compared because the elements sit under different parents, where
        // local ones would not share an origin.
        float X(string path) => ui.Find(path)!.transform.worldBounds.center.X;
        var name = ui.Find("Stats/Row0/Category")!.GetComponent<Text>()!;
        Assert.Equal(rtl, name.isRightToLeftText);
        Assert.Equal(FinishGame.Text("category_name"), name.text);
        // The category, the player's cell and the bot's cell follow the reading order; so does replay after menu.
        var order = new[] { X("Stats/Row0/Category"), X("Stats/Row0/Cell"), game.finish.textStatsBotPlayer[0].textSimple!.transform.worldBounds.center.X };
        // The positions must already be sorted: rising from left to right in English, falling in
        // Arabic.
        Assert.Equal(rtl ? order.OrderByDescending(x => x) : order.OrderBy(x => x), order);
        Assert.Equal(rtl, X("Replay") < X("Menu"));
        Assert.True(game.finish.textTitle!.isRightToLeftText == rtl);
    }
}
