using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.GameServices;
using Vokar.Services.Social;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Draws the services' own windows in the game: the social service's chat window and the game services'
/// leaderboard window. Each is built the first time its service opens it (and again if it was destroyed), as
/// an object kept across scene loads drawn over every scene; from then on it follows its service by itself.
/// One per runtime, registered as a runtime system.
/// </summary>
public sealed class SocialWindowsDisplay : IDisposable
{
    private readonly Runtime runtime;
    private readonly ISocialWindow? social;
    private readonly ILeaderboardWindow? leaderboard;
    private readonly Func<string> leaderboardName;
    private SocialOverlayWindow? chat;
    private LeaderboardWindow? board;

    public SocialWindowsDisplay(Runtime runtime, ISocialWindow? social, ILeaderboardWindow? leaderboard, Func<string> leaderboardName)
    {
        this.runtime = runtime;
        this.social = social;
        this.leaderboard = leaderboard;
        this.leaderboardName = leaderboardName;
        if (social != null) social.WindowChanged += Social_OnWindowChanged;
        if (leaderboard != null) leaderboard.LeaderboardWindowChanged += Leaderboard_OnLeaderboardWindowChanged;
    }

    /// <summary>
    /// The display of the hub's services on this runtime (made once): the leaderboard listed is the one
    /// <see cref="GameServicesManager"/> reports to, else the settings' one.
    /// </summary>
    public static SocialWindowsDisplay Attach(Runtime runtime, ServiceHub hub) =>
        runtime.GetSystem<SocialWindowsDisplay>() ?? runtime.AddSystem(new SocialWindowsDisplay(runtime, hub.social as ISocialWindow,
            hub.gameServices as ILeaderboardWindow,
            () => GameServicesManager.inst?.leaderboardName is { Length: > 0 } name ? name : hub.settings.leaderboardId));

    /// <summary>The chat window when it has been built, or null.</summary>
    public SocialOverlayWindow? chatWindow => chat is { destroyed: false } ? chat : null;

    /// <summary>The leaderboard window when it has been built, or null.</summary>
    public LeaderboardWindow? leaderboardWindow => board is { destroyed: false } ? board : null;

    private void Social_OnWindowChanged()
    {
        if (social == null || !social.isWindowOpen || chatWindow != null) return;
        chat = SocialOverlayArt.Build(runtime, social);
        chat.Refresh();
    }

    private void Leaderboard_OnLeaderboardWindowChanged()
    {
        if (leaderboard == null || !leaderboard.isLeaderboardWindowOpen || leaderboardWindow != null) return;
        board = LeaderboardWindowArt.Build(runtime, leaderboard, leaderboardName);
        board.Refresh();
    }

    public void Dispose()
    {
        if (social != null) social.WindowChanged -= Social_OnWindowChanged;
        if (leaderboard != null) leaderboard.LeaderboardWindowChanged -= Leaderboard_OnLeaderboardWindowChanged;
    }
}
