/*
 * Checks how a raised event travels through the core: who receives it, which payloads are accepted
 * and which sender number it carries. A test builds rooms through the fixture, empties the inboxes
 * so join traffic doesn't count, raises an event from one peer and then reads what the peers were
 * told. The peers share one core, so the order of creating and joining decides the actor numbers
 * the assertions rely on.
 */
namespace Vokar.Rooms.Tests;

public sealed class EventTests
{
    private readonly CoreFixture f = new();

    [Theory]
    [InlineData(EventReceivers.Others, new[] { "b", "c" })]
    [InlineData(EventReceivers.All, new[] { "a", "b", "c" })]
    public void AnEventReachesTheReceiverGroupOfTheSendersRoomOnly(EventReceivers receivers, string[] reached)
    {
        // Max players 0 means no limit. With the fixture's default of 2, c would be refused and
        // Join would fail.
        var a = f.Create("a", "r", CoreFixture.Local("en", 0));
        var b = f.Join("b", "r");
        var c = f.Join("c", "r");
        var outsider = f.Create("x", "elsewhere", CoreFixture.Local("en"));
        var peers = new Dictionary<string, TestPeer> { ["a"] = a, ["b"] = b, ["c"] = c, ["x"] = outsider };
        // Later joins left entered messages with the earlier members, and these would spoil the
        // exact comparisons below.
        foreach (var p in peers.Values) p.Take();

        a.Do(new RaiseEventCommand(11, 7, receivers));

        foreach (var (name, peer) in peers)
        {
            var got = peer.Take();
            // The sender is 1 because a created the room. The outsider is in no row's list, so its
            // inbox must stay empty even for All.
            if (reached.Contains(name)) Assert.Equal(new RoomMessage[] { new EventMessage(11, 7, 1) }, got);
            else Assert.Empty(got);
        }
    }

    [Fact]
    public void EveryReceiverGetsItsOwnCopyOfAnArrayPayload()
    {
        var a = f.Create("a", "r", CoreFixture.Local("en", 0));
        var b = f.Join("b", "r");
        var c = f.Join("c", "r");
        a.Take();
        b.Take();
        var payload = new object?[] { 2, true, "url", new object?[] { "inner" } };

        a.Do(new RaiseEventCommand(13, payload, EventReceivers.All));
        // Changes the sender's array after the send, at the top level and in the nested array. A
        // core that passed on the reference, or copied only the outer array, would show 99 or
        // "changed" below.
        payload[0] = 99;
        ((object?[])payload[3]!)[0] = "changed";

        var copies = new[] { a, b, c }.Select(p => (object?[])p.Single<EventMessage>().content!).ToList();
        foreach (var copy in copies)
        {
            Assert.True(RoomValues.AreEqual(new object?[] { 2, true, "url", new object?[] { "inner" } }, copy));
            Assert.NotSame(payload, copy);
        }
        Assert.NotSame(copies[0], copies[1]);
        // Slot 3 is the nested array, so copies must differ in depth as well as at the top.
        Assert.NotSame(copies[1][3], copies[2][3]);
    }

    /// <summary>
    /// The first value is a fragment the refusal message must contain, and an empty one marks a
    /// payload that must be delivered. The accepted array nests four levels and the refused one
    /// five. The over-long array holds only nulls, so its length alone is the reason for refusal.
    /// </summary>
    public static TheoryData<string, object?> Payloads => new()
    {
        { "", null },
        { "", 0 },
        { "", false },
        { "", "text" },
        { "", new object?[] { 4, true, "x", null, new object?[] { new object?[] { new object?[] { 1 } } } } },
        { "Int64", 5L },
        { "Single", 1.5f },
        { "array of String", new[] { "typed", "array" } },
        { "Dictionary", new Dictionary<string, object?>() },
        { "nest deeper", new object?[] { new object?[] { new object?[] { new object?[] { new object?[] { 1 } } } } } },
        { "longer than", new string('a', RoomLimits.MaxStringLength + 1) },
        { "more than", new object?[RoomLimits.MaxArrayLength + 1] },
        { "Byte", new object?[] { 1, (byte)2 } },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void PayloadsOutsideNullIntBoolStringAndObjectArraysAreRefusedWithAReason(string refusal, object? content)
    {
        var a = f.Create("a", "r", CoreFixture.Local("en"));
        var b = f.Join("b", "r");
        a.Take();
        a.Do(new RaiseEventCommand(1, content, EventReceivers.Others));
        if (refusal == "")
        {
            // Arrays compare by reference inside a message, so the contents go through AreEqual.
            Assert.True(RoomValues.AreEqual(content, b.Single<EventMessage>().content));
            Assert.Empty(a.Take());
        }
        else
        {
            Assert.Contains(refusal, a.Refused(RoomOperation.RaiseEvent, RoomReturnCodes.InvalidPayload).message);
            // A refused event must not reach the room: only the sender hears of it.
            Assert.Empty(b.Take());
        }
    }

    [Fact]
    public void AnEventOutsideARoomIsRefusedAndTheSenderNumberIsTheCores()
    {
        var lone = f.Connect("lone");
        lone.Do(new RaiseEventCommand(12, null, EventReceivers.All));
        lone.Refused(RoomOperation.RaiseEvent, RoomReturnCodes.NotInRoom);

        var a = f.Create("a", "r", CoreFixture.Local("en"));
        var b = f.Join("b", "r");
        a.Take();
        b.Do(new RaiseEventCommand(14, null, EventReceivers.Others));
        // The command has no sender argument. The core supplies 2 because b was the second to
        // join.
        Assert.Equal(2, a.Single<EventMessage>().sender);
    }
}
