namespace Vokar.Services.Rooms;

/// <summary>Which members of the room a custom event reaches.</summary>
public enum ReceiverGroup
{
    /// <summary>Every member but the sender.</summary>
    Others,

    /// <summary>Every member, the sender included (its own copy arrives through the same path).</summary>
    All,
}
