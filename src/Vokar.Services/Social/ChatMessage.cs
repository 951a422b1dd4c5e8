namespace Vokar.Services.Social;

/// <summary>One message of a chat channel as the overlay window lists it.</summary>
public sealed record ChatMessage(string senderId, string senderName, string text, DateTime timeUtc);
