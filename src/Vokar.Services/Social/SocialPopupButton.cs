namespace Vokar.Services.Social;

/// <summary>A button the game adds to a player pop-up of the overlay window.</summary>
public sealed record SocialPopupButton(string label, Action action, SocialButtonKind kind);
