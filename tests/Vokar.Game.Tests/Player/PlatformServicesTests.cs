/*
 * Checks what a game reports to its app-event, analytics and game services. The embedded app-event
 * and analytics services write one JSON object per line into the game's folder, and the tests poll
 * those files with WaitFor because the lines appear some time after the call. For platform login
 * and leaderboards, a RecordingGameServices is put into the hub through adjust, so that it is in
 * place before Boot and its calls can be counted. The last test keeps the embedded game services
 * instead.
 */
using System.Text.Json;
using Quillmaren.Games.Vokar;
using Vokar.Services;
using Vokar.Services.Analytics;
using Vokar.Services.GameServices;

namespace Vokar.Game.Tests.Player;

public sealed class PlatformServicesTests : IDisposable
{
    private PlayerGame? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Gives an empty list while the file does not exist, so it can be polled before the first
    /// event. Clone detaches each element from its JsonDocument, so it stays readable after the
    /// document is gone.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : new List<JsonElement>();

    [Fact]
    public void MonetizationBeforeTheSdkIsReadyIsLoggedOnceAfterInitialization()
    {
        // The delay of 0.2 seconds leaves a time after boot in which the SDK is not initialized
        // and an event has to wait.
        game = new PlayerGame(settings: new Vokar.Services.Settings.GameSettings { appEventsInitSeconds = 0.2f });
        game.Boot();
        var appEvents = Path.Combine(game.folder, EmbeddedPlayerServices.AppEventsFile);
        var analytics = Path.Combine(game.folder, EmbeddedPlayerServices.AnalyticsFile);
        Assert.False(game.hub.appEvents!.isInitialized);

        Analytics.LogMonetization("rewarded");
        Assert.Empty(Lines(appEvents));
        game.WaitFor(() => Lines(appEvents).Count > 0, "app event after initialization");
        // Five more frames let a second copy of the waiting event show up; the count of exactly 2
        // below would then never be met.
        game.host.Step(5);
        Analytics.LogMonetization("interstitial");
        game.WaitFor(() => Lines(appEvents).Count == 2 && Lines(analytics).Count == 2, "both events written");

        var events = Lines(appEvents);
        Assert.Equal(new[] { "rewarded", "interstitial" }, events.Select(e => e.GetProperty("parameters").GetProperty("type").GetString()));
        Assert.All(events, e => Assert.Equal("monetization", e.GetProperty("name").GetString()));
        // The member is written with a JSON null and not left out: GetProperty would throw if it
        // were missing.
        Assert.All(events, e => Assert.Equal(JsonValueKind.Null, e.GetProperty("valueToSum").ValueKind));
        var sent = Lines(analytics);
        Assert.Equal(new[] { "rewarded", "interstitial" }, sent.Select(e => e.GetProperty("value").GetString()));
        Assert.All(sent, e => Assert.Equal(("monetization", "type"), (e.GetProperty("name").GetString(), e.GetProperty("parameter").GetString())));
    }

    [Fact]
    public void AnalyticsEventsAreOneLineEachWithTimeNameParameterAndTypedValue()
    {
        game = new PlayerGame();
        game.Boot();
        game.host.Step();
        // One second of slack at either end of the range keeps rounding of the stored time from
        // failing the check.
        var before = DateTime.UtcNow.AddSeconds(-1);
        Analytics.LogEvent("splash_loading", "attempts", 2);
        Analytics.LogEvent("splash_loading", "time", 3.5f);
        Analytics.LogEvent("splash_loading", "state", "success");
        // JSON has no number for NaN, so this value is expected as the text "NaN", while the whole
        // number and the fraction stay numbers.
        Analytics.LogEvent("gameplay_single_player", "playtime", double.NaN);
        var path = Path.Combine(game.folder, EmbeddedPlayerServices.AnalyticsFile);
        game.WaitFor(() => Lines(path).Count >= 4, "the events written");
        var lines = Lines(path);
        // The wait accepts four or more lines, so this is what catches an event written twice or
        // one logged by the boot itself.
        Assert.Equal(4, lines.Count);
        Assert.Equal(2, lines[0].GetProperty("value").GetInt64());
        Assert.Equal(3.5, lines[1].GetProperty("value").GetDouble());
        Assert.Equal("success", lines[2].GetProperty("value").GetString());
        Assert.Equal("NaN", lines[3].GetProperty("value").GetString());
        Assert.All(lines, l => Assert.InRange(l.GetProperty("time").GetDateTime().ToUniversalTime(), before, DateTime.UtcNow.AddSeconds(1)));
        Assert.True(game.hub.secondaryAnalytics!.isInitialized);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Platform Pat", true)]
    public void APlatformLoginTakesANonEmptyUserNameWithoutSyncingAndReportsTheScore(string userName, bool renamed)
    {
        var platform = new RecordingGameServices { localUserName = userName };
        game = new PlayerGame(adjust: hub => hub.gameServices = platform);
        game.Boot();
        // The social sign-in has to be over first, because the account and its name are compared
        // before and after the platform login.
        game.WaitFor(() => game.player.playerData.playerId != "", "social sign-in");
        Assert.Equal(1, platform.initializeCalls);
        var guest = game.player.GetName();
        // Written straight into the record and not through AddScore, so the 640 reported below
        // comes from the login.
        game.player.playerData.score = 640;
        var accountName = game.social.currentAccount!.name;

        platform.RaiseLogin(true);
        game.host.Step(3);

        Assert.Equal(renamed ? userName : guest, game.player.GetName());
        // The account keeps its name although the player may be renamed, which shows that the
        // platform name is not synced to it.
        Assert.Equal(accountName, game.social.currentAccount!.name);
        Assert.Equal(("leaderboard", 640L), platform.reports.Last());
        var count = platform.reports.Count;
        platform.RaiseLogin(false);
        // A failed login reports no score.
        Assert.Equal(count, platform.reports.Count);
    }

    [Fact]
    public void ShowLeaderboardOpensTheWindowOnlyOnceTheServicesAreInitialized()
    {
        var platform = new RecordingGameServices { isInitialized = true };
        game = new PlayerGame(adjust: hub => hub.gameServices = platform);
        game.Boot();
        platform.isInitialized = false;
        // Taken after Boot, which makes its own initialize calls, so that only the difference
        // counts.
        var calls = platform.initializeCalls;
        SocialManager.Instance!.ShowLeaderboards();
        // While the services are not initialized, the request starts one initialization and opens
        // no window.
        Assert.Equal((0, calls + 1), (platform.windowsOpened, platform.initializeCalls));
        platform.isInitialized = true;
        GameServicesManager.inst!.ShowLeaderboard();
        Assert.Equal(1, platform.windowsOpened);
    }

    [Fact]
    public void EmbeddedGameServicesSignInAndPutTheProfileOnTheSharedLeaderboard()
    {
        game = new PlayerGame();
        game.Boot();
        // The cast holds because this game is built without adjust, which leaves the embedded
        // service in the hub.
        var services = (EmbeddedGameServices)game.hub.gameServices!;
        game.WaitFor(() => game.player.playerData.playerId != "", "social sign-in");
        Assert.True(services.isInitialized);
        game.player.AddScore(2500);
        // Single requires the profile to be on the board exactly once. Its score starts at 0, so
        // the entry must hold the 2500 just added.
        var mine = game.social.leaderboard.Ranked("leaderboard").Single(r => r.entry.id == game.player.playerData.playerId);
        Assert.Equal(2500, mine.entry.score);
        GameServicesManager.inst!.ShowLeaderboard();
        Assert.True(services.isLeaderboardWindowOpen);
    }
}
