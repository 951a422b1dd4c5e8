namespace Vokar.Rooms;

/// <summary>Which members of the room a custom event reaches.</summary>
public enum EventReceivers
{
    /// <summary>Every member but the sender.</summary>
    Others,

    /// <summary>Every member, the sender included.</summary>
    All,
}
