/*
 * Plays single-player games headless and checks rounds, scoring, power-ups, coins, the tutorial
 * and the ways out of a game. Apart from the test that loads the gameplay scene directly, each
 * boots a SinglePlayerGame with remote values from Values, presses Play and waits for a phase or
 * screen before it acts. Remote values are written to the profile before the boot, so they go to
 * the constructor, while changes to SharedData are made after the boot and before PlayFromMenu.
 * Time passes as the host steps frames, so the waits and StepSeconds calls decide what the timer
 * reads at each check.
 */
using Orvandel.Transitions;
using Quillmaren.Games.Vokar;
using Vokar.Engine.UI;
using Phase = Quillmaren.Games.Vokar.SinglePlayerGameplayManager.Phase;

namespace Vokar.Game.Tests.Gameplay;

public sealed class SinglePlayerGameplayTests
{
    /// <summary>
    /// A versus of 1 plays the bot and 2 plays against the clock; a picker of 2 offers two letters
    /// to choose from. The keys are serialized as they stand into the profile's values file, so
    /// they have to be the names the game reads.
    /// </summary>
    private static Dictionary<string, object> Values(int versus, int picker = 1, int time = 120, int trials = 3, int extraCoins = 10) => new()
    {
        ["versus_mode_single"] = versus,
        ["picker_type"] = picker,
        ["time_single"] = time,
        ["trials"] = trials,
        ["extra_coins"] = extraCoins,
    };

