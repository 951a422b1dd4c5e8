/*
 * Covers the holding of messages while a member loads a level. After a load message a member's
 * further messages queue in the core until it reports that same scene as loaded, and then they are
 * delivered in order up to the next load, if one is queued. The tests drive a master and a guest
 * through different timings and read the inboxes between steps to see what was held.
 */
namespace Vokar.Rooms.Tests;

public sealed class LevelLoadTests
{
    private readonly CoreFixture f = new();
    private readonly TestPeer master;
    private readonly TestPeer guest;

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts from this room: master is actor 1,
    /// guest is actor 2 and one of the three seats is free. The last call drops the master's news
    /// of the guest joining.
    /// </summary>
    public LevelLoadTests()
    {
        master = f.Create("m", "r", CoreFixture.Local("en", 3));
        guest = f.Join("g", "r");
        master.Take();
    }

    [Fact]
    public void AMembersMessagesAreHeldFromTheLoadUntilItReportsThatSceneLoadedThenDeliveredInOrder()
    {
        master.Do(new LoadLevelCommand("Gameplay Multiplayer"));
        // The load message itself is not held, and the master that asked for it gets it too.
        Assert.Equal(new RoomMessage[] { new LoadLevelMessage("Gameplay Multiplayer") }, master.Take());
        Assert.Equal(new RoomMessage[] { new LoadLevelMessage("Gameplay Multiplayer") }, guest.Take());

        // The master's scene is up first and it starts talking.
        master.Do(new LevelLoadedCommand("Gameplay Multiplayer"));
        master.Do(new RaiseEventCommand(11, 4, EventReceivers.All));
        master.Do(new RaiseEventCommand(12, null, EventReceivers.All));
        Assert.Equal(new RoomMessage[] { new EventMessage(11, 4, 1), new EventMessage(12, null, 1) }, master.Take());
        // Uses Connect and a command because the fixture's Join expects a single message, while a
        // joiner of a room with a level gets a load message as well.
        var late = f.Connect("late");
        late.Do(new JoinRoomCommand("r"));
        Assert.Empty(guest.Take());
        // Two events and the entered message of the late player wait for the guest.
        Assert.Equal(3, f.core.HeldCount(guest.id));

        // A report for another scene is not the one asked for.
        guest.Do(new LevelLoadedCommand("Menu Multiplayer"));
        Assert.Empty(guest.Take());

        guest.Do(new LevelLoadedCommand("Gameplay Multiplayer"));
        var flushed = guest.Take();
        Assert.Equal(3, flushed.Count);
        Assert.Equal(new RoomMessage[] { new EventMessage(11, 4, 1), new EventMessage(12, null, 1) }, flushed.Take(2));
        // Room news keeps its place behind the events, so held messages of different types come
        // out in the order they were sent.
        Assert.Equal(3, Assert.IsType<PlayerEnteredMessage>(flushed[2]).player.actorNumber);
        Assert.Equal(0, f.core.HeldCount(guest.id));

        // From then on messages flow at once.
        master.Do(new RaiseEventCommand(13, "pick", EventReceivers.Others));
        Assert.Equal(new RoomMessage[] { new EventMessage(13, "pick", 1) }, guest.Take());
    }

    [Fact]
    public void AJoinerOfARoomWithALevelLoadsItAndIsHeldLikeTheOthers()
    {
        master.Do(new LoadLevelCommand("Gameplay"));
        master.Do(new LevelLoadedCommand("Gameplay"));
        master.Take();
        var late = f.Connect("late");
        late.Do(new JoinRoomCommand("r"));
        var got = late.Take();
        Assert.Equal("Gameplay", Assert.IsType<JoinedRoomMessage>(got[0]).room.levelName);
        Assert.Equal(new LoadLevelMessage("Gameplay"), got[1]);
        // Drops the news that the late player entered, which is of no interest here.
        master.Take();
        master.Do(new RaiseEventCommand(1, 1, EventReceivers.Others));
        // The joiner has not reported its scene, so the event waits although the master's own load
        // is finished.
        Assert.Empty(late.Take());
        late.Do(new LevelLoadedCommand("Gameplay"));
        Assert.Equal(new RoomMessage[] { new EventMessage(1, 1, 1) }, late.Take());
    }

    [Fact]
    public void ALoadAskedForDuringALoadWaitsItsTurnAndHoldsAgain()
    {
        master.Do(new LoadLevelCommand("A"));
        master.Do(new LevelLoadedCommand("A"));
        master.Do(new RaiseEventCommand(1, "in A", EventReceivers.Others));
        master.Do(new LoadLevelCommand("B"));
        master.Do(new LevelLoadedCommand("B"));
        master.Do(new RaiseEventCommand(1, "in B", EventReceivers.Others));
        // The guest never reported A, so the event in A, the load of B and the event in B all
        // queue behind the first load.
        Assert.Equal(new RoomMessage[] { new LoadLevelMessage("A") }, guest.Take());

        guest.Do(new LevelLoadedCommand("A"));
        // Reporting A releases the queue only up to the load of B. That message starts a new hold,
        // so "in B" stays back until B is reported.
        Assert.Equal(new RoomMessage[] { new EventMessage(1, "in A", 1), new LoadLevelMessage("B") }, guest.Take());
        guest.Do(new LevelLoadedCommand("B"));
        Assert.Equal(new RoomMessage[] { new EventMessage(1, "in B", 1) }, guest.Take());
    }

    [Fact]
    public void LeavingDuringALoadDeliversWhatWasHeldButNoFurtherLoad()
    {
        master.Do(new LoadLevelCommand("A"));
        master.Do(new LevelLoadedCommand("A"));
        master.Do(new RaiseEventCommand(1, "x", EventReceivers.Others));
        master.Do(new LoadLevelCommand("B"));
        guest.Take();
        guest.Do(new LeaveRoomCommand());
        // The held event still comes before the left message, but the queued load of B is dropped
        // because the guest is no longer in the room.
        Assert.Equal(new RoomMessage[] { new EventMessage(1, "x", 1), new LeftRoomMessage() }, guest.Take());
    }

    [Fact]
    public void OnlyTheMasterClientLoadsALevel()
    {
        guest.Do(new LoadLevelCommand("Gameplay"));
        guest.Refused(RoomOperation.LoadLevel, RoomReturnCodes.NotMasterClient);
        Assert.Empty(master.Take());
        // The refused request must not have set the room's level either.
        Assert.Null(f.core.FindRoom("r")!.levelName);

        // After a hand-over the new master may.
        master.Do(new LeaveRoomCommand());
        // Clears the leave and hand-over messages so that only the load is compared.
        guest.Take();
        guest.Do(new LoadLevelCommand("Gameplay"));
        Assert.Equal(new RoomMessage[] { new LoadLevelMessage("Gameplay") }, guest.Take());
    }
}
