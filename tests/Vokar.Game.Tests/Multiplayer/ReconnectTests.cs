/*
 * Cuts Bilal's connection in the middle of a random match and checks the two ways it can end: he
 * returns to his seat, or the seat runs out. In the first test both games keep running, so his
 * client can reconnect, and picks made during the gap must reach the other side afterwards. In the
 * second just Alice's game is stepped, so nothing on Bilal's side can bring him back. Each
 * concrete subclass repeats both tests over its own room transport.
 */
using Quillmaren.Games.Vokar;
using Vokar.Services.Rooms;
using static Vokar.Game.Tests.Multiplayer.OnlineGames;

namespace Vokar.Game.Tests.Multiplayer;

/// <summary>With "reconnect_seconds" above 0 a client that loses its connection mid-game keeps its seat that long.</summary>
public abstract class ReconnectTests
{
    protected abstract RoomsVia via { get; }

    private static void MeetAtRandom(OnlineGames games)
    {
        OpenOnlineMenu(games.a);
        OpenOnlineMenu(games.b);
        ChooseMode(games.a, "Random");
        games.Until(() => RoomsOf(games.a).inRoom, "Alice waiting in her room");
        ChooseMode(games.b, "Random");
        games.UntilBothPlay();
    }

    [Fact]
    public void ALostConnectionComesBackToTheSameGameWithThePicksMadeMeanwhileAndTheRoomsClock()
    {
        using var games = new OnlineGames(new Dictionary<string, object> { ["reconnect_seconds"] = 10, ["time_multiplayer"] = 60 }, via: via, paced: true);
        MeetAtRandom(games);
        var room = RoomsOf(games.a).currentRoom!.name;
        Tap(games.a, 0, valid: true);
        // Delivered before the cut, so it cannot be confused with the picks that have to be sent
        // again later.
        games.Until(() => GameOf(games.b).pickedChoicesOpponent[0] != null, "Alice's first pick reaches Bilal");

        games.LoseConnection(games.b);
        games.Until(() => GameOf(games.a).opponentAway && GameOf(games.a).reconnectingUI!.activeInHierarchy, "Alice sees Bilal reconnecting");
        Assert.Equal("Opponent is reconnecting…", GameOf(games.a).textReconnecting!.text); // not the own-connection message
        Assert.True(GameOf(games.b).reconnectingUI!.activeInHierarchy, "Bilal sees his own reconnection");
        // Picked while Bilal is away: lost on the way, sent again when he is back.
        Tap(games.a, 3, valid: false);
        Tap(games.b, 2, valid: false);
        // Proves that Alice's pick in category 3 did not get through. Its arrival after the return
        // therefore shows that it was sent again.
        Assert.Null(GameOf(games.b).pickedChoicesOpponent[3]);

        games.Until(() => !GameOf(games.a).opponentAway && !GameOf(games.b).reconnectingUI!.activeInHierarchy, "Bilal back in his seat");
        Assert.True(RoomsOf(games.b).inRoom);
        // The same room name means that Bilal resumed his old seat and was not placed in a new
        // match.
        Assert.Equal(room, RoomsOf(games.b).currentRoom!.name);
        Assert.Equal(Consts.Scene_Gameplay_Multiplayer, games.b.scene);
        games.Until(() => GameOf(games.b).pickedChoicesOpponent[3] != null && GameOf(games.a).pickedChoicesOpponent[2] != null,
            "the picks made meanwhile reach both");
        Assert.False(GameOf(games.a).reconnectingUI!.activeInHierarchy);
        // Bilal's timer must not have lost the time he was away, so the two may differ by half a
        // second at most.
        Assert.InRange(GameOf(games.b).timer!.GetTime() - GameOf(games.a).timer!.GetTime(), -0.5f, 0.5f);
        Assert.True(Playing(games.a) && Playing(games.b));
    }

    /// <summary>
    /// The seat is held for 6 seconds. Alice notices the loss within 1 second and 5 more pass with
    /// the game still on; the panel must then follow within 3. Her one right pick stands against an
    /// empty opponent, so she finishes 5 to 0.
    /// </summary>
    [Fact]
    public void AConnectionThatDoesNotComeBackShowsTheOpponentLeftPanelOnlyWhenTheSeatTimeRunsOut()
    {
        using var games = new OnlineGames(new Dictionary<string, object> { ["reconnect_seconds"] = 6, ["time_multiplayer"] = 60 }, via: via, paced: true);
        MeetAtRandom(games);
        Tap(games.a, 0, valid: true);
        games.LoseConnection(games.b);
        // Bilal's game stops running (his device is gone): only Alice is stepped.
        var alice = GameOf(games.a);
        games.UntilAlone(games.a, () => alice.opponentAway, 1f, "Alice sees Bilal reconnecting");
        games.StepSecondsAlone(games.a, 5f);
        Assert.True(Playing(games.a), "still playing while the seat is kept");
        Assert.False(alice.opponentLeftUI!.activeInHierarchy);
        games.UntilAlone(games.a, () => alice.opponentLeftUI!.activeInHierarchy, 3f, "the opponent-left panel when the seat goes");
        games.UntilAlone(games.a, () => FinishShown(games.a), 10f, "Alice's finish panel against an empty opponent");
        Assert.Equal((5, 0), (FinishOf(games.a).scorePlayer, FinishOf(games.a).scoreOpponent));
    }
}

public sealed class EmbeddedReconnectTests : ReconnectTests
{
    protected override RoomsVia via => RoomsVia.Embedded;
}

public sealed class ServerReconnectTests : ReconnectTests
{
    protected override RoomsVia via => RoomsVia.Server;
}