    [Fact]
    public void BotGameCountsTapsAndPowerUpsAndTheFourthMistakeEndsItOnTheFinishScreenWithTheGameRecorded()
    {
        using var g = new SinglePlayerGame(Values(versus: 1), tutorialSeen: false);
        // Read before Play is pressed, because the entry fee of 5 is already gone when the
        // gameplay screen opens.
        var coins = g.player.GetCoins();
        g.PlayFromMenu();
        Assert.Equal(coins - 5, g.player.GetCoins());
        g.WaitForRound();
        var game = g.game;
        Assert.True(game.versusBotControlsPanel!.activeInHierarchy);
        // activeSelf reads the panel's own switch, so this cannot pass merely because a parent is
        // hidden; activeInHierarchy above needs the parents to be on as well.
        Assert.False(game.versusTimeControlsPanel!.activeSelf);
        Assert.Equal(game.correctLetter.ToString(), game.textCurrentLetter!.text);

        // The first game opens with the tutorial: the clock waits until the player skips it.
        Assert.True(game.showingTutorial);
        Assert.True(game.timer!.paused);
        Assert.True(game.tutorialManager!.uI!.activeInHierarchy);
        g.host.Click(g.TutorialButton("Skip"));
        Assert.False(game.timer.paused);
        Assert.Contains("single_player=skipped", g.Events("tutorial"));
        Assert.Equal(1, g.runtime.prefs.GetInt(Consts.PLayerPrefs_TutorialSinglePlayer, 0));

        // The total counts the valid choices of every category, not just the open tab, since the
        // counter on screen spans the whole board.
        var right = game.choices.Sum(c => c.Count(game.IsValidChoice));
        Assert.Equal($"Found 0 of {right}", game.textFound!.text);
        var first = g.Tile(valid: true);
        g.Tap(first);
        // Tile skips tiles that are already selected, so this second call finds a different right
        // answer from the first.
        g.Tap(g.Tile(valid: true));
        Assert.Equal(2, game.correctChoices);
        Assert.Equal($"Found 2 of {right}", game.textFound.text);
        Assert.Equal(2, game.selectionSheetPlayer.sheet.Sum(s => s.choices.Count));
        Assert.Contains(game.choices[(int)first.category][first.key], game.selectionSheetPlayer.sheet[(int)first.category].choices);

        // One power-up of each kind; each is paid for from the stock and shown on its count.
        var powerUps = g.Object("UI/Board/PowerUps");
        // The target is noted before the clicks so that the extra-time power-up shows as a
        // difference: it adds 120 seconds, the same as the turn length set by Values.
        var target = game.timer.GetTargetTime();
        for (var k = 0; k < 3; k++)
        {
            if (k == 1) continue; // the elimination comes after the mistakes, which need wrong tiles
            g.host.Click(powerUps.Find("PowerUp" + k)!);
        }
        g.host.StepSeconds(0.3f);
        Assert.Equal(target + 120f, game.timer.GetTargetTime());
        Assert.Equal((1, 0, 1), (game.used_power_ups_hints, game.used_power_ups_elimination, game.used_power_ups_extra_time));
        // The stock starts at 10 of each kind, so the two used kinds read 9 and the elimination,
        // not used yet, still reads 10.
        Assert.Equal(new[] { "9", "10", "9" }, game.textPowerUps.Select(t => t!.text));

        // Three mistakes empty the three hearts, one by one from the first; the game goes on.
        var expected = new[] { new[] { 0f, 1f, 1f }, new[] { 0f, 0f, 1f }, new[] { 0f, 0f, 0f } };
        for (var mistake = 0; mistake < 3; mistake++)
        {
            // With 3 trials each mistake costs one whole heart. The fills are read 0.6 seconds
            // after the tap, so they must have settled by then. The third mistake leaves the phase
            // at Playing: the game ends when the mistakes exceed the trials, not when they equal
            // them.
            g.Tap(g.Tile(valid: false));
            g.host.StepSeconds(0.6f);
            Assert.Equal(mistake + 1, game.trialsUsed);
            Assert.Equal(expected[mistake], game.hearts.Select(h => MathF.Round(h.fillAmount, 3)));
            Assert.Equal(Phase.Playing, game.phase);
        }
        // Tile searches the categories in order, so this is the first tab that still has a wrong
        // tile to tap, and the one the elimination is expected to clear.
        var wrongTab = (int)g.Tile(valid: false).category;
        g.host.Click(powerUps.Find("PowerUp1")!);
        Assert.Equal(1, game.used_power_ups_elimination);
        Assert.Equal("9", game.textPowerUps[1]!.text);
        // Wrong tiles the player had already tapped in this tab must count as eliminated too,
        // since the predicate does not exempt selected ones.
        Assert.DoesNotContain(g.board.choiceManagers[wrongTab], t => !t.IsValid() && !t.IsEliminated());

        // The fourth mistake blocks every input at once, says the hearts are gone, and ends the game a moment later.
        Assert.False(game.outOfHeartsNote!.activeSelf);
        // Every wrong tile of the cleared tab is now eliminated and Tile passes over those, so the
        // fourth mistake comes from another tab, which Tap opens first.
        g.Tap(g.Tile(valid: false));
        Assert.False(game.eventSystem!.enabled);
        Assert.True(game.outOfHeartsNote.activeInHierarchy);
        Assert.Equal(4, game.trialsUsed);
        // Taken after the last mistake but before the finish screen, so the check for one more
        // game below also shows that the game is recorded in between.
        var gamesPlayed = g.player.GetGamesPlayed();
        g.WaitFor(() => game.gameFinishManager!.uI!.activeInHierarchy, "the finish screen");
        // Input has to come back with the finish screen, otherwise the player could not press
        // anything on it.
        Assert.True(game.eventSystem.enabled);
        Assert.False(game.uI!.activeSelf);
        Assert.Equal(gamesPlayed + 1, g.player.GetGamesPlayed());
        Assert.Equal(2, g.player.GetCorrectChoices());
        Assert.Equal(4, g.player.GetWrongChoices());
        Assert.Equal(new[] { 9, 9, 9 }, Enumerable.Range(0, 3).Select(g.player.GetPowerUp));
        // The events are compared by position: four counters first, then the play time at index 4
        // and the mistakes at index 5. A parameter added or moved among them breaks these lines.
        Assert.Equal(new[] { "used_power_ups_hints=1", "used_power_ups_elimination=1", "used_power_ups_extra_time=1", "rounds=1" },
            g.Events("gameplay_single_player").Take(4));
        Assert.StartsWith("playtime=", g.Events("gameplay_single_player")[4]);
        Assert.Equal("trials_used=4", g.Events("gameplay_single_player")[5]);
        Assert.InRange(game.totalPlayTime, 1f, 60f);
        // Who wins depends on the bot's picks, so the test asks only that exactly one outcome was
        // recorded.
        Assert.Equal(1, g.player.GetWins() + g.player.GetDefeats() + g.player.GetDraws());

        // The bot played the same board: only correct choices, shown on its card.
        var bot = game.currentBot!;
        Assert.All(bot.selectionSheet.sheet.SelectMany(s => s.choices), c => Assert.Equal(game.correctLetter, c.letter));
        Assert.Equal(bot.pickCount.ToString(), game.botCard!.textCount!.text);
    }

