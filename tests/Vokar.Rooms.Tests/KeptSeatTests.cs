/*
 * Follows what happens to a seat when its player's connection closes in a room with a positive
 * seat time. Closing the peer marks the player inactive, joining again under the same user id
 * restores the seat, and a tick after the time has passed removes it. The tests move the fixture's
 * clock by hand, so no real waiting is involved. Rooms here have two seats, which lets a kept seat
 * make the room full.
 */
namespace Vokar.Rooms.Tests;

/// <summary>A room that keeps a lost player's seat for a while: away, back in the same seat, or gone when the time runs out.</summary>
public sealed class KeptSeatTests
{
    private readonly CoreFixture f = new();

    /// <summary>
    /// Takes the fixture's "en" settings and changes only the seat time, in milliseconds. Zero
    /// keeps no seat.
    /// </summary>
    private static RoomSettings Keeping(int ttl) => CoreFixture.Local("en") with { playerTtlMilliseconds = ttl };

    [Fact]
    public void ALostPlayerIsAwayThenBackInItsSeatAndHearsWhatFollowsButNotWhatWasSaidMeanwhile()
    {
        var a = f.Create("a", "r", Keeping(10_000));
        // Gives the room a level, so that the return of b can show whether a level is loaded
        // again.
        a.Do(new LoadLevelCommand("Game"));
        a.Do(new LevelLoadedCommand("Game"));
        a.Take();
        var b = f.Connect("b");
        b.Do(new JoinRoomCommand("r"));
        Assert.Contains(b.Take(), m => m is LoadLevelMessage { sceneName: "Game" });
        // Without this report b would still count as loading, and its return could not stand for a
        // player already in the scene.
        b.Do(new LevelLoadedCommand("Game"));
        a.Take();
        // Closes the session instead of sending a leave command, because a lost connection is what
        // keeps the seat.
        b.Close();
        Assert.Equal(2, Assert.Single(a.Take().OfType<PlayerInactiveMessage>()).actorNumber);
        Assert.True(f.core.FindRoom("r")!.players.Single(p => p.actorNumber == 2).isInactive);

        // Said while b is away: lost for b. The seat still counts: the room is full to strangers.
        a.Do(new RaiseEventCommand(13, 1, EventReceivers.Others));
        var stranger = f.Connect("c");
        stranger.Do(new JoinRoomCommand("r"));
        stranger.Refused(RoomOperation.JoinRoom, RoomReturnCodes.RoomFull);

        // 9,000 of the 10,000 milliseconds pass, so the seat is still held.
        f.now += 9_000;
        // This is a new session. The user id "b" is what ties it to the old seat.
        var back = f.Connect("b");
        back.Do(new JoinRoomCommand("r"));
        var joined = back.Single<JoinedRoomMessage>();
        Assert.Equal(2, joined.actorNumber);
        Assert.False(joined.created);
        Assert.All(joined.room.players, p => Assert.False(p.isInactive));
        // Back in the scene it never left: no level load.
        Assert.Empty(back.Take());
        Assert.Equal(2, Assert.Single(a.Take().OfType<PlayerReturnedMessage>()).actorNumber);

        a.Do(new RaiseEventCommand(13, 2, EventReceivers.Others));
        // Only the content 2 arrives. The event with content 1, raised while b was away, is not
        // replayed.
        Assert.Equal(2, Assert.IsType<EventMessage>(Assert.Single(back.Take())).content);
    }

    [Fact]
    public void AKeptSeatWhoseTimeRunsOutLeavesAndTheMasterIsAlwaysAPlayerWhoIsThere()
    {
        var a = f.Create("a", "r", Keeping(5_000));
        var b = f.Join("b", "r");
        b.Take();
        a.Take();
        a.Close();
        var heard = b.Take();
        Assert.Contains(heard, m => m is PlayerInactiveMessage { actorNumber: 1 });
        // The master role moves on as soon as player 1 is away, without waiting for the seat to
        // run out.
        Assert.Contains(heard, m => m is MasterClientSwitchedMessage { actorNumber: 2 });

        // The clock lands exactly on the limit, which already counts as run out once Tick is
        // called.
        f.now += 5_000;
        f.core.Tick();
        Assert.Equal(1, Assert.IsType<PlayerLeftMessage>(Assert.Single(b.Take())).actorNumber);
        Assert.Single(f.core.FindRoom("r")!.players);
        var late = f.Connect("a");
        late.Do(new JoinRoomCommand("r"));
        // The old seat is gone, so the same user id gets a fresh number: 1 and 2 were used, which
        // makes this 3.
        Assert.Equal(3, late.Single<JoinedRoomMessage>().actorNumber);
    }

    [Theory]
    [InlineData(0, true)]       // no seat kept: the room is empty and goes
    [InlineData(10_000, true)]  // only a kept seat would be left: the room goes too
    public void ARoomWithNobodyLeftThereGoes(int ttl, bool gone)
    {
        var a = f.Create("a", "r", Keeping(ttl));
        var b = f.Join("b", "r");
        a.Take();
        // The order matters: b is lost first, so when a leaves only b's kept seat could remain.
        b.Close();
        a.Do(new LeaveRoomCommand());
        Assert.Equal(gone, f.core.FindRoom("r") == null);
        var back = f.Connect("b");
        back.Do(new JoinRoomCommand("r"));
        back.Refused(RoomOperation.JoinRoom, RoomReturnCodes.RoomNotFound);
    }

    [Fact]
    public void WithoutAKeptSeatALostPlayerLeavesAtOnce()
    {
        var a = f.Create("a", "r", Keeping(0));
        var b = f.Join("b", "r");
        a.Take();
        b.Close();
        Assert.Equal(2, Assert.IsType<PlayerLeftMessage>(Assert.Single(a.Take())).actorNumber);
    }

    /// <summary>
    /// One step outside each end of the allowed range, from 0 to the maximum.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(RoomLimits.MaxPlayerTtlMilliseconds + 1)]
    public void AnUnreasonableSeatTimeIsRefused(int ttl)
    {
        var a = f.Connect("a");
        a.Do(new CreateRoomCommand("r", Keeping(ttl)));
        a.Refused(RoomOperation.CreateRoom, RoomReturnCodes.InvalidArguments);
    }
}
