/*
 * Plays Alice's random search with nobody on the other side, using the embedded room server and
 * short remote times. One test lets the search end in a made-up opponent and follows that game to
 * its finish panel, with and without internet; the other turns the fake match off and goes through
 * the alert that offers another search. Both wait with Until, which steps the two games together,
 * so the order of waits follows the order of screens.
 */
using Quillmaren.Games.Vokar;
using static Vokar.Game.Tests.Multiplayer.OnlineGames;

namespace Vokar.Game.Tests.Multiplayer;

/// <summary>Random matchmaking when nobody else searches: a made-up opponent after the search time, or the offer to search again.</summary>
public sealed class FakeMatchTests
{
    private static string FileUrl(string path) => new Uri(path).AbsoluteUri;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NobodyInTimeFakesAMatchPlayedAgainstTheDummysTimedPicks(bool online)
    {
        var check = online ? FileUrl(Support.Repo.Path("src", "Vokar.Game", "assets", "texts", "texts.json")) : FileUrl("/nonexistent/vokar-ping");
        // Online the game lasts 20 s so that it soon ends by time; offline it gets 180 s so that
        // the opponent's leaving ends it first.
        using var games = new OnlineGames(new Dictionary<string, object> { ["time_matchmaking"] = 3, ["time_multiplayer"] = online ? 20 : 180 }, check);
        var alice = games.a;
        var coins = alice.player.GetCoins();
        OpenOnlineMenu(alice);
        ChooseMode(alice, "Random");
        games.Until(() => RoomsOf(alice).inRoom, "Alice waiting in her room");
        // Game time, not wall time, taken once Alice is in her room. The opponent must appear no
        // sooner than the 3 s search time and at most 1.6 s after it.
        var searchStarted = alice.runtime.time.timeSinceStart;
        var matchmaker = alice.Find<MatchmakerManager>();
        games.Until(() => matchmaker.matchedPanel!.activeSelf, "the made-up opponent found");
        Assert.InRange(alice.runtime.time.timeSinceStart - searchStarted, 3f, 4.6f);
        // Out of the room before the count-down, so that no real player can still join.
        Assert.False(RoomsOf(alice).inRoom);
        games.Until(() => alice.scene == Consts.Scene_Gameplay_Multiplayer, "the gameplay screen");
        Assert.Equal(1, alice.runtime.prefs.GetInt(Consts.PLayerPrefs_FakeMatch, 0));
        Assert.Equal(0, games.server.Inspect(core => core.roomCount));
        Assert.Equal(coins - 10, alice.player.GetCoins());

        var game = GameOf(alice);
        var dummies = alice.Find<SharedData>().dummyPlayers;
        games.Until(() => Playing(alice), "the faked game playing");
        // The stored index picks the dummy whose title must be shown. The default of -1 makes the
        // lookup throw if no index was saved.
        Assert.Equal(dummies[alice.runtime.prefs.GetInt(Consts.PLayerPrefs_DummyPlayerKey, -1)].title, game.nameOpponent);
        Tap(alice, 0, valid: true);
        if (online)
        {
            games.Until(() => game.pickedChoicesOpponent.Any(p => p != null), "the dummy's first pick");
            // A right pick of the dummy's is never replaced.
            games.Until(() => FinishShown(alice), "the game ends by time");
            var finish = FinishOf(alice);
            // Each valid pick of the dummy's counts 5, so three of them would give 15. The number
            // of picks varies, so the score is worked out from the board.
            Assert.Equal(5 * game.validChoicesOpponent.Count(v => v), finish.scoreOpponent);
            Assert.False(finish.rematchManager!.rematchButton!.gameObject.activeSelf, "no rematch against a made-up player");
        }
        else
        {
            // Without internet the dummy counts as gone at its first check (2 to 12 s in with 180 s to play):
            // the player's pick meets an empty opponent.
            games.Until(() => game.opponentLeftUI!.activeInHierarchy, "the opponent-left panel");
            games.Until(() => FinishShown(alice), "the finish panel");
            // Alice's single right pick earns 5 and the departed opponent has nothing.
            Assert.Equal((5, 0), (FinishOf(alice).scorePlayer, FinishOf(alice).scoreOpponent));
        }
    }

    [Fact]
    public void WithoutTheFakeMatchTheSearchCanBeRepeatedInTheSameRoomOrClosed()
    {
        using var games = new OnlineGames(new Dictionary<string, object> { ["time_matchmaking"] = 2, ["use_fake_match"] = false });
        var alice = games.a;
        OpenOnlineMenu(alice);
        ChooseMode(alice, "Random");
        var alert = alice.Find<AlertManager>();
        games.Until(() => alert.IsShown(), "the no-players alert");
        Assert.Equal(GameTexts.Get("alert_no_players_found_title"), alert.textTitle!.text);
        // Read while the alert is up: Alice is still in her room then, and the repeated search
        // must keep this same one.
        var room = RoomsOf(alice).currentRoom!.name;

        alice.host.Click(alert.uI!.Find("Card/Action")!);
        var matchmaker = alice.Find<MatchmakerManager>();
        // The alert being shown is not enough, as it could still be the first search's; the
        // attempt count tells them apart.
        games.Until(() => matchmaker.attempts == 2 && alert.IsShown(), "the second search ends");
        Assert.Equal(room, RoomsOf(alice).currentRoom!.name);
        Assert.Equal(1, games.server.Inspect(core => core.roomCount));

        alice.host.Click(alert.uI!.Find("Card/Close")!);
        var menu = alice.Find<MultiplayerMenuManager>();
        games.Until(() => menu.uI!.activeInHierarchy && !RoomsOf(alice).inRoom, "the online menu back, the room left");
        Assert.False(matchmaker.uI!.activeSelf);
        // The event reports both searches that found nobody, the first and the repeated one.
        Assert.Contains("attempts_failure=2", alice.Events("matchmaking"));
    }
}
