using System.Collections;
using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.Social;

namespace Quillmaren.Games.Vokar.Dev;

/// <summary>
/// A look at the chat window and the leaderboard window over the main menu. VOKAR_DEV_VIEW picks what is
/// opened: chat (a channel with messages from seeded players and the player), popup (another player's pop-up
/// with the Challenge button), self (the player's own pop-up), nochannel (the window without a channel),
/// long (a message at the length limit) or leaderboard. The language is the one preset (--language). Not
/// shown to players.
/// </summary>
public static class SocialDevScene
{
    public const string SceneName = "Dev Social";

    public static void Build(Scene scene)
    {
        MenuMainScene.Build(scene);
        var driver = scene.CreateObject("Social Dev").AddComponent<Driver>();
        driver.view = Environment.GetEnvironmentVariable("VOKAR_DEV_VIEW") ?? "chat";
    }

    private sealed class Driver : Component
    {
        public string view = "";

        protected override void Start() => StartRoutine(Opening());

        private IEnumerator Opening()
        {
            var hub = ServiceHub.Current;
            var social = hub?.social as EmbeddedSocialService;
            if (social == null)
            {
                Log.Error("Dev Social: no embedded social service; nothing to show.");
                yield break;
            }
            // The managers sign the player in during their first frames.
            for (var i = 0; i < 120 && social.localPlayerId == null; i++) yield return null;
            yield return new WaitForSeconds(0.2f);
            if (view == "leaderboard")
            {
                SocialManager.Instance?.ShowLeaderboards();
                yield break;
            }
            if (view == "nochannel")
            {
                social.OpenWindow();
                yield break;
            }
            Seed(social);
            if (view == "long")
            {
                social.SendMessage(SocialManager.ChatChannel, string.Concat(Enumerable.Repeat("Vokar word game! ", 40)), null);
            }
            yield return null;
            social.OpenChannel(SocialManager.ChatChannel);
            if (view == "popup") social.OpenPlayerPopup("seed-02");
            if (view == "self" && social.localPlayerId is { } me) social.OpenPlayerPopup(me);
        }

        private static void Seed(EmbeddedSocialService social)
        {
            var now = DateTime.UtcNow;
            var channel = SocialManager.ChatChannel;
            social.DeliverMessage(channel, new ChatMessage("seed-01", "Layla", "Anyone up for a game? I just reached 48,250 points!", now.AddMinutes(-14)));
            social.DeliverMessage(channel, new ChatMessage("seed-02", "سارة", "مرحباً! من يريد أن يلعب معي مباراة سريعة؟", now.AddMinutes(-9)));
            social.DeliverMessage(channel, new ChatMessage("seed-03", "Omar K.", "Game code 482 915 307, first one in plays!", now.AddMinutes(-4)));
            social.SendMessage(channel, Art.RightToLeft ? "أنا جاهز، لنلعب!" : "I'm in, let's play!", null);
        }
    }
}
