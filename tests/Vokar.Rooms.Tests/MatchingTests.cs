/*
 * Checks how players find rooms, either by random join with filters or by exact name. The random
 * cases are table-driven: the test seats the listed rooms in order, lets one seeker ask and
 * compares the room it lands in, or expects a refusal. The name tests cover uniqueness, hidden and
 * closed rooms and the names the core makes itself.
 */
namespace Vokar.Rooms.Tests;

public sealed class MatchingTests
{
    private readonly CoreFixture f = new();

    /// <summary>A room that exists before the random join: its settings and how many already sit in it.</summary>
    public sealed record Existing(string name, RoomSettings settings, int seated = 1);

    /// <summary>
    /// These two take the fixture's default of two seats, which is why a row asking for 2 can match
    /// them and a room with two seated is full.
    /// </summary>
    private static Existing En(string name, int seated = 1) => new(name, CoreFixture.Local("en"), seated);
    private static Existing Ar(string name, int seated = 1) => new(name, CoreFixture.Local("ar"), seated);

    /// <summary>
    /// A row with a skipped room and a second, fitting one shows that the search goes on past the
    /// first. In the unlisted row the room holds "local" = "en", but its lobby key list is null, so
    /// the filter has nothing to match.
    /// </summary>
    public static TheoryData<string, Existing[], string, int, string?> RandomJoins => new()
    {
        // case, rooms (oldest first), expected "local", expected max players, room joined (null: no match)
        { "no rooms at all", Array.Empty<Existing>(), "en", 2, null },
        { "same language", new[] { En("e") }, "en", 2, "e" },
        { "ar never lands in an en room", new[] { En("e1"), En("e2") }, "ar", 2, null },
        { "en skips the ar room", new[] { Ar("a"), En("e") }, "en", 2, "e" },
        { "the oldest match fills first", new[] { En("old"), En("new") }, "en", 2, "old" },
        { "a full room is skipped", new[] { En("full", seated: 2), En("free") }, "en", 2, "free" },
        { "a closed room is skipped", new[] { new Existing("closed", CoreFixture.Local("en", isOpen: false)), En("open") }, "en", 2, "open" },
        { "a hidden room is skipped", new[] { new Existing("hidden", CoreFixture.Local("en", isVisible: false)) }, "en", 2, null },
        { "other max players is skipped", new[] { new Existing("three", CoreFixture.Local("en", 3)) }, "en", 2, null },
        { "max players 0 takes any size", new[] { new Existing("three", CoreFixture.Local("en", 3)) }, "en", 0, "three" },
        { "a key not shown in the lobby cannot match", new[] { new Existing("unlisted", CoreFixture.Local("en", lobby: false)) }, "en", 2, null },
    };

    [Theory]
    [MemberData(nameof(RandomJoins))]
    public void ARandomJoinLandsOnlyInAnOpenVisibleRoomWithAFreeSeatAndTheExpectedProperties(
        string @case, Existing[] rooms, string local, int maxPlayers, string? joined)
    {
        // One counter numbers hosts and guests together to keep user ids distinct. For the full
        // and free rooms it gives host0, guest1 and host2.
        var n = 0;
        foreach (var room in rooms)
        {
            // Rooms are created in row order, so the first in the array is the oldest.
            f.Create("host" + n++, room.name, room.settings);
            // Starts at 1 because the creator already holds a seat.
            for (var i = 1; i < room.seated; i++) f.Join("guest" + n++, room.name);
        }
        var seeker = f.Connect("seeker");
        seeker.Do(new JoinRandomRoomCommand(new Dictionary<string, object?> { ["local"] = local }, maxPlayers));
        if (joined == null)
        {
            seeker.Refused(RoomOperation.JoinRandomRoom, RoomReturnCodes.NoMatchFound);
        }
        else
        {
            var message = seeker.Single<JoinedRoomMessage>();
            // Passes the case text along so that a failure tells which row broke.
            Assert.True(joined == message.room.name, @case);
            Assert.False(message.created);
        }
    }

    [Fact]
    public void RoomNamesAreExactAndUnique()
    {
        var owner = f.Create("owner", "007045999", CoreFixture.Local("en", isVisible: false));

        var rival = f.Connect("rival");
        rival.Do(new CreateRoomCommand("007045999", CoreFixture.Local("en")));
        rival.Refused(RoomOperation.CreateRoom, RoomReturnCodes.NameTaken);
        // The count is 1 although the only room is hidden: ListRooms includes hidden rooms, and
        // the refused creation added none.
        Assert.True(f.core.ListRooms().Count == 1);

        // A name typed with blanks is used as typed.
        rival.Do(new JoinRoomCommand(" 007045999 "));
        // If the blanks were trimmed, this join would succeed.
        rival.Refused(RoomOperation.JoinRoom, RoomReturnCodes.RoomNotFound);
        // A hidden room is found by its name.
        rival.Do(new JoinRoomCommand("007045999"));
        Assert.Equal("007045999", rival.Single<JoinedRoomMessage>().room.name);
        owner.Take();

        // Names the core makes never meet a name a player chose.
        f.Create("squatter", "room-1", CoreFixture.Local("en"));
        // Add returns false for a name already present, so the set proves that the three made
        // names differ.
        var made = new HashSet<string>();
        for (var i = 0; i < 3; i++)
        {
            var p = f.Connect("maker" + i);
            // A null name asks the core to make one.
            p.Do(new CreateRoomCommand(null, CoreFixture.Local("en")));
            var joined = p.Single<JoinedRoomMessage>();
            Assert.True(joined.created);
            Assert.True(made.Add(joined.room.name));
        }
        Assert.DoesNotContain("room-1", made);
    }

    [Fact]
    public void AClosedRoomRefusesJoinsByName()
    {
        // The room has a free seat and is visible, so being closed is the only ground for refusal.
        f.Create("owner", "shut", CoreFixture.Local("en", isOpen: false));
        var p = f.Connect("p");
        p.Do(new JoinRoomCommand("shut"));
        p.Refused(RoomOperation.JoinRoom, RoomReturnCodes.RoomClosed);
    }
}
