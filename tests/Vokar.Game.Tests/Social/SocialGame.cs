using Orvandel.Localization;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Screens;
using Vokar.Services.GameServices;
using Vokar.Services.Social;

namespace Vokar.Game.Tests.Social;

/// <summary>
/// The whole game wired headless (the embedded services, the app-wide managers of a first screen) with the
/// player signed in, so the chat and leaderboard windows open as in the game.
/// </summary>
public sealed class SocialGame : IDisposable
{
    public const string Screen = "Below";

    public SocialGame(string language = "en")
    {
        game = new ScreensGame();
        VokarGame.PresetLanguage(game.runtime, language);
        game.runtime.scenes.Register(Screen, scene =>
        {
            AppManagers.CreateIfMissing(scene);
            UIBuilder.CreateEventSystem(scene);
            // A screen-wide picture that would take every click if the windows were not above it.
            var cover = scene.CreateObject("Cover");
            cover.transform.Stretch();
            cover.AddComponent<Image>().color = Color.Hex("#101030");
        });
        game.Open(Screen);
        host.WaitFor(() => social.localPlayerId != null && PlayerDataManager.Instance!.playerData.playerId == social.localPlayerId,
            TimeSpan.FromSeconds(5), "sign-in");
        host.Step(3);
    }

    public ScreensGame game { get; }
    public HeadlessHost host => game.host;
    public Runtime runtime => game.runtime;
    public EmbeddedSocialService social => (EmbeddedSocialService)game.hub.social!;
    public EmbeddedGameServices services => (EmbeddedGameServices)game.hub.gameServices!;
    public SocialWindowsDisplay display => runtime.GetSystem<SocialWindowsDisplay>()!;
    public SocialOverlayWindow chat => display.chatWindow ?? throw new InvalidOperationException("The chat window was never built.");
    public LeaderboardWindow board => display.leaderboardWindow ?? throw new InvalidOperationException("The leaderboard window was never built.");

    /// <summary>Another player's message in a channel, as the server would deliver it.</summary>
    public void Deliver(string sender, string name, string text, string channel = SocialManager.ChatChannel) =>
        social.DeliverMessage(channel, new ChatMessage(sender, name, text, new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc)));

    /// <summary>The message bubbles drawn now, top to bottom.</summary>
    public List<GameObject> Bubbles() => chat.messages!.content!.children.Select(c => c.gameObject).Where(c => c.activeSelf && !c.destroyed).ToList();

    /// <summary>Types into the chat's field and presses Send as a player would.</summary>
    public void Send(string text)
    {
        chat.messageField!.text = text;
        host.Click(chat.sendButton!.gameObject);
        host.Step(2);
    }

    public void Switch(string language) => LocalizationManager.Instance!.Switch(language);

    public void Dispose() => game.Dispose();
}
