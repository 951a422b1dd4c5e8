namespace Vokar.Services.Rooms;

/// <summary>A custom event received in a room.</summary>
public sealed class RoomEvent
{
    public RoomEvent(byte code, object? content, int sender)
    {
        this.code = code;
        this.content = content;
        this.sender = sender;
    }

    /// <summary>The event code the sender chose.</summary>
    public byte code { get; }

    /// <summary>The payload: null, int, bool, string or object?[] of those (the receiver's own copy).</summary>
    public object? content { get; }

    /// <summary>The actor number of the sender.</summary>
    public int sender { get; }
}
