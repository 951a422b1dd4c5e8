/*
 * Plays two complete games, games.a (Alice) and games.b (Bilal), against each other and compares
 * what each one shows, scores and pays. A test builds an OnlineGames fixture with chosen time
 * settings, brings the players together through the menu, then clicks controls and waits with
 * Until for a condition, because an action in one game takes some steps to reach the other. The
 * scenarios sit in an abstract class and run once for each concrete subclass, which supplies the
 * room transport through via. Coins, scores and room names are read before the step that may
 * change them, so the later assertions check differences, not fixed balances.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine.UI;
using Vokar.Services.Social;
using Vokar.Game.Tests.Gameplay;
using static Vokar.Game.Tests.Multiplayer.OnlineGames;

namespace Vokar.Game.Tests.Multiplayer;

/// <summary>
/// Online games played end to end by two whole games: a random match and a friend match to the finish, a
/// friend of another language, the opponent leaving, and a rematch taken or refused; once through the
/// embedded room service and once through the real server over sockets.
/// </summary>
public abstract class OnlineMatchTests
{
    /// <summary>
    /// Read when a test builds its fixture, so a subclass switches the whole set of scenarios to
    /// another transport by overriding this one value.
    /// </summary>
    protected abstract RoomsVia via { get; }

    /// <summary>
    /// The caller owns the returned pair and disposes it, which the tests do with a using
    /// declaration.
    /// </summary>
    private OnlineGames Games(IReadOnlyDictionary<string, object> values) => new(values, via: via);

    /// <summary>
    /// Shared by many tests, so it must be treated as read-only. Sixty seconds of play leaves room
    /// for the taps and stops made here, while a game left alone can still run to its end. Tests
    /// that need the clock to finish the game soon pass a shorter time of their own.
    /// </summary>
    private static readonly Dictionary<string, object> Quick = new()
    {
        ["time_matchmaking"] = 20,
        ["time_multiplayer"] = 60,
    };

    /// <summary>Both open the online menu and choose a random opponent: Alice makes the room, Bilal finds it.</summary>
    private static void MeetAtRandom(OnlineGames games)
    {
        OpenOnlineMenu(games.a);
        OpenOnlineMenu(games.b);
        ChooseMode(games.a, "Random");
        // This wait fixes the roles. If Bilal searched before her room existed, the two searches
        // could overlap and it would be open who makes the room and who joins it.
        games.Until(() => RoomsOf(games.a).inRoom, "Alice waiting in her room");
        ChooseMode(games.b, "Random");
        games.UntilBothPlay();
    }

    /// <summary>
    /// Taken before the players meet, since the entry is paid on the way into the game.
    /// </summary>
    private static (int coins, long score) Wallet(SinglePlayerGame game) => (game.player.GetCoins(), game.player.GetScore());

    /// <summary>
    /// Follows one match through picks, stop, finish panels, bonus and return. With right pictures
    /// in three categories, for example, Alice scores 3 * 5 = 15 against Bilal's 5, counts 3
    /// correct and 2 wrong, and ends 20 coins up (10 paid, 30 won), while Bilal ends 10 down.
    /// </summary>
    [Fact]
    public void ARandomMatchIsPlayedToTheFinishAndBothPanelsAgree()
    {
        using var games = Games(Quick);
        var (coinsA, scoreA) = Wallet(games.a);
        var (coinsB, scoreB) = Wallet(games.b);
        MeetAtRandom(games);

        // Both paid the random entry once; the master drew one letter for both.
        Assert.Equal(coinsA - 10, games.a.player.GetCoins());
        Assert.Equal(coinsB - 10, games.b.player.GetCoins());
        Assert.Equal(GameOf(games.a).correctLetter, GameOf(games.b).correctLetter);
        Assert.Equal("Bilal", GameOf(games.a).nameOpponent);
        Assert.Equal("Alice", GameOf(games.b).nameOpponent);

        // Alice picks right wherever her board has a right picture (names always have one), else wrong;
        // Bilal picks a right name and a wrong thing.
        var aliceValid = new bool[5];
        for (var c = 0; c < 5; c++)
        {
            // Checked before each tap, so it also covers the state after four picks: the stop
            // control must stay at zero size until the fifth category is filled.
            Assert.Equal(0f, GameOf(games.a).transStop!.localScale.X);
            // The board depends on the drawn letter, so a category may hold no right picture.
            // Asking first keeps the test from tapping for a valid choice that is not there.
            aliceValid[c] = HasValid(games.a, c);
            Tap(games.a, c, valid: aliceValid[c]);
        }
        var aliceTotal = 5 * aliceValid.Count(v => v);
        // Two right categories give Alice at least 10 against Bilal's 5. With just one it would be
        // 5 to 5, and the win, bonus and counter checks below would no longer hold.
        Assert.True(aliceTotal >= 10, "every letter has right pictures in at least two categories");
        Tap(games.b, 0, valid: true);
        Tap(games.b, 4, valid: false);
        // Two things must settle before the stop: Bilal's two picks have to arrive, or they would
        // be missing from Alice's result, and the control has to grow. Comparing with 0.99 lets a
        // scale just short of full size count as shown.
        games.Until(() => GameOf(games.a).pickedChoicesOpponent.Count(p => p != null) == 2 && GameOf(games.a).transStop!.localScale.X >= 0.99f,
            "Bilal's picks reach Alice and her stop control shows");
        // Categories 1 to 3 were not picked and category 4 was picked wrong, yet both read false
        // here. What tells them apart is pickedChoicesOpponent, which is null where there was no
        // pick.
        Assert.Equal(new[] { true, false, false, false, false }, GameOf(games.a).validChoicesOpponent);
        // Looks the key up in Bilal's own board to get the record he tapped, then compares it as
        // text with the one Alice holds, because the two games need not share the same object.
        Assert.Equal(GameOf(games.b).choices[4][GameOf(games.b).pickedChoicesPlayer[4]!.key].categoryRecord.ToString(),
            GameOf(games.a).pickedChoicesOpponent[4]!.categoryRecord.ToString());

        // One click must end both games. Bilal has filled just two categories and has no stop of
        // his own, so his finish panel can come only from Alice's stop.
        games.a.host.Click(GameOf(games.a).transStop!.gameObject);
        games.Until(() => FinishShown(games.a) && FinishShown(games.b), "both finish panels");

        var fa = FinishOf(games.a);
        var fb = FinishOf(games.b);
        // The same two totals seen from each side, so player and opponent swap places between the
        // panels.
        Assert.Equal((aliceTotal, 5), (fa.scorePlayer, fa.scoreOpponent));
        Assert.Equal((5, aliceTotal), (fb.scorePlayer, fb.scoreOpponent));
        Assert.Equal(Enums.GameState.Win, fa.gameState);
        Assert.Equal(Enums.GameState.Lose, fb.gameState);
        Assert.Equal((1L, 0L), (games.a.player.GetWins(), games.a.player.GetDefeats()));
        Assert.Equal((0L, 1L), (games.b.player.GetWins(), games.b.player.GetDefeats()));
        // A category without a pick counts as wrong, so the two counters add up to five. Bilal has
        // one right pick, one wrong pick and three empty categories, which gives 1 and 4.
        Assert.Equal(((long)aliceTotal / 5, 5L - aliceTotal / 5), (games.a.player.GetCorrectChoices(), games.a.player.GetWrongChoices()));
        Assert.Equal((1L, 4L), (games.b.player.GetCorrectChoices(), games.b.player.GetWrongChoices()));
        Assert.Equal(scoreA + aliceTotal, games.a.player.GetScore());
        Assert.Equal(scoreB + 5, games.b.player.GetScore());
        Assert.Equal("Your score:", fa.textPlayerTitle!.text);
        // The shown number runs up to the total over some frames, so it is waited for, not
        // asserted at once. The invariant culture keeps the expected digits independent of the
        // machine's settings.
        games.Until(() => fa.textScore!.text == aliceTotal.ToString(System.Globalization.CultureInfo.InvariantCulture), "Alice's total counted up");

        // The switch shows the opponent's side with its name.
        games.a.host.Click(fa.imageSwitchAvatar!.transform.parent!.parent!.gameObject);
        Assert.Equal($"{GameTexts.Get("label_opponent_score")}:\nBilal", fa.textPlayerTitle.text);

        // Going back: the winner collects the random win bonus once; the loser gets none.
        games.a.host.Click(MenuButton(games.a));
        // The popup comes between the Menu click and the scene change. Alice must collect before
        // she can be expected on the main menu, whereas Bilal lost and goes there directly.
        games.Until(() => fa.rewardsManager!.IsShown(), "Alice's win bonus popup");
        Collect(games.a);
        games.b.host.Click(MenuButton(games.b));
        games.Until(() => games.a.scene == Consts.Scene_Menu_Main && games.b.scene == Consts.Scene_Menu_Main, "both back on the main menu");
        Assert.Equal(coinsA - 10 + 30, games.a.player.GetCoins());
        Assert.Equal(coinsB - 10, games.b.player.GetCoins());
        // Checked after both players are back on the menu, because the room has to outlive the
        // first one to leave it.
        games.Until(() => games.roomCount == 0, "the room closed on the server");
    }

    /// <summary>Alice opens the friend panel and gets her code; Bilal (in his language) opens his and types hers.</summary>
    private static string MeetByCode(OnlineGames games, string localB = "en")
    {
        OpenOnlineMenu(games.a, "Friends");
        // Set before Bilal opens the menu, so that his screens and his attempt to join already use
        // this language. With the default "en" both players match.
        VokarGame.PresetLanguage(games.b.runtime, localB);
        OpenOnlineMenu(games.b, "Friends");
        ChooseMode(games.a, "Friends");
        var friendA = games.a.Find<FriendMatchManager>();
        games.Until(() => friendA.share!.activeInHierarchy, "Alice's code shown");
        var code = friendA.textCodeUI!.text;
        Assert.Matches("^[0-9]{9}$", code);
        // The code is the room's name, which is how a typed code leads to the room. It is also
        // marked as not visible, unlike a room meant for strangers.
        Assert.Equal(code, RoomsOf(games.a).currentRoom!.name);
        Assert.False(RoomsOf(games.a).currentRoom!.isVisible);
        ChooseMode(games.b, "Friends");
        var friendB = games.b.Find<FriendMatchManager>();
        // Bilal holds a room of his own by now, so typing Alice's code also tests the move from
        // one room to another.
        games.Until(() => friendB.share!.activeInHierarchy, "Bilal's own code shown");
        TypeCodeAndJoin(games.b, code);
        return code;
    }

    /// <summary>
    /// Nobody presses stop here, so the eight-second clock has to end both games. Each player has
    /// one right name, giving 5 to 5: a draw with no bonus, so each one ends exactly the 15 coins
    /// of the friend entry down.
    /// </summary>
    [Fact]
    public void AFriendMatchByCodeIsPlayedToTheEndOfTimeAndBothDraw()
    {
        using var games = Games(new Dictionary<string, object> { ["time_multiplayer"] = 8 });
        var coinsA = games.a.player.GetCoins();
        var coinsB = games.b.player.GetCoins();
        OpenOnlineMenu(games.a, "Friends");
        ChooseMode(games.a, "Friends");
        var friendA = games.a.Find<FriendMatchManager>();
        games.Until(() => friendA.share!.activeInHierarchy, "Alice's code shown");

        // Sharing posts the code in the social chat.
        games.a.host.Click(friendA.share!);
        var chat = (ISocialWindow)games.a.hub.social!;
        // The message arrives some steps after the click. Single in the next check also fails if
        // one click posts the code twice.
        games.Until(() => chat.GetMessages(SocialManager.ChatChannel).Any(), "the code posted");
        Assert.Contains(friendA.gameCode, chat.GetMessages(SocialManager.ChatChannel).Single().text);

        OpenOnlineMenu(games.b, "Friends");
        ChooseMode(games.b, "Friends");
        games.Until(() => games.b.Find<FriendMatchManager>().share!.activeInHierarchy, "Bilal's own code shown");
        TypeCodeAndJoin(games.b, friendA.gameCode);
        games.UntilBothPlay();
        Assert.Equal(coinsA - 15, games.a.player.GetCoins());
        Assert.Equal(coinsB - 15, games.b.player.GetCoins());

        // Both pick a right name: the same one scores the shared rate, another the unique rate; 5 either way.
        Tap(games.a, 0, valid: true);
        Tap(games.b, 0, valid: true);
        games.Until(() => FinishShown(games.a) && FinishShown(games.b), "both games end by time");
        // Half a second of tolerance under the eight configured. A game ended early by a stop
        // would fall well below it.
        Assert.True(GameOf(games.a).totalPlayTime >= 7.5f);
        Assert.Equal((5, 5), (FinishOf(games.a).scorePlayer, FinishOf(games.a).scoreOpponent));
        Assert.Equal((5, 5), (FinishOf(games.b).scorePlayer, FinishOf(games.b).scoreOpponent));
        Assert.Equal(Enums.GameState.Draw, FinishOf(games.a).gameState);
        Assert.Equal(Enums.GameState.Draw, FinishOf(games.b).gameState);
        Assert.Equal(1L, games.a.player.GetDraws());
        Assert.Equal(1L, games.b.player.GetDraws());
        // A zero bonus means that no popup stands between the Menu click and the main menu, so
        // nothing is collected below.
        Assert.Equal(0, FinishOf(games.a).winBonus);

        games.a.host.Click(MenuButton(games.a));
        games.b.host.Click(MenuButton(games.b));
        games.Until(() => games.a.scene == Consts.Scene_Menu_Main && games.b.scene == Consts.Scene_Menu_Main, "both back on the main menu");
        Assert.Equal(coinsA - 15, games.a.player.GetCoins());
        Assert.Equal(coinsB - 15, games.b.player.GetCoins());
    }

    /// <summary>
    /// Alice's room is in "en" and Bilal plays in "ar". He must be refused without harm to her: she
    /// keeps her room and can still close her panel, while he gets an alert, then a new room, and
    /// pays nothing.
    /// </summary>
    [Fact]
    public void AFriendOfAnotherLanguageIsToldTheGamesLanguageAndGetsARoomOfHisOwn()
    {
        using var games = Games(Quick);
        var coinsB = games.b.player.GetCoins();
        var code = MeetByCode(games, localB: "ar");
        var alert = games.b.Find<AlertManager>();
        games.Until(() => alert.IsShown(), "Bilal's not-matched alert");
        Assert.Equal(GameTexts.Get("alert_game_not_matched_title"), alert.textTitle!.text);
        // The alert is written in Bilal's language and ends with the name of the language of
        // Alice's game, here the Arabic word for English.
        Assert.EndsWith(" الإنجليزية", alert.textDesc!.text);
        Assert.True(games.a.Find<FriendMatchManager>().close!.activeSelf, "Alice can still close her panel");
        Assert.Equal(code, RoomsOf(games.a).currentRoom!.name);

        games.b.host.Click(alert.uI!.Find("Card/Action")!);
        var friendB = games.b.Find<FriendMatchManager>();
        games.Until(() => friendB.share!.activeInHierarchy, "Bilal back on the code panel with a new room");
        Assert.NotEqual(code, RoomsOf(games.b).currentRoom!.name);
        // A count of one shows that the refused player holds no seat, so the room is still open to
        // a friend who matches.
        Assert.Equal(1, RoomsOf(games.a).currentRoom!.playerCount);
        Assert.Equal(Consts.Scene_Menu_Multiplayer, games.b.scene);
        Assert.Equal(coinsB, games.b.player.GetCoins());
    }

    /// <summary>
    /// A failed join must leave the player where he was before: on the code panel, in a room of his
    /// own, but under a new code.
    /// </summary>
    [Fact]
    public void ACodeWithoutAGameBehindItGivesTheJoinFailureAlert()
    {
        using var games = Games(Quick);
        OpenOnlineMenu(games.b, "Friends");
        ChooseMode(games.b, "Friends");
        var friendB = games.b.Find<FriendMatchManager>();
        games.Until(() => friendB.share!.activeInHierarchy, "Bilal's own code shown");
        var own = friendB.gameCode;
        // The typed code must differ from Bilal's own, or he would be asking for a room that does
        // exist. If his own happens to be 000000001, the test types 000000002.
        TypeCodeAndJoin(games.b, own == "000000001" ? "000000002" : "000000001");
        var alert = games.b.Find<AlertManager>();
        games.Until(() => alert.IsShown(), "the join failure alert");
        Assert.Equal(GameTexts.Get("alert_game_join_failure_title"), alert.textTitle!.text);
        games.b.host.Click(alert.uI!.Find("Card/Close")!);
        // Both conditions are needed: the panel can be seen as active before the new room is
        // entered, and currentRoom is read on the next line.
        games.Until(() => friendB.share!.activeInHierarchy && RoomsOf(games.b).inRoom, "a fresh own room");
        Assert.NotEqual(own, RoomsOf(games.b).currentRoom!.name);
    }

    /// <summary>
    /// Whether Alice has a pick decides what she sees after the notice: with one pick she gets a
    /// finish panel and wins 5 to 0, without any she goes straight to the main menu. The third case
    /// repeats the first with a lost connection in place of the Leave control.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheOpponentLeavingMidGameShowsTheOpponentLeftPanel(bool picked, bool dropped)
    {
        using var games = Games(Quick);
        MeetAtRandom(games);
        if (picked) Tap(games.a, 0, valid: true);
        // Leaving by the control, or a connection lost with no seat kept for it.
        if (dropped) games.LoseConnection(games.b);
        else games.b.host.Click(GameOf(games.b).gameplayUI!.Find("Controls/Leave")!);
        games.Until(() => GameOf(games.a).opponentLeftUI!.activeInHierarchy, "Alice's opponent-left panel");
        Assert.Contains("Bilal", GameOf(games.a).textLeftMessage!.text);
        if (picked)
        {
            // Her picks meet an empty opponent.
            games.Until(() => FinishShown(games.a), "Alice's finish panel");
            Assert.Equal((5, 0), (FinishOf(games.a).scorePlayer, FinishOf(games.a).scoreOpponent));
            Assert.Equal(Enums.GameState.Win, FinishOf(games.a).gameState);
            // Alice's game takes her out of the room by itself. She has clicked nothing on the
            // finish panel yet.
            Assert.False(RoomsOf(games.a).inRoom);
        }
        else games.Until(() => games.a.scene == Consts.Scene_Menu_Main, "Alice back on the main menu without a finish panel");
        // Leaving takes Bilal to the menu; a lost connection leaves him a game alone to the end of its time.
        if (dropped) games.Until(() => FinishShown(games.b), "Bilal's game ends alone by time");
        else games.Until(() => games.b.scene == Consts.Scene_Menu_Main, "Bilal back on the main menu");
    }

    /// <summary>
    /// Covers the short gap between loading the game scene and the start of play. Alice must not
    /// hang on the waiting panel: her board comes up, the notice follows, and she ends on the menu.
    /// </summary>
    [Fact]
    public void TheOpponentLeavingWhileTheWaitingPanelIsUpStartsTheGameAloneThenSendsThePlayerToTheMenu()
    {
        using var games = Games(Quick);
        OpenOnlineMenu(games.a);
        OpenOnlineMenu(games.b);
        ChooseMode(games.a, "Random");
        games.Until(() => RoomsOf(games.a).inRoom, "Alice waiting in her room");
        ChooseMode(games.b, "Random");
        // The manager does not exist until the game scene has loaded. The property pattern is
        // false for null, so the wait can start before that.
        games.Until(() => games.a.runtime.FindObjectOfType<MultiplayerGameplayManager>() is { phase: MultiplayerGameplayManager.Phase.Waiting },
            "Alice's waiting panel");
        // Leaving is a direct call on the service here, not a click through the host, so Bilal's
        // runtime is made current by hand first.
        games.b.runtime.MakeCurrent();
        RoomsOf(games.b).LeaveRoom();
        var game = GameOf(games.a);
        // The board and the notice are both gone once Alice reaches the menu, so they are recorded
        // while the wait runs. The |= keeps a flag set after its first sighting.
        var sawBoard = false;
        var sawNotice = false;
        games.Until(() =>
        {
            // Checking destroyed first keeps the lambda from reading objects of a scene that has
            // already been unloaded on the way back to the menu.
            sawBoard |= game is { destroyed: false } && game.tapsManagerVokar!.choiceManagers is { Length: > 0 } lists && lists[0].Count > 0;
            sawNotice |= game is { destroyed: false } && game.opponentLeftUI!.activeInHierarchy;
            return games.a.scene == Consts.Scene_Menu_Main;
        }, "Alice back on the main menu");
        Assert.True(sawBoard, "the board was shown");
        Assert.True(sawNotice, "the opponent-left panel was shown");
        // A game that ended without a pick is not counted as played.
        Assert.Equal(0L, games.a.player.GetGamesPlayed());
    }

    /// <summary>
    /// Leaving at "3" is early enough to cancel the match. Compare the test below, where the master
    /// leaves at "1" and the other player still enters the game.
    /// </summary>
    [Fact]
    public void TheOpponentLeavingDuringTheCountDownStopsItWithTheOpponentLeftAlertAndNoEntryIsPaid()
    {
        using var games = Games(Quick);
        var coinsA = games.a.player.GetCoins();
        OpenOnlineMenu(games.a);
        OpenOnlineMenu(games.b);
        ChooseMode(games.a, "Random");
        games.Until(() => RoomsOf(games.a).inRoom, "Alice waiting in her room");
        ChooseMode(games.b, "Random");
        var matchmaker = games.a.Find<MatchmakerManager>();
        games.Until(() => matchmaker.textMatchedCounter!.text == "3", "Alice's count-down");
        games.b.runtime.MakeCurrent();
        RoomsOf(games.b).LeaveRoom();
        var alert = games.a.Find<AlertManager>();
        games.Until(() => alert.IsShown(), "Alice's opponent-left alert");
        Assert.Equal(GameTexts.Get("alert_opponent_left_title"), alert.textTitle!.text);
        // Four seconds outlast a count-down seen at 3, so one that had kept running would have
        // changed the scene or taken the entry by now.
        games.StepSeconds(4f);
        Assert.Equal(Consts.Scene_Menu_Multiplayer, games.a.scene);
        Assert.Equal(coinsA, games.a.player.GetCoins());
        games.a.host.Click(alert.uI!.Find("Card/Action")!);
        games.Until(() => games.a.Find<MultiplayerMenuManager>().uI!.activeInHierarchy, "the online menu back");
        Assert.False(RoomsOf(games.a).inRoom);
    }

    /// <summary>
    /// Once the last number is up the start is no longer called off. Bilal enters the game scene,
    /// finds nobody there, and must come back to the main menu and out of the room.
    /// </summary>
    [Fact]
    public void AMasterGoneAfterTheLastCountDownNumberLeavesTheOtherInAGameAloneThatEndsOnTheMenu()
    {
        using var games = Games(Quick);
        MeetUntilCountDown(games);
        var matchmakerB = games.b.Find<MatchmakerManager>();
        games.Until(() => matchmakerB.textMatchedCounter!.text == "1", "Bilal hears the last number");
        games.a.runtime.MakeCurrent();
        RoomsOf(games.a).LeaveRoom();
        var sawGame = false;
        games.Until(() =>
        {
            sawGame |= games.b.scene == Consts.Scene_Gameplay_Multiplayer;
            // Requiring sawGame proves that he went through the game scene. Reaching the main menu
            // by a shorter way would not satisfy the wait.
            return sawGame && games.b.scene == Consts.Scene_Menu_Main;
        }, "Bilal through a game alone back to the main menu");
        Assert.False(RoomsOf(games.b).inRoom);
    }

    /// <summary>
    /// Takes the same steps as MeetAtRandom but returns right after Bilal's choice, without waiting
    /// for play, so that the caller can step in at a chosen count-down number.
    /// </summary>
    private static void MeetUntilCountDown(OnlineGames games)
    {
        OpenOnlineMenu(games.a);
        OpenOnlineMenu(games.b);
        ChooseMode(games.a, "Random");
        games.Until(() => RoomsOf(games.a).inRoom, "Alice waiting in her room");
        ChooseMode(games.b, "Random");
    }

    /// <summary>
    /// Bilal wins 5 to 0, collects his bonus, and then asks. The balances are read after the first
    /// entry was paid, so Alice ends 10 below hers (the second entry) and Bilal 20 above his (30
    /// won, 10 paid).
    /// </summary>
    [Fact]
    public void ARematchTakenByBothStartsANewGameInTheSameRoomAndBothPayAgain()
    {
        using var games = Games(Quick);
        MeetAtRandom(games);
        var room = RoomsOf(games.a).currentRoom!.name;
        var coinsA = games.a.player.GetCoins();
        var coinsB = games.b.player.GetCoins();
        Tap(games.b, 0, valid: true);
        games.Until(() => GameOf(games.a).pickedChoicesOpponent[0] != null, "Bilal's pick reaches Alice");
        // Fills the remaining categories without replacing the right pick in category 0. The taps
        // go to 1, 1, 2, 3 and 4, so category 1 is simply tapped twice.
        for (var c = 0; c < 5; c++) Tap(games.b, c == 0 ? 1 : c, valid: false);
        games.Until(() => GameOf(games.b).transStop!.localScale.X >= 0.99f, "Bilal's stop control shows");
        games.b.host.Click(GameOf(games.b).transStop!.gameObject);
        games.Until(() => GameOf(games.b).phase != MultiplayerGameplayManager.Phase.Playing, "Bilal's stop taken");
        games.Until(() => FinishShown(games.a) && FinishShown(games.b), "both finish panels");
        // Kept to recognise the rematch: a different manager object means that a new game was
        // built, not that the old one went on.
        var first = GameOf(games.a);

        // Bilal won: his bonus is collected before his request goes out.
        games.b.host.Click(RematchButton(games.b));
        games.Until(() => FinishOf(games.b).rewardsManager!.IsShown(), "Bilal's win bonus popup");
        Collect(games.b);
        var rematchA = games.a.Find<RematchManager>();
        games.Until(() => rematchA.opponentRequested, "Alice hears the request");
        Assert.Equal(string.Format(GameTexts.Get("rematch_asked"), "Bilal"), rematchA.textStatus!.text);
        Assert.Equal(GameTexts.Get("rematch_accept"), rematchA.textRematchButton!.text);
        games.a.host.Click(RematchButton(games.a));
        games.Until(() => GameOf(games.a) != first && Playing(games.a) && Playing(games.b), "a new game for both");
        // The same room name shows that the rematch needs no new search or code.
        Assert.Equal(room, RoomsOf(games.a).currentRoom!.name);
        Assert.Equal(coinsA - 10, games.a.player.GetCoins());
        Assert.Equal(coinsB + 30 - 10, games.b.player.GetCoins());
        Assert.Equal(GameOf(games.a).correctLetter, GameOf(games.b).correctLetter);
    }

    /// <summary>
    /// A request can come before the other player has a finish panel to show it on. It has to be
    /// kept until that panel opens, and accepting it must then work as usual.
    /// </summary>
    [Fact]
    public void ARematchAskedWhileTheOtherStillPlaysIsWaitingOnItsFinishPanel()
    {
        using var games = Games(new Dictionary<string, object> { ["time_multiplayer"] = 6 });
        MeetAtRandom(games);
        // Alice's clock falls behind (as after her tutorial): Bilal's game ends by time first, hers goes on.
        games.a.runtime.MakeCurrent();
        GameOf(games.a).timer!.Pause(true);
        games.Until(() => FinishShown(games.b), "Bilal's finish panel");
        // Gives the end of Bilal's game a moment to reach Alice. It sets gameStopped on her side,
        // but her game must stay in play.
        games.StepSeconds(0.2f);
        Assert.True(GameOf(games.a).gameStopped);
        Assert.True(Playing(games.a));
        games.b.host.Click(RematchButton(games.b));
        games.StepSeconds(1f);

        games.a.runtime.MakeCurrent();
        GameOf(games.a).timer!.Pause(false);
        games.Until(() => FinishShown(games.a), "Alice's finish panel");
        var rematchA = games.a.Find<RematchManager>();
        // Asserted without a further wait: the earlier request has to be on the panel as soon as
        // it appears.
        Assert.Equal(string.Format(GameTexts.Get("rematch_asked"), "Bilal"), rematchA.textStatus!.text);
        var first = GameOf(games.a);
        games.a.host.Click(RematchButton(games.a));
        games.Until(() => GameOf(games.a) != first && Playing(games.a) && Playing(games.b), "a new game for both");
    }

    /// <summary>
    /// Choosing Menu on the finish panel is how Bilal refuses. With no picks on either side the
    /// game ends 0 to 0, so no bonus popup delays Alice's request.
    /// </summary>
    [Fact]
    public void ARematchTurnedDownIsShownToTheAskerAndNobodyPaysAgain()
    {
        using var games = Games(Quick);
        MeetAtRandom(games);
        // The stop control stays hidden (and untappable) until every category has a pick.
        games.a.host.Click(GameOf(games.a).gameplayUI!.Find("Controls/Stop")!);
        Assert.Equal(0f, GameOf(games.a).transStop!.localScale.X);
        Assert.True(Playing(games.a));
        games.a.runtime.MakeCurrent();
        // Called directly because the control cannot be tapped without five picks. The wait that
        // follows shows that this stop ends Bilal's game as well as hers.
        GameOf(games.a).Stop(true);
        games.Until(() => FinishShown(games.a) && FinishShown(games.b), "both finish panels");
        var coinsA = games.a.player.GetCoins();
        var coinsB = games.b.player.GetCoins();

        games.a.host.Click(RematchButton(games.a));
        var rematchA = games.a.Find<RematchManager>();
        Assert.Equal(string.Format(GameTexts.Get("rematch_waiting"), "Bilal"), rematchA.textStatus!.text);
        games.Until(() => games.b.Find<RematchManager>().opponentRequested, "Bilal hears the request");
        games.b.host.Click(MenuButton(games.b));
        games.Until(() => rematchA.closed && games.b.scene == Consts.Scene_Menu_Main, "the refusal reaches Alice");
        Assert.Equal(string.Format(GameTexts.Get("rematch_declined"), "Bilal"), rematchA.textStatus.text);
        // After a refusal Alice stays on the finish panel, but its rematch button is disabled so
        // that she cannot ask again.
        Assert.False(RematchButton(games.a).GetComponent<Button>()!.interactable);
        Assert.Equal(Consts.Scene_Gameplay_Multiplayer, games.a.scene);
        Assert.Equal((coinsA, coinsB), (games.a.player.GetCoins(), games.b.player.GetCoins()));
    }

    /// <summary>
    /// Lets a test ask whether a tap with valid: true can succeed in this category before making
    /// it.
    /// </summary>
    private static bool HasValid(SinglePlayerGame game, int category) => GameOf(game).tapsManagerVokar!.choiceManagers[category].Any(t => t.IsValid());

    /// <summary>
    /// Looked up afresh at each call, so after a rematch it belongs to the current game's panel.
    /// The finish panel must exist by then.
    /// </summary>
    private static Vokar.Engine.GameObject MenuButton(SinglePlayerGame game) => FinishOf(game).uI!.Find("Menu")!;

    private static Vokar.Engine.GameObject RematchButton(SinglePlayerGame game) => FinishOf(game).uI!.Find("Rematch")!;
}

/// <summary>
/// The test runner finds the inherited scenarios through this concrete class, as it cannot create
/// the abstract one.
/// </summary>
public sealed class EmbeddedOnlineMatchTests : OnlineMatchTests
{
    protected override RoomsVia via => RoomsVia.Embedded;
}

/// <summary>
/// Runs the same scenarios with the same expectations, so a difference between the two transports
/// shows up as a failure in just one of the classes.
/// </summary>
public sealed class ServerOnlineMatchTests : OnlineMatchTests
{
    protected override RoomsVia via => RoomsVia.Server;
}