    [Theory]
    [InlineData(2, 59.9f, 5)] // stopped with 60 of 120 s left: half of the 10 extra coins
    [InlineData(2, null, 0)] // played to the end: nothing saved
    [InlineData(7, null, 0)] // a mode the game does not know is played against the clock
    public void ClockGameEndsOnStopOrTimeUpWithTheSavedTimeAsExtraCoinsAndItsRecordSurvivesARestart(int versus, float? stopAfter, int extraCoins)
    {
        // The test names the folder itself, so disposing the first game leaves it in place for the
        // second run, and the finally block has to delete it.
        var folder = Path.Combine(Path.GetTempPath(), "vokar-gameplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            int coins;
            long score;
            (long played, long correct, long wrong) record;
            using (var g = new SinglePlayerGame(Values(versus), folder))
            {
                g.PlayFromMenu();
                g.WaitForRound();
                var game = g.game;
                Assert.True(game.versusTimeControlsPanel!.activeInHierarchy);
                Assert.False(game.versusBotControlsPanel!.activeSelf);
                Assert.False(game.showingTutorial);
                g.Tap(g.Tile(valid: true));
                g.Tap(g.Tile(valid: false));
                if (stopAfter is float seconds)
                {
                    // Steps only the time still missing, as the round has been running since
                    // before the taps. Stopping at about 59.9 of 120 seconds saves about 60.1, and
                    // 10 × 60.1 / 120 comes to about 5 coins.
                    g.host.StepSeconds(seconds - game.timer!.GetTime());
                    g.host.Click(g.Object("UI/Controls/VersusTime/Stop"));
                }
                else g.host.StepSeconds(121f);
                // The results manager can still be null while the round is played, hence the
                // null-conditional chain inside the wait.
                g.WaitFor(() => game.resultsManager?.uI?.activeInHierarchy == true, "the results screen");
                Assert.False(game.uI!.activeSelf);
                Assert.Equal(extraCoins, game.EligibleExtraCoins());
                // The score arrives after the screen does, so the bonus and the record are read
                // only once the total is above zero.
                g.WaitFor(() => game.resultsManager!.total > 0, "the score");
                g.host.StepSeconds(1f);
                Assert.Equal(extraCoins, game.resultsManager!.timeBonus);
                // A game played to the end must save exactly 0, as both bounds are then 0; a
                // stopped one may drift by a few frames around 60 seconds.
                Assert.InRange(game.savedPlayTime, extraCoins == 0 ? 0f : 59.9f, extraCoins == 0 ? 0f : 60.2f);
                Assert.InRange(game.totalPlayTime, stopAfter ?? 120f, (stopAfter ?? 120f) + 0.3f);
                Assert.Equal(new[] { "rounds=1", "trials_used=1" }, g.Events("gameplay_single_player").Where(e => e.StartsWith("rounds") || e.StartsWith("trials")));
                Assert.Equal(1, g.player.GetGamesPlayed());
                coins = g.player.GetCoins();
                score = g.player.GetScore();
                Assert.True(score > 0);
                record = (g.player.GetGamesPlayed(), g.player.GetCorrectChoices(), g.player.GetWrongChoices());
                Assert.Equal((1L, 1L, 1L), record);
                // Quit saves the preferences, so the coins, score and record have to be read
                // before it and compared with what the next run loads.
                g.Quit();
            }
            // Starts on the same folder without new values. It is disposed on leaving the try
            // block, before the finally block deletes the folder.
            using var next = new SinglePlayerGame(folder: folder);
            Assert.Equal((coins, score), (next.player.GetCoins(), next.player.GetScore()));
            Assert.Equal(record, (next.player.GetGamesPlayed(), next.player.GetCorrectChoices(), next.player.GetWrongChoices()));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void BotGameGoesOnToTheNextLetterWhenTheTimeIsUpOrThePlayerSwitchesKeepingTheSelections()
    {
        using var g = new SinglePlayerGame(Values(versus: 1, time: 6));
        // With the screen transitions on, which hide and show the screen between rounds.
        SharedData.Instance!.useTransitions = true;
        g.PlayFromMenu();
        Assert.True(ScreenTransitions.Enabled);
        g.WaitForRound("round 1");
        var game = g.game;
        var tile = g.Tile(valid: true);
        g.Tap(tile);
        // Keeps the choice object itself, because the board is drawn again for round 2 and the
        // tile will then stand for something else.
        var picked = game.choices[(int)tile.category][tile.key];

        g.WaitFor(() => game.phase == Phase.Picking, "time up in round 1");
        // The round number goes up as soon as a round ends, so it already reads 2 while the next
        // letter is being picked.
        Assert.Equal(2, game.rounds);
        Assert.InRange(game.totalPlayTime, 6f, 6.3f);
        g.WaitFor(() => game.letterPickerManager!.uI!.activeInHierarchy, "the picker again");
        Assert.False(game.uI!.activeSelf);
        // Analytics for the game are sent when the game ends, not after each round, so nothing may
        // be recorded here.
        Assert.DoesNotContain("rounds=2", g.Events("gameplay_single_player"));

        g.WaitForRound("round 2");
        Assert.Single(game.selectionSheetPlayer.sheet.SelectMany(s => s.choices));
        Assert.Same(picked, game.selectionSheetPlayer.sheet[(int)tile.category].choices[0]);
        // The selection sheet keeps the very same object from round 1, while the new board no
        // longer offers it.
        Assert.DoesNotContain(picked, game.choices.SelectMany(c => c));

        // The next-letter control ends the round at once and saves what was left of it.
        g.host.StepSeconds(2f);
        g.host.Click(g.Object("UI/Controls/VersusBot/Next"));
        Assert.Equal(Phase.Picking, game.phase);
        Assert.Equal(3, game.rounds);
        // About 2 of the 6 seconds are played, which leaves about 4 to save. Round 1 ran out of
        // time and added nothing, so the range covers this round alone.
        Assert.InRange(game.savedPlayTime, 3.5f, 4.1f);
        Assert.Equal(0, g.player.GetGamesPlayed());

        // The finish control ends a bot game at any round.
        g.WaitForRound("round 3");
        g.host.Click(g.Object("UI/Controls/VersusBot/Stop"));
        g.WaitFor(() => game.gameFinishManager!.uI!.activeInHierarchy, "the finish screen");
        Assert.Equal(1, g.player.GetGamesPlayed());
        Assert.Contains("rounds=3", g.Events("gameplay_single_player"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OptionsPickerAlternatesBetweenThePlayerAndTheBotWithTwoFreshDifferentLetters(bool transitions)
    {
        using var g = new SinglePlayerGame(Values(versus: 1, picker: 2, time: 2));
        SharedData.Instance!.useTransitions = transitions;
        // Three letters leave exactly one way to draw two options that differ from each other and from the last round's.
        SharedData.Instance!.alphabets = new[] { new Alphabet { name = "EN", path = "alphabets/EN", letters = "ABC".ToCharArray() } };
        g.PlayFromMenu();
        var game = g.game;
        var picker = game.letterPickerManager!;
        // No letter has index -1, so the comparisons with the previous round hold by themselves in
        // round 1.
        var previous = new[] { -1, -1 };
        for (var round = 1; round <= 5; round++)
        {
            // The phase can turn to Picking while the old pair is still in place, so the wait also
            // needs a pair that differs from the last one. With three letters two successive pairs
            // always differ, so this cannot wait in vain.
            g.WaitFor(() => game.phase == Phase.Picking && picker.optionsPanel!.activeInHierarchy && picker.currentPickLetters.Length == 2
                && !picker.currentPickLetters.SequenceEqual(previous), $"the options of round {round}");
            var options = picker.currentPickLetters.ToArray();
            Assert.NotEqual(options[0], options[1]);
            Assert.DoesNotContain(options[0], previous);
            Assert.NotEqual(previous[1], options[1]);
            // The indices 0, 1 and 2 add up to 3, so 3 minus the last pair is the letter left out,
            // which must come first. The second option may not repeat the last second one, which
            // leaves the last first one. From 0, 1 the pairs run 2, 0 then 1, 2 then 0, 1 again.
            if (round > 1) Assert.Equal(new[] { 3 - previous[0] - previous[1], previous[0] }, options);
            // The player picks in the odd rounds and the bot in the even ones; on the bot's turn
            // the option buttons must not react.
            var playersTurn = round % 2 == 1;
            Assert.Equal(playersTurn, game.myTurnToPick);
            Assert.All(picker.options, b => Assert.Equal(playersTurn, b.interactable));
            if (playersTurn)
            {
                // The picker shows uncovered and takes the player's tap (with transitions, once it has come in).
                g.host.RunUntil(() => picker.uI!.activeInHierarchy && g.runtime.GetSystem<UIInputSystem>()!.currentEventSystem!.enabled
                    && (TransitionManager.Instance?.cutoff ?? 0f) == 0f, 120, $"the uncovered picker of round {round}");
                g.host.Click(picker.options[1].gameObject);
            }
            g.WaitForRound($"round {round}");
            var letters = game.currentAlphabet!.letters;
            // The player always taps the second option, so the letter is known exactly. The bot
            // may take either, so its letter only has to be one of the two.
            if (playersTurn) Assert.Equal(letters[options[1]], game.correctLetter);
            else Assert.Contains(game.correctLetter, options.Select(o => letters[o]));
            Assert.Equal(round, game.rounds);
            previous = options;
            // The turn lasts 2 seconds and ends by itself; waiting for it keeps the next pass from
            // reading this round's phase.
            g.WaitFor(() => game.phase != Phase.Playing, $"the end of round {round}");
        }
    }

    public static TheoryData<string, string> FirstBoardFailures => new()
    {
        // what breaks the board, the title of the alert that says so
        { "missing", "No connection" },
        { "not a picture", "Board unavailable" },
        { "cut short", "Board unavailable" },
    };

    [Theory]
    [MemberData(nameof(FirstBoardFailures))]
    public void BoardThatCannotBeBuiltInTheFirstRoundSaysWhyGivesTheFeeBackAndLeavesForTheMenuRecordingNoGame(string failure, string title)
    {
        var content = Path.Combine(Path.GetTempPath(), "vokar-broken-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "alphabets"));
        var bad = Path.Combine(content, "bad.png");
        // The short file is the first 60 bytes of a real PNG, so it begins like a picture but
        // cannot be read to its end; the other content is plain text.
        File.WriteAllBytes(bad, failure == "cut short" ? Vokar.Engine.Imaging.ImageCodec.EncodePng(new Vokar.Engine.Texture2D(64, 64))[..60] : "hello"u8.ToArray());
        // Only the missing path has a placeholder, which string.Format fills with the item's
        // number; the file address has none, so all items then share one bad file.
        var url = failure == "missing" ? "missing/p{0}.png" : new Uri(bad).AbsoluteUri;
        var items = string.Join(",", Enumerable.Range(0, 3).Select(i => $"{{\"uniqueKey\":\"k{i}\",\"title\":\"w{i}\",\"url\":\"{string.Format(url, i)}\"}}"));
        // Every letter gets records with the same broken items in all five categories, so the
        // board fails whichever letter is picked.
        var records = string.Join(",", "ABCDEFGHIJKLMNOPQRSTUVWXYZ".Select(l =>
            $"\"{l}\":{{\"letter\":\"{l}\",\"names\":[{items}],\"plants\":[{items}],\"animals\":[{items}],\"places\":[{items}],\"things\":[{items}]}}"));
        File.WriteAllText(Path.Combine(content, "alphabets", "EN.json"), "{" + records + "}");
        try
        {
            using var g = new SinglePlayerGame(Values(versus: 1), configure: s => s.contentDatabase = content);
            // An ad must be ready before the game starts, since the test expects one on the way
            // from the closed alert to the menu.
            g.WaitFor(() => Orvandel.AdManagement.InterstitialAdManager.Instance!.IsInterstitialReady(), "an interstitial");
            var coins = g.player.GetCoins();
            g.PlayFromMenu();
            Assert.Equal(coins - 5, g.player.GetCoins());
            var game = g.game;
            var alert = game.alertManager!;
            g.WaitFor(alert.IsShown, "the alert");
            Assert.Equal(title, g.Object("Alert/UI/Card/Title").GetComponent<Text>()!.text);
            g.host.Click(g.Object("Alert/UI/Card/Close"));
            g.WaitFor(() => g.display.current != null, "the interstitial");
            // The scene is still the gameplay screen while the ad shows, so the change to the menu
            // comes after the ad.
            Assert.Equal(Consts.Scene_Gameplay_Single_Player, g.scene);
            Assert.Contains("type=interstitial", g.Events("monetization"));
            g.WaitFor(() => g.scene == Consts.Scene_Menu_Main, "the menu");
            Assert.Equal(0, g.player.GetGamesPlayed());
            Assert.Empty(g.Events("gameplay_single_player"));
            // The 5 coins taken at the start are back, and the stored mark of a paid entry must be
            // gone with them.
            Assert.Equal(coins, g.player.GetCoins());
            Assert.False(g.runtime.prefs.HasKey(EntryFee.PLayerPrefs_EntryPaid));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void TutorialShownToTheEndPointsAtAFakeTileAndIsNotShownAgain(string language)
    {
        using var g = new SinglePlayerGame(Values(versus: 1, time: 4), tutorialSeen: false, language: language);
        g.PlayFromMenu();
        g.WaitForRound();
        var game = g.game;
        var steps = game.tutorialManager!.tutorialSteps!.steps;
        Assert.Contains(steps[0].targets, t => game.fakeTutorialTargets.Take(3).Contains(t));
        Assert.Single(steps[1].targets, t => game.fakeTutorialTargets.Take(3).Contains(t));
        // Each stand-in lies exactly over the tile of its own index in the first row, in either reading direction.
        var firstRow = g.board.choiceManagers[g.board.currentCategory].Take(3).ToList();
        for (var k = 0; k < 3; k++) Assert.Equal(firstRow[k].transform.worldBounds.center, game.fakeTutorialTargets[k].worldBounds.center);
        // The pictures the first two steps spotlight ("tap this picture") are right answers.
        foreach (var target in steps[0].targets.Concat(steps[1].targets).Where(t => game.fakeTutorialTargets.Contains(t)))
        {
            var under = firstRow.Single(t => t.transform.worldBounds.center == target!.worldBounds.center);
            Assert.True(under.IsValid(), $"the tutorial spotlights {under.name}, not a right answer for {game.correctLetter}");
        }
        var elapsed = game.timer!.GetTime();
        var botPicks = game.currentBot!.pickCount;
        for (var step = 0; step < steps.Count; step++)
        {
            Assert.True(game.showingTutorial);
            // Each step is held for 3 seconds of a 4-second turn, so from the second step on a
            // running clock would have ended the round; the time must instead stay exactly equal.
            g.host.StepSeconds(3f);
            Assert.Equal(elapsed, game.timer.GetTime());
            g.host.Click(g.TutorialButton("Next"));
        }
        // The clock and the bot held still through the tutorial (a pick already under way may land).
        Assert.InRange(game.currentBot.pickCount - botPicks, 0, 1);
        Assert.False(game.showingTutorial);
        Assert.False(game.timer.paused);
        Assert.Equal(new[] { "single_player=finished" }, g.Events("tutorial"));
        Assert.Equal(1, g.runtime.prefs.GetInt(Consts.PLayerPrefs_TutorialSinglePlayer, 0));

        // The next round is played without it.
        g.WaitFor(() => game.rounds == 2, "round 2");
        g.WaitForRound("round 2");
        Assert.False(game.showingTutorial);
        Assert.False(game.tutorialManager.uI!.activeInHierarchy);
    }

    [Fact]
    public void BoardThatCannotBeBuiltInALaterRoundEndsTheGameOnTheFinishScreen()
    {
        using var g = new SinglePlayerGame(Values(versus: 1, time: 3));
        g.PlayFromMenu();
        g.WaitForRound("round 1");
        var game = g.game;
        g.Tap(g.Tile(valid: true));
        // The items are spoiled while the picker is open, after round 1 has used them and before a
        // letter is chosen for the next board.
        g.WaitFor(() => game.phase == Phase.Picking, "round 2's picker");
        // The pictures of every item go missing before the next board is drawn.
        foreach (var record in game.currentAlphabetReference!.letterRecords.Values)
        {
            foreach (var item in new[] { record.names, record.plants, record.animals, record.places, record.things }.Where(a => a != null).SelectMany(a => a!))
                item.url = "missing/" + item.uniqueKey + ".png";
        }
        g.WaitFor(game.alertManager!.IsShown, "the connection alert");
        g.host.Click(g.Object("Alert/UI/Card/Close"));
        g.WaitFor(() => game.gameFinishManager!.uI!.activeInHierarchy, "the finish screen");
        Assert.Equal(Consts.Scene_Gameplay_Single_Player, g.scene);
        // Unlike a failure in the first round, a game with a played round behind it is recorded,
        // and the round that could not be built counts in rounds=2. No ad is shown on this path.
        Assert.Equal(1, g.player.GetGamesPlayed());
        Assert.Equal(1, g.player.GetCorrectChoices());
        Assert.Contains("rounds=2", g.Events("gameplay_single_player"));
        Assert.Empty(g.Events("monetization"));
    }

    [Fact]
    public void ScreenOpenedStraightAfterStartUpRunsOverTheAppManagersInTheStoredLanguage()
    {
        using var g = new Screens.ScreensGame();
        VokarGame.PresetLanguage(g.runtime, "ar");
        g.runtime.scenes.LoadNow(Consts.Scene_Gameplay_Single_Player);
        // The scene is loaded without passing through the menu, so the manager is looked up with a
        // null check until it exists and has reached the picker.
        g.host.WaitFor(() => g.runtime.FindObjectOfType<SinglePlayerGameplayManager>()?.phase == Phase.Picking, TimeSpan.FromSeconds(10), "the picker");
        Assert.Single(g.runtime.FindObjectsOfType<SinglePlayerGameplayManager>(true));
        var game = g.Find<SinglePlayerGameplayManager>();
        Assert.Equal("AR", game.currentAlphabet!.name);
        Assert.NotNull(game.currentAlphabetReference);
        // Arabic mirrors the header: the letter where reading starts (right), the timer at the other end.
        Assert.Equal(1f, g.Object("Gameplay Single Player/UI/Header/Letter").transform.anchorMin.X);
        // An anchor of 0 is the left edge and 1 the right one. The path here starts with the
        // root's name, unlike the paths given to SinglePlayerGame.Object.
        Assert.Equal(0f, g.Object("Gameplay Single Player/UI/Header/Timer Holder").transform.anchorMin.X);
        Assert.True(game.textCurrentLetter!.isRightToLeftText);
    }

    [Theory]
    [InlineData(-30, -2, -10, 30, 2, 10)] // negative tuning counts by its size
    [InlineData(0, 0, 0, 120, 0, 0)] // a turn without time gets the built-in length; no mistake allowed is a choice
    public void TuningIsReadAsAbsoluteValuesAndATurnWithoutTimeFallsBackToTheDefault(int time, int trials, int extra, int expectedTime,
        int expectedTrials, int expectedExtra)
    {
        using var g = new SinglePlayerGame(Values(versus: 1, time: time, trials: trials, extraCoins: extra));
        g.PlayFromMenu();
        // The tuning is read from the manager once the picker is reached, before any round is
        // played. Only the time falls back, from 0 to 120; zero trials and zero extra coins stay
        // as given.
        g.WaitFor(() => g.game.phase == Phase.Picking, "the picker");
        Assert.Equal((expectedTime, expectedTrials, expectedExtra), (g.game.turnTimeInSeconds, g.game.trials, g.game.extraCoins));
        Assert.Equal(Quillmaren.Games.Vokar.Enums.VersusMode.Bot, g.game.versusMode);
    }

    [Fact]
    public void LanguageWithoutAnAlphabetGoesBackToTheMenuWithoutAGame()
    {
        using var g = new SinglePlayerGame(Values(versus: 1));
        // The game runs in English, so a list that holds just the Arabic alphabet leaves it
        // without a match.
        SharedData.Instance!.alphabets = new[] { new Alphabet { name = "AR", path = "alphabets/AR", letters = "ابت".ToCharArray() } };
        var coins = g.player.GetCoins();
        // PlayFromMenu returns once the gameplay screen is open, so the way back to the menu is
        // taken from that screen, after the fee was paid.
        g.PlayFromMenu();
        g.WaitFor(() => g.scene == Consts.Scene_Menu_Main, "the menu again");
        Assert.Equal(coins, g.player.GetCoins()); // the entry fee came back
        Assert.Equal(0, g.player.GetGamesPlayed());
        Assert.Empty(g.Events("gameplay_single_player"));
    }
}
