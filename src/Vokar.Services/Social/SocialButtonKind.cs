namespace Vokar.Services.Social;

/// <summary>The look of a button the game adds to a pop-up of the overlay window.</summary>
public enum SocialButtonKind
{
    Default,
    Information,
    Danger,
}
