/*
 * Plays through the main menu in a headless game: the player card, the podium, the mode carousel,
 * paying for a solo game, the way through the store, and avatar downloads. The constructor writes
 * a remote config file into a temporary profile folder, and Start then builds the game on that
 * folder, puts the values in force, opens the menu and sets the balance. A test that needs other
 * remote values must rewrite the file before Start, and one that needs other services or scenes
 * passes a callback that runs before the menu opens. Scene changes are seen through
 * ScreensGame.loads, which records only stubbed scenes.
 */
using System.Text.Json;
using Orvandel.AdManagement;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services.Settings;
using Vokar.Services.Social;
using Vokar.Tests.Shared;

namespace Vokar.Game.Tests.Screens;

public sealed class MenuTests : IDisposable
{
    // The remote values of these runs; the fee is given negative, as a mistyped value would be.
    private const int Entry = 7;
    private const int Bonus = 20;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "vokar-menu-" + Guid.NewGuid().ToString("N"));
    private ScreensGame game = null!;

    public MenuTests()
    {
        // The config file is written before a game exists, so the folder has to be made here.
        Directory.CreateDirectory(folder);
        // With these values the menu must show an entry price of 7, the size of the negative fee,
        // and a reward of 20.
        File.WriteAllText(Path.Combine(folder, VokarGame.RemoteConfigFileName),
            JsonSerializer.Serialize(new Dictionary<string, object> { ["entry_single"] = -Entry, ["bonus_single"] = Bonus }));
    }

    public void Dispose()
    {
        // The game is still null if a test fails before Start has assigned it.
        game?.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The game with its remote values in force, in English, the gameplay screen stood in, opened on the main menu with a balance.</summary>
    private MenuManager Start(int coins, Action<ScreensGame>? beforeMenu = null)
    {
        game = new ScreensGame(new GameSettings { adLoadDelaySeconds = 0f, appEventsInitSeconds = 0f }, folder);
        VokarGame.PresetLanguage(game.runtime, "en");
        // Fetched and activated before the menu opens, because the menu shows the prices as soon
        // as it appears.
        game.hub.remoteConfig.FetchAsync().GetAwaiter().GetResult();
        game.hub.remoteConfig.Activate();
        game.Stub(Consts.Scene_Gameplay_Single_Player);
        // The services exist by now but the menu doesn't, so a callback can still swap a service,
        // fill the leaderboard or change the language.
        beforeMenu?.Invoke(game);
        game.Open(Consts.Scene_Menu_Main);
        // Adding the difference gives the exact balance whatever a new profile starts with: with
        // 50 coins held and 12 wanted, it adds -38.
        Player.AddCoins(coins - Player.GetCoins());
        var menu = game.Find<MenuManager>();
        game.host.RunUntil(() => menu.uI!.activeInHierarchy, 120, "the menu shown");
        return menu;
    }

    /// <summary>
    /// Looked up on each use, so it follows the instance of the running game.
    /// </summary>
    private static PlayerDataManager Player => PlayerDataManager.Instance!;

    /// <summary>
    /// Searches the active scene only, so it throws once the game has left the menu.
    /// </summary>
    private GameObject Control(string path) => game.Object("Menu Main/UI/" + path);

    private void Play() => game.host.Click(Control("Modes/Solo/Play"));

    [Fact]
    public void ThePlayerCardShowsTheRecordAndFollowsItsChanges()
    {
        var menu = Start(coins: 12);
        var name = menu.textsPlayerName.Single();
        var coins = menu.textsPlayerCoins.Single();
        Assert.Equal(Player.GetName(), name.text);
        Assert.Equal("12", coins.text);
        Assert.Equal("Entry =  7  <sprite=1>     Reward =  20  <sprite=1>", menu.textSinglePlayerDesc!.text);

        Player.SetName("Nadia", sync: false);
        // 12 + 31 gives the 43 expected below; the later -40 leaves 3.
        Player.AddCoins(31);
        Player.SetScore(1234567);
        Assert.Equal("Nadia", name.text);
        Assert.Equal("43", coins.text);
        Assert.Equal("<color=#CFFB66>Score:</color>  1,234,567", menu.textPlayerScore!.text);

        // A hidden menu still follows the record, so it comes back right.
        menu.uI!.SetActive(false);
        Player.AddCoins(-40);
        Assert.Equal("3", coins.text);
    }

    [Theory]
    [InlineData("-9223372036854775808", "5")] // would throw while the menu starts: no name, no coins, no podium
    [InlineData("4294967291", "5")] // would wrap to -5, so that playing earns coins
    [InlineData("-12", "12")]
    public void AnEntryPriceOutOfRangeShowsAndCostsTheDefault(string entry, string shown)
    {
        // Replaces the constructor's file before Start fetches it. The number goes in as raw text,
        // so its digits reach the parser unchanged.
        File.WriteAllText(Path.Combine(folder, VokarGame.RemoteConfigFileName), $"{{\"entry_single\": {entry}, \"bonus_single\": {Bonus}}}");
        var menu = Start(coins: 40);
        // A price whose size fits is shown without its sign, so -12 becomes 12; the two values
        // beyond the range fall back to 5.
        Assert.Equal($"Entry =  {shown}  <sprite=1>     Reward =  20  <sprite=1>", menu.textSinglePlayerDesc!.text);
        Assert.Equal(Player.GetName(), menu.textsPlayerName.Single().text);
        Play();
        // The price charged must equal the price shown: 40 - 5 = 35, or 40 - 12 = 28.
        Assert.Equal(40 - int.Parse(shown), Player.GetCoins());
    }

    [Fact]
    public void ThePodiumWaitsBehindTheMovingBarThenShowsTheLeaderboardsBestThree()
    {
        var menu = Start(coins: 0, g =>
        {
            // The entry is submitted before the menu opens, so the menu's first query already
            // finds it. Its score is meant to put it at the top of the board.
            var board = ((EmbeddedSocialService)g.hub.social!).leaderboard;
            board.Submit(g.hub.settings.socialLeaderboardId, "p-top", "Zubair", 987654321, DateTime.UtcNow);
        });
        game.host.WaitFor(() => !menu.isLoadingTopThree, TimeSpan.FromSeconds(15), "the podium");
        Assert.True(menu.topThreePanel!.activeSelf);
        Assert.False(menu.loadingPanel!.activeSelf);
        Assert.Equal("Zubair", menu.textsTopThreeName[0].text);
        Assert.Equal("987,654,321", menu.textsTopThreeScore[0].text);
        // Only the first place is known here; the other two come from the board's own entries, so
        // they need only have a name.
        Assert.All(menu.textsTopThreeName, t => Assert.False(string.IsNullOrEmpty(t.text)));
        Assert.Null(menu.loadingBarTweener);
    }

    /// <param name="players">Players on the leaderboard; -1 for no social service at all.</param>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void WithoutThreeLeadersThePlaceholderBarKeepsMoving(int players)
    {
        // With -1 the service is null and the range is never evaluated, which matters because
        // Enumerable.Range throws on a negative count. With 2 the board holds P1 with 100 and P2
        // with 200, one short of a podium.
        var menu = Start(coins: 0, g => g.hub.social = players < 0 ? null : new EmbeddedSocialService(Path.Combine(folder, "account.json"),
            new EmbeddedLeaderboard(null, null, Enumerable.Range(1, players).Select(i => new LeaderboardEntry { id = $"p{i}", displayName = $"P{i}", score = i * 100 })),
            g.runtime.dispatcher, g.runtime.log));
        var bar = menu.loadingBarTrans!;
        var seen = new List<float>();
        // Eight samples 0.4 seconds apart cover 3.2 seconds of movement.
        for (var i = 0; i < 8; i++)
        {
            game.host.StepSeconds(0.4f);
            seen.Add(bar.anchoredPosition.X);
        }
        Assert.True(menu.isLoadingTopThree);
        Assert.True(menu.loadingPanel!.activeSelf);
        Assert.False(menu.topThreePanel!.activeSelf);
        // Back and forth between -1350 and +1350.
        Assert.All(seen, x => Assert.InRange(x, -1350f, 1350f));
        // The whole track is 2700 wide, so a spread above 1000 rules out a bar that stands still
        // or only trembles.
        Assert.True(seen.Max() - seen.Min() > 1000f, string.Join(", ", seen));
        // Differences between neighbouring samples give the direction: positions 0, 500, 200 yield
        // +500 and -300. One of each sign proves that the bar turned round.
        Assert.Contains(seen.Zip(seen.Skip(1), (a, b) => b - a), d => d < 0);
        Assert.Contains(seen.Zip(seen.Skip(1), (a, b) => b - a), d => d > 0);
    }

    [Theory]
    [InlineData(Entry, 0)]
    [InlineData(Entry + 5, 5)]
    public void PlayWithEnoughCoinsPaysTheFeeStoresTheBonusAndStartsTheGame(int coins, int left)
    {
        var menu = Start(coins);
        Play();
        // A second tap on the way out pays nothing more.
        menu.SinglePlayer();
        Assert.Equal(left, Player.GetCoins());
        // The bonus is stored when the fee is paid, before the gameplay screen loads.
        Assert.Equal(Bonus, game.runtime.prefs.GetInt(Consts.PLayerPrefs_WinBonus, 0));
        game.host.RunUntil(() => game.loads.Contains(Consts.Scene_Gameplay_Single_Player), 120, "the gameplay screen");
        // Checked again after the load, so a second charge during the transition would show.
        Assert.Equal(left, Player.GetCoins());
    }

    [Fact]
    public void ShortOfCoinsTheAlertLeadsToTheStoreWhereAVideoPaysForTheGame()
    {
        // One coin short, 6 against a fee of 7, the closest case that must be refused.
        var menu = Start(coins: Entry - 1);
        var alert = menu.alertManager!;
        Play();
        Assert.True(alert.IsShown());
        Assert.Equal("Not enough coins", alert.textTitle!.text);
        Assert.Equal("You need a few more coins", alert.textSubtitle!.text);
        Assert.Equal("You need 7 coins to play a solo game.", alert.textDesc!.text);
        Assert.Equal("Get coins", alert.textAction!.text);
        // A refused start must leave no trace: no coins taken and no bonus stored.
        Assert.Equal(Entry - 1, Player.GetCoins());
        Assert.False(game.runtime.prefs.HasKey(Consts.PLayerPrefs_WinBonus));

        // The label itself isn't the control; its parent is the button.
        game.host.Click(alert.textAction.transform.parent!.gameObject);
        Assert.False(alert.IsShown());
        game.host.RunUntil(() => game.runtime.FindObjectOfType<StoreManager>() != null, 120, "the store");
        game.host.Step();
        var store = game.Find<StoreManager>();
        // The store opens over the menu: the menu scene stays active and only its interface is
        // hidden. That is why the test looks for a StoreManager and not for a scene change.
        Assert.Equal(Consts.Scene_Menu_Main, game.activeScene);
        Assert.Equal(1, game.runtime.prefs.GetInt(Consts.PLayerPrefs_Store, 0));
        Assert.Equal(1, store.currentStore);
        Assert.False(menu.uI!.activeSelf);

        game.host.WaitFor(() => RewardedAdManager.Instance!.IsRewardedVideoReady(), TimeSpan.FromSeconds(5), "a video");
        game.host.Click(store.stores[1].Find("Video/Watch")!);
        game.host.StepSeconds(15.5f);
        // 6 coins plus the reward set on the store, so the test holds for any reward of at least
        // one coin.
        var paid = Entry - 1 + store.rewardPerVideoAd;
        game.host.WaitFor(() => Player.GetCoins() == paid, TimeSpan.FromSeconds(5), "the video's coins");

        game.host.Click(store.uI!.Find("Close")!);
        // Both conditions are needed: the store has to be gone and the menu's interface visible
        // again before Play can be clicked.
        game.host.RunUntil(() => game.runtime.FindObjectOfType<StoreManager>() == null && menu.uI.activeInHierarchy, 240, "back on the menu");
        Assert.Equal(paid.ToString(), menu.textsPlayerCoins.Single().text);

        Play();
        game.host.RunUntil(() => game.loads.Contains(Consts.Scene_Gameplay_Single_Player), 120, "the gameplay screen");
        Assert.Equal(paid - Entry, Player.GetCoins());
    }

    [Fact]
    public void ClosingTheNoCoinsAlertStaysOnTheMenu()
    {
        var menu = Start(coins: 0);
        var alert = menu.alertManager!;
        Play();
        game.host.Click(game.Object("Menu Main/Alert/UI/Card/Close"));
        // Gives a wrongly started store or scene a second to appear before its absence is checked.
        game.host.StepSeconds(1f);
        Assert.False(alert.IsShown());
        Assert.Null(game.runtime.FindObjectOfType<StoreManager>());
        Assert.True(menu.uI!.activeInHierarchy);
        Assert.Empty(game.loads);
    }

    [Fact]
    public void TheAvatarIsDownloadedCentredAndCachedAndAFailedDownloadKeepsTheOneShown()
    {
        var png = File.ReadAllBytes(Support.Repo.Path("src", "Vokar.Game", "assets", "players", "avatars", "emma.png"));
        // One route serves a real picture and the other a 404. The server also records its
        // requests, which later shows whether the cache was used.
        using var server = new TinyHttpServer().Route("/emma.png", 200, "OK", png).Route("/gone.png", 404, "Not Found", Array.Empty<byte>());
        var menu = Start(coins: 10);
        var image = menu.imagePlayerAvatar!;
        // The mask stays hidden until there is a picture to show.
        Assert.False(menu.maskPlayerAvatar!.activeSelf);

        Player.SetAvatar(server.Url("/emma.png"));
        game.host.WaitFor(() => image.sprite != null, TimeSpan.FromSeconds(10), "the downloaded avatar");
        Assert.True(menu.maskPlayerAvatar.activeSelf);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), image.sprite!.pivot);
        Assert.NotNull(Orvandel.Utilities.ImageCacheManager.Instance!.GetImage(server.Url("/emma.png")));
        var shown = image.sprite;

        Player.SetAvatar(server.Url("/gone.png"));
        // Waiting for isLoading alone could succeed before the download has begun, so the request
        // must also have reached the server.
        game.host.WaitFor(() => server.requests.Contains("/gone.png") && !menu.avatarLoader!.isLoading, TimeSpan.FromSeconds(10), "the failed download");
        // The same sprite instance, so the failure neither cleared nor rebuilt the picture.
        Assert.Same(shown, image.sprite);

        // The same picture again comes from the cache.
        Player.SetAvatar(server.Url("/emma.png"));
        game.host.WaitFor(() => !menu.avatarLoader!.isLoading, TimeSpan.FromSeconds(10), "the cached avatar");
        // Still a single request after the picture was set twice, so the second one never reached
        // the server.
        Assert.Single(server.requests, "/emma.png");
        Assert.True(menu.maskPlayerAvatar.activeSelf);
    }

    /// <summary>Arrow presses from the start ('R' right, 'L' left) and where the carousel ends up.</summary>
    [Theory]
    [InlineData("", "Solo", false, true)]
    [InlineData("L", "Solo", false, true)]
    [InlineData("R", "Random", true, true)]
    [InlineData("RR", "Friends", true, false)]
    [InlineData("RRR", "Friends", true, false)]
    [InlineData("RRL", "Random", true, true)]
    [InlineData("RRLL", "Solo", false, true)]
    [InlineData("RLRL", "Solo", false, true)]
    public void TheArrowsPageThroughTheModesAndStopAtTheEnds(string presses, string shown, bool leftLive, bool rightLive)
    {
        Start(coins: 0);
        var carousel = game.Find<ModeCarousel>();
        var panels = new[] { "Solo", "Random", "Friends" };
        // "RRL" goes Solo, Random, Friends, Random. In "RRR" the third press lands on a disabled
        // arrow and leaves Friends shown.
        foreach (var press in presses) game.host.Click(Control(press == 'R' ? "Modes/Right" : "Modes/Left"));
        void Check()
        {
            // Checks all three panels, so the expected one must be active and the other two
            // hidden.
            foreach (var panel in panels) Assert.Equal(panel == shown, Control("Modes/" + panel).activeSelf);
            Assert.Equal(leftLive, carousel.left!.interactable);
            Assert.Equal(rightLive, carousel.right!.interactable);
        }
        Check();
        // At an end the arrow is off, and its operation called anyway changes nothing.
        if (!leftLive) carousel.Left_Button();
        if (!rightLive) carousel.Right_Button();
        Check();
    }

    [Theory]
    [InlineData("Modes/Solo/Play", 0, true)]
    [InlineData("Modes/Random/Play", 1, true)]
    [InlineData("Modes/Friends/Play", 2, true)]
    [InlineData("Row A/Store", 0, true)]
    [InlineData("Row A/Settings", 0, true)]
    [InlineData("Row B/Profile", 0, true)]
    [InlineData("Row B/Leaderboard", 0, true)]
    [InlineData("Row B/Tests", 0, true)]
    public void OnlyTheOnlineModesWaitForTheirScreen(string path, int pages, bool live)
    {
        Start(coins: 100);
        // Only the current mode's panel is active, so Random needs one page to the right and
        // Friends two before their buttons can be reached.
        for (var i = 0; i < pages; i++) game.host.Click(Control("Modes/Right"));
        var control = Control(path);
        Assert.True(control.activeInHierarchy);
        Assert.Equal(live, control.GetComponent<Button>()!.interactable);
        if (live) return;
        // Pressed as a player would: nothing leaves the menu.
        game.host.Click(control);
        game.host.StepSeconds(1f);
        Assert.Equal(Consts.Scene_Menu_Main, game.activeScene);
        Assert.True(game.Find<MenuManager>().uI!.activeInHierarchy);
        Assert.Equal(100, Player.GetCoins());
    }

    /// <summary>The menu's ways to the profile and the content test screen; the test screen opens on the language's alphabet.</summary>
    [Theory]
    [InlineData("Row B/Profile", "en", "Player Profile", "")]
    [InlineData("Row B/Tests", "en", "Tests", "EN")]
    [InlineData("Row B/Tests", "ar", "Tests", "AR")]
    public void ProfileAndContentTestControlsLeadToTheirScreens(string path, string language, string scene, string alphabet)
    {
        Start(coins: 0, g =>
        {
            // Overrides the English that Start has set, still before the menu is built.
            VokarGame.PresetLanguage(g.runtime, language);
            g.Stub(scene);
        });
        game.host.Click(Control(path));
        game.host.RunUntil(() => game.loads.Contains(scene), 120, scene);
        // The profile case expects the empty default, which shows that only the way to the test
        // screen stores an alphabet.
        Assert.Equal(alphabet, game.runtime.prefs.GetString(Consts.OtherPreferenceKeys.AlphabetTest, ""));
    }
}
