namespace Vokar.Rooms.Tests;

/// <summary>A core over a test clock and the sessions a test opens on it.</summary>
internal sealed class CoreFixture
{
    public long now;

    public CoreFixture() => core = new RoomCore(() => now);

    public RoomCore core { get; }

    /// <summary>A session that has connected (its connected message already taken).</summary>
    public TestPeer Connect(string userId, IReadOnlyDictionary<string, object?>? properties = null)
    {
        var peer = Open();
        peer.Do(new ConnectCommand(userId, "nick-" + userId, properties));
        peer.Single<ConnectedMessage>();
        return peer;
    }

    public TestPeer Open() => new(core);

    /// <summary>A connected peer in a new room (its own messages taken).</summary>
    public TestPeer Create(string userId, string? name, RoomSettings settings)
    {
        var peer = Connect(userId);
        peer.Do(new CreateRoomCommand(name, settings));
        peer.Single<JoinedRoomMessage>();
        return peer;
    }

    /// <summary>A connected peer joined to a room by name (its joined message taken).</summary>
    public TestPeer Join(string userId, string name)
    {
        var peer = Connect(userId);
        peer.Do(new JoinRoomCommand(name));
        peer.Single<JoinedRoomMessage>();
        return peer;
    }

    public static RoomSettings Local(string local, int maxPlayers = 2, bool isOpen = true, bool isVisible = true, bool lobby = true) =>
        new(isVisible, isOpen, maxPlayers, new Dictionary<string, object?> { ["local"] = local }, lobby ? new[] { "local" } : null);
}

/// <summary>One session and everything the core told it, in order.</summary>
internal sealed class TestPeer
{
    private readonly RoomCore core;

    public TestPeer(RoomCore core)
    {
        this.core = core;
        id = core.Open(inbox.Add);
    }

    public int id { get; }
    public List<RoomMessage> inbox { get; } = new();

    public void Do(RoomCommand command) => core.Handle(id, command);

    public void Close() => core.Close(id);

    /// <summary>Takes every message (the inbox is empty afterwards).</summary>
    public List<RoomMessage> Take()
    {
        var all = inbox.ToList();
        inbox.Clear();
        return all;
    }

    /// <summary>Takes the inbox, which must hold exactly one message, of type T.</summary>
    public T Single<T>() where T : RoomMessage => Assert.IsType<T>(Assert.Single(Take()));

    /// <summary>Takes the inbox and asserts it holds one refusal of the given operation and code.</summary>
    public OperationFailedMessage Refused(RoomOperation operation, short code)
    {
        var failed = Single<OperationFailedMessage>();
        Assert.Equal((operation, RoomReturnCodes.NameOf(code)), (failed.operation, RoomReturnCodes.NameOf(failed.returnCode)));
        Assert.False(string.IsNullOrWhiteSpace(failed.message));
        return failed;
    }
}
