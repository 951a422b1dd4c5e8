/*
 * Tests rules of online play with as little of the game as each one needs. Scoring and code
 * formatting are called directly with plain values, the entry check drives one game through its
 * menu, and the timer test needs two matched games because play time follows a clock shared
 * through the room. The Categories table supplies the scoring test with picks for one category and
 * the scores expected for both sides.
 */
using Quillmaren.Games.Vokar;
using Vokar.Game.Tests.Gameplay;
using static Quillmaren.Games.Vokar.RemoteDataManager;
using static Vokar.Game.Tests.Multiplayer.OnlineGames;

namespace Vokar.Game.Tests.Multiplayer;

/// <summary>The online screens' rules on their own: scoring two players' picks, the game code, the menu's entry check, the shared clock.</summary>
public sealed class OnlinePiecesTests
{
    /// <summary>
    /// Each call builds new objects, so two picks with the same key are alike in content but not in
    /// identity. Scoring has to recognise them as the same answer all the same.
    /// </summary>
    private static LetterChoice Item(string key) => new() { letter = 'B', categoryRecord = new CategoryRecord { uniqueKey = key, title = key } };

    // Per category: the player's pick and validity, the opponent's, and the two scores (similar 5, unique 7).
    public static TheoryData<string?, bool, string?, bool, int, int> Categories => new()
    {
        { "bear", true, "bear", true, 5, 5 },
        { "bear", true, "bee", true, 7, 7 },
        { "bear", true, "bee", false, 7, 0 },
        { "bear", true, null, false, 7, 0 },
        { "cat", false, "bee", true, 0, 7 },
        { null, false, "bee", true, 0, 7 },
        { "cat", false, "cat", false, 0, 0 },
        { null, false, null, false, 0, 0 },
    };

    /// <summary>
    /// A right pick earns 5 if the other side has the same one and 7 otherwise, so bear against
    /// bear gives 5 and 5, bear against bee 7 and 7. A wrong or missing pick earns 0 and does not
    /// lower the other side's 7. Two equal wrong picks stay at 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Categories))]
    public void EachCategoryScoresBothPicksAgainstEachOther(string? mine, bool myValid, string? theirs, bool theirValid, int myScore, int theirScore)
    {
        // Just category 2 is filled, which makes the totals equal to that category's scores and
        // shows that a score lands at its own index.
        var player = new LetterChoice?[5];
        var opponent = new LetterChoice?[5];
        var validPlayer = new bool[5];
        var validOpponent = new bool[5];
        player[2] = mine == null ? null : Item(mine);
        opponent[2] = theirs == null ? null : Item(theirs);
        validPlayer[2] = myValid;
        validOpponent[2] = theirValid;
        var s = MultiplayerScores.Compute(player, validPlayer, opponent, validOpponent, scorePerSimilar: 5, scorePerUnique: 7);
        Assert.Equal((myScore, theirScore), (s.player[2], s.opponent[2]));
        Assert.Equal((myScore, theirScore), (s.playerTotal, s.opponentTotal));
        Assert.Equal(myValid && mine != null ? 1 : 0, s.correct);
        // The four empty categories count as wrong, so the result is 4 with a right pick and 5
        // without one.
        Assert.Equal(5 - s.correct, s.wrong);
    }

    /// <summary>
    /// Each number is padded to three digits and the order is kept: 7, 45 and 999 become 007, 045
    /// and 999. Without the padding the code would lose its fixed length.
    /// </summary>
    [Theory]
    [InlineData(7, 45, 999, "007045999")]
    [InlineData(1, 1, 1, "001001001")]
    [InlineData(999, 100, 10, "999100010")]
    public void AGameCodeIsNineDigitsInThreeZeroPaddedGroups(int a, int b, int c, string code) =>
        Assert.Equal(code, FriendMatchManager.FormatGameCode(a, b, c));

    /// <summary>
    /// Tests both sides of the limit: exactly 10 coins are enough for the random entry, 9 are not
    /// and lead to the alert and from there to the store.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void TheMenuOpensTheRandomPanelOnlyWhenTheCoinsReachTheEntry(int coins, bool opens)
    {
        using var game = new SinglePlayerGame();
        // Adds the difference to the starting balance, which may be negative, so that the player
        // holds exactly the number of coins under test.
        game.player.AddCoins(coins - game.player.GetCoins());
        OpenOnlineMenu(game);
        var menu = game.Find<MultiplayerMenuManager>();
        Assert.Equal($"{GameTexts.Get("label_entry")} =  10  <sprite=1>     {GameTexts.Get("label_reward")} =  30  <sprite=1>", menu.textWithRandomDesc!.text);
        Assert.Equal($"{GameTexts.Get("label_entry")} =  15  <sprite=1>     {GameTexts.Get("label_reward")} =  40  <sprite=1>", menu.textWithFriendsDesc!.text);
        ChooseMode(game, "Random");
        game.host.StepSeconds(1.5f);
        var alert = game.Find<AlertManager>();
        Assert.Equal(opens, game.Find<MatchmakerManager>().uI!.activeSelf);
        Assert.Equal(!opens, alert.IsShown());
        // The menu gives way to the random panel but stays up behind the alert.
        Assert.Equal(!opens, menu.uI!.activeSelf);
        if (!opens)
        {
            Assert.Equal($"{GameTexts.Get("alert_no_coins_desc_entry_0")} 10 {GameTexts.Get("alert_no_coins_desc_entry_1_random")}", alert.textDesc!.text);
            game.host.Click(alert.uI!.Find("Card/Action")!);
            game.WaitFor(() => game.runtime.scenes.GetScene(Consts.Scene_Store) != null, "the store on top");
            Assert.Equal(1, game.runtime.prefs.GetInt(Consts.PLayerPrefs_Store, 0));
        }
        // Nothing is paid before a match is found.
        Assert.Equal(coins, game.player.GetCoins());
    }

    /// <summary>
    /// The game time of 120 seconds leaves room for the 30-second jump, so the timer can catch up
    /// without the game ending.
    /// </summary>
    [Fact]
    public void AfterAPauseTheTimerJumpsAheadByTheTimeTheServersClockRan()
    {
        using var games = new OnlineGames(new Dictionary<string, object> { ["time_multiplayer"] = 120 });
        OpenOnlineMenu(games.a);
        OpenOnlineMenu(games.b);
        ChooseMode(games.a, "Random");
        games.Until(() => RoomsOf(games.a).inRoom, "Alice waiting in her room");
        ChooseMode(games.b, "Random");
        games.UntilBothPlay();
        games.StepSeconds(2f);
        var timer = GameOf(games.b).timer!;
        var before = timer.GetTime();

        // Bilal's app sleeps for 30 s while the service's clock runs on.
        games.b.runtime.SetPaused(true);
        games.a.host.clock.Advance(30);
        games.b.runtime.SetPaused(false);
        // The wait has just a lower bound. The range check after it also catches a jump that is
        // too long, such as the pause being added twice.
        games.Until(() => timer.GetTime() >= before + 29f, "Bilal's timer catches up");
        Assert.InRange(timer.GetTime() - before, 29f, 31f);
    }
}
