/*
 * Checks the bookkeeping of a room: seat limits, actor numbers, the master role, removal of empty
 * rooms, player properties and the server time. Numbers are handed out in joining order and not
 * reused, and the lowest one left takes over as master. The tests therefore depend on the order in
 * which peers join and leave, and they empty inboxes between steps so that each comparison covers
 * only the last action.
 */
namespace Vokar.Rooms.Tests;

public sealed class SeatsAndMasterTests
{
    private readonly CoreFixture f = new();

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(0, 6)] // no limit: everyone who asks gets a seat
    public void ARoomSeatsUpToItsMaxPlayersAndRefusesTheNextAsFull(int maxPlayers, int seated)
    {
        // The creator takes the first seat, so six users ask in all: u0 here and u1 to u5 in the
        // loop.
        var creator = f.Create("u0", "r", CoreFixture.Local("en", maxPlayers));
        var players = new List<TestPeer> { creator };
        for (var i = 1; i < 6; i++)
        {
            var p = f.Connect("u" + i);
            p.Do(new JoinRoomCommand("r"));
            // With max players 2, u1 gets in as actor 2, and u2 to u5 are refused.
            if (i < seated)
            {
                var joined = p.Single<JoinedRoomMessage>();
                Assert.Equal(i + 1, joined.actorNumber);
                Assert.Equal(i + 1, joined.room.players.Count);
                players.Add(p);
            }
            else
            {
                p.Refused(RoomOperation.JoinRoom, RoomReturnCodes.RoomFull);
            }
        }
        Assert.Equal(seated, f.core.FindRoom("r")!.players.Count);
        // Each earlier member heard of every later one, in order.
        var entered = creator.Take().OfType<PlayerEnteredMessage>().Select(m => m.player.actorNumber);
        // The creator is actor 1, so the others start at 2. With three seated this is 2 and 3.
        Assert.Equal(Enumerable.Range(2, seated - 1), entered);
    }

    [Fact]
    public void ActorNumbersCountUpAndAreNotReusedAfterALeave()
    {
        f.Create("a", "r", CoreFixture.Local("en", 3));
        var b = f.Join("b", "r");
        b.Do(new LeaveRoomCommand());
        var c = f.Connect("c");
        c.Do(new JoinRoomCommand("r"));
        // The leave of b frees a seat but not its number, so c becomes 3, not 2.
        Assert.Equal(3, c.Single<JoinedRoomMessage>().actorNumber);
    }

    [Fact]
    public void TheCreatorIsMasterAndTheNextMemberTakesOverWhenTheMasterLeaves()
    {
        // No limit, because up to three members are in the room at once.
        var a = f.Create("a", "r", CoreFixture.Local("en", 0));
        var b = f.Join("b", "r");
        var c = f.Join("c", "r");
        Assert.Equal(1, f.core.FindRoom("r")!.masterActorNumber);
        a.Take();
        b.Take();

        // A member that is not master leaves: nobody is handed anything.
        c.Do(new LeaveRoomCommand());
        Assert.IsType<LeftRoomMessage>(Assert.Single(c.Take()));
        // The exact list also shows that no master message follows when an ordinary member leaves.
        Assert.Equal(new RoomMessage[] { new PlayerLeftMessage(3) }, a.Take());

        // Actor 3 is used up by c, so d becomes 4, which the last assertion relies on.
        var d = f.Join("d", "r");
        // Drops c's leave and d's arrival, so that b's inbox holds only what the master's leave
        // causes.
        b.Take();
        // The master leaves: the lowest remaining actor becomes master, and every member hears the leave first.
        a.Do(new LeaveRoomCommand());
        var expected = new RoomMessage[] { new PlayerLeftMessage(1), new MasterClientSwitchedMessage(2) };
        Assert.Equal(expected, b.Take());
        Assert.Equal(expected, d.Take());
        Assert.Equal(2, f.core.FindRoom("r")!.masterActorNumber);

        // A lost connection hands over the same way.
        b.Close();
        // With 1, 2 and 3 gone, actor 4 is the lowest one left. These settings keep no seat, so
        // the loss counts as a leave at once.
        Assert.Equal(new RoomMessage[] { new PlayerLeftMessage(2), new MasterClientSwitchedMessage(4) }, d.Take());
    }

    [Fact]
    public void EmptyRoomsAreRemovedAndTheirNamesFreed()
    {
        var a = f.Create("a", "r", CoreFixture.Local("en"));
        var b = f.Join("b", "r");
        // The room is emptied in two ways, by a leave and by a lost connection. It must outlast
        // the first, because b is still inside.
        a.Do(new LeaveRoomCommand());
        Assert.Equal(1, f.core.roomCount);
        b.Close();
        Assert.Equal(0, f.core.roomCount);
        Assert.Null(f.core.FindRoom("r"));

        var c = f.Connect("c");
        c.Do(new CreateRoomCommand("r", CoreFixture.Local("ar")));
        // The created flag shows that the name led to a new room and not to the old one.
        Assert.True(c.Single<JoinedRoomMessage>().created);
    }

    [Fact]
    public void PlayerPropertiesMergeTravelToEveryMemberAndComeAlongOnJoin()
    {
        var a = f.Create("a", "r", CoreFixture.Local("en"));
        var b = f.Connect("b", new Dictionary<string, object?> { ["local"] = "ar", ["level"] = 3 });
        // A null value removes its key and other keys are merged: local "ar" and level 3 become
        // local "ar" and badge true.
        b.Do(new SetPlayerPropertiesCommand(new Dictionary<string, object?> { ["level"] = null, ["badge"] = true }));
        Assert.Empty(b.Take()); // outside a room nobody else hears of it
        b.Do(new JoinRoomCommand("r"));

        var joiner = Assert.IsType<PlayerEnteredMessage>(Assert.Single(a.Take())).player;
        Assert.Equal(new Dictionary<string, object?> { ["local"] = "ar", ["badge"] = true }, joiner.properties);
        var seen = b.Single<JoinedRoomMessage>().room.players.Single(p => p.actorNumber == 2).properties;
        // The member already there and the joiner itself must be told the same properties.
        Assert.Equal(joiner.properties, seen);

        b.Do(new SetPlayerPropertiesCommand(new Dictionary<string, object?> { ["local"] = "en" }));
        // The player who made the change is told as well, and the message carries only the changed
        // key, not the whole set.
        foreach (var peer in new[] { a, b })
        {
            var got = peer.Single<PlayerPropertiesMessage>();
            Assert.Equal(2, got.actorNumber);
            Assert.Equal(new Dictionary<string, object?> { ["local"] = "en" }, got.changed);
        }
        // Index 1 is the second player in the list, b.
        Assert.Equal("en", f.core.FindRoom("r")!.players[1].properties["local"]);
    }

    [Fact]
    public void ServerTimeFollowsTheClockAsWrappingMilliseconds()
    {
        f.now = 1234;
        Assert.Equal(1234, f.core.serverTimestamp);
        // The cast keeps the sum in long, since it does not fit an int. 2147483658 wraps by 2 to
        // the power 32 to -2147483638, which is int.MinValue + 10.
        f.now = (long)int.MaxValue + 11;
        Assert.Equal(int.MinValue + 10, f.core.serverTimestamp);
    }
}
