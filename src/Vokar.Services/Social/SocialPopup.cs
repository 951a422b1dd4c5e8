namespace Vokar.Services.Social;

/// <summary>A player pop-up the overlay window shows: the player's parameters and the buttons to draw.</summary>
public sealed class SocialPopup
{
    internal SocialPopup(IReadOnlyDictionary<string, string> player, IReadOnlyList<SocialPopupButton> buttons)
    {
        this.player = player;
        this.buttons = buttons;
    }

    /// <summary>The shown player's parameters ("id", "display_name", "avatar_url", "custom_data").</summary>
    public IReadOnlyDictionary<string, string> player { get; }

    /// <summary>The extra buttons the game asked for, in order.</summary>
    public IReadOnlyList<SocialPopupButton> buttons { get; }
}
