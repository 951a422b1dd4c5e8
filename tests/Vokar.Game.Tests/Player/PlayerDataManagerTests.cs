/*
 * Exercises PlayerDataManager, which keeps the player's record as JSON under one preference key.
 * The constructor builds a game but does not boot it, because the stored record is read at Boot
 * and several tests put their own text there first. After booting, the tests change the record
 * through the manager and compare getters, static events, score reports and the stored text. To
 * see what reached the disk they open the preferences file with a new PreferenceStore, or start a
 * second game on the same folder.
 */
using System.Text.RegularExpressions;
using Quillmaren.Games.Vokar;
using Vokar.Engine;

namespace Vokar.Game.Tests.Player;

public sealed class PlayerDataManagerTests : IDisposable
{
    /// <summary>
    /// Already initialized, so scores are reported without a platform login first. Field
    /// initializers run before the constructor body, so the object exists when adjust hands it to
    /// the hub.
    /// </summary>
    private readonly RecordingGameServices platform = new() { isInitialized = true };
    private readonly PlayerGame game;

    public PlayerDataManagerTests() => game = new PlayerGame(adjust: hub => hub.gameServices = platform);

    public void Dispose() => game.Dispose();

    [Fact]
    public void FirstStartCreatesAGuestRecordAndStoresItsExactJsonAtOnce()
    {
        game.Boot();
        var name = game.player.GetName();
        Assert.Matches(new Regex(@"^Guest No\.\d{12}$"), name);
        // Compared as one string, so the order of the members and all starting values are fixed,
        // among them 100 coins and 10 of each of three power-ups.
        var expected = "{\"playerId\":\"\",\"name\":\"" + name + "\",\"coins\":100,\"score\":0,\"bestScore\":0,\"powerUps\":[10,10,10]," +
                       "\"avatarUrl\":\"\",\"rank\":0,\"wins\":0,\"defeats\":0,\"draws\":0,\"gamesPlayed\":0,\"correctChoices\":0," +
                       "\"wrongChoices\":0,\"countryCode\":\"GO\"}";
        Assert.Equal(expected, game.prefs.GetString(Consts.PLayerPrefs_PlayerData));
    }

    [Fact]
    public void GuestNumbersAreTwelveDigitsZeroPaddedAcrossTheWholeRange()
    {
        // The fixed seed makes every run try the same 2000 names.
        var rng = new Random(7);
        for (var i = 0; i < 2000; i++) Assert.Matches(new Regex(@"^Guest No\.\d{12}$"), PlayerDataManager.GuestName(rng));
        Assert.Equal("Guest No.000000000001", PlayerDataManager.GuestName(new FixedRandom(0f)));
        // The number runs from 1 to 100000000000, which still has twelve digits. A real Random
        // stays below 1, so a factor of 1 tests the outermost end.
        Assert.Equal("Guest No.100000000000", PlayerDataManager.GuestName(new FixedRandom(1f)));
    }

    [Fact]
    public void OperationsChangeTheRecordRaiseTheirEventsBeforeSavingAndReportScores()
    {
        game.Boot();
        game.host.Step(3);
        var heard = new List<string>();
        var key = Consts.PLayerPrefs_PlayerData;
        // Reads the stored text while the event is being raised: False means that the new score is
        // not saved yet. The quote before score keeps bestScore from matching, and the comma keeps
        // 5 from matching 50.
        PlayerDataManager.OnScoreUpdate += s => heard.Add($"score {s} stored-before={game.prefs.GetString(key).Contains($"\"score\":{s},")}");
        PlayerDataManager.OnCoinsUpdate += c => heard.Add($"coins {c}");
        PlayerDataManager.OnNameUpdate += n => heard.Add($"name {n}");
        PlayerDataManager.OnAvatarUpdate += a => heard.Add($"avatar {a}");
        PlayerDataManager.OnNationalityUpdate += c => heard.Add($"country {c}");
        PlayerDataManager.OnRankUpdate += r => heard.Add($"rank {r}");
        var p = game.player;
        // Set directly on the record to get known starting values without raising events.
        p.playerData.bestScore = 25;
        p.playerData.score = 300;
        p.playerData.coins = 3;
        // Drops the reports made during boot.
        platform.reports.Clear();

        p.AddScore(40);
        // The best score is the largest single gain, not the largest total: 40 beats 25 and
        // replaces it, while the later 10 does not. The score itself adds up, 300 + 40 = 340 and
        // then 350.
        Assert.Equal((40L, 340L), (p.GetBestScore(), p.GetScore()));
        p.AddScore(10);
        Assert.Equal((40L, 350L), (p.GetBestScore(), p.GetScore()));
        p.AddCoins(-5);
        // Coins are not stopped at zero here: 3 - 5 gives -2.
        Assert.Equal(-2, p.GetCoins());
        // Blank and empty names are ignored whatever sync says, so just one name event is expected
        // below.
        p.SetName("   ", sync: false);
        p.SetName("", sync: true);
        p.SetName("Rana", sync: false);
        p.SetAvatar("https://pics.example/r.png");
        p.SetRank(12);
        p.SetCountryCode("JO");
        p.SetScore(5);

        Assert.Equal(new[]
        {
            "score 340 stored-before=False", "score 350 stored-before=False", "coins -2", "name Rana",
            "avatar https://pics.example/r.png", "rank 12", "country JO", "score 5 stored-before=False",
        }, heard);
        // 350 is reported twice although it was reached once, so there are four reports for three
        // score events; the two are not one to one.
        Assert.Equal(new[] { 340L, 350L, 350L, 5L }, platform.reports.Select(r => r.score));
        Assert.All(platform.reports, r => Assert.Equal("leaderboard", r.board));
        // The two regional indicator letters J and O, which together form the flag for the code
        // JO.
        Assert.Equal("\U0001F1EF\U0001F1F4", p.GetFlagEmoji());

        var stored = game.prefs.GetString(key);
        // Setting the score to 5 replaces the total but leaves the best score at 40.
        Assert.Contains("\"name\":\"Rana\",\"coins\":-2,\"score\":5,\"bestScore\":40", stored);
        Assert.Contains("\"rank\":12", stored);
        Assert.EndsWith("\"countryCode\":\"JO\"}", stored);
    }

    [Fact]
    public void CountersPowerUpsAndGameOutcomes()
    {
        game.Boot();
        var p = game.player;
        p.AddPowerUp(0, -3);
        p.AddPowerUp(2, 5);
        p.AddPowerUp(3, 1); // no such kind: logged, nothing changes
        Assert.Equal(new[] { 7, 10, 15 }, new[] { p.GetPowerUp(0), p.GetPowerUp(1), p.GetPowerUp(2) });
        // Reading a kind that does not exist gives 0 and does not throw.
        Assert.Equal(0, p.GetPowerUp(-1));
        Assert.True(game.host.log.Contains("no power-up of kind 3", LogLevel.Error));

        // The last value is none of the three outcomes and must be counted nowhere: five calls
        // give 2 wins, 1 defeat and 1 draw.
        foreach (var s in new[] { Enums.GameState.Win, Enums.GameState.Win, Enums.GameState.Lose, Enums.GameState.Draw, (Enums.GameState)0 })
            p.RecordGameState(s);
        // Takes the correct choices first and the wrong ones second, and counts one game per call.
        // The two calls give 4 + 2 = 6 correct, 1 + 3 = 4 wrong and 2 games; the outcomes recorded
        // above add no games.
        p.RecordGameStat(4, 1);
        p.RecordGameStat(2, 3);
        Assert.Equal((2L, 1L, 1L), (p.GetWins(), p.GetDefeats(), p.GetDraws()));
        Assert.Equal((2L, 6L, 4L), (p.GetGamesPlayed(), p.GetCorrectChoices(), p.GetWrongChoices()));
        Assert.Contains("\"powerUps\":[7,10,15]", game.prefs.GetString(Consts.PLayerPrefs_PlayerData));
    }

    [Fact]
    public void PlayerIdIsOneGuestIdForTheProfileOnEveryCallAndStartUntilTheServiceGivesOne()
    {
        // Loads a scene that holds nothing but the data manager, so no sign-in can supply an id
        // and GetPlayerId has to fall back on the guest id.
        string Alone(PlayerGame g)
        {
            g.host.runtime.scenes.Register("Alone", s => s.CreateObject("P").AddComponent<PlayerDataManager>());
            g.host.runtime.scenes.LoadNow("Alone");
            return g.player.GetPlayerId();
        }
        var first = Alone(game);
        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, game.player.GetPlayerId());
        // The guest id is kept apart from the record, whose playerId stays empty until the service
        // gives one.
        Assert.Equal("", game.player.playerData.playerId);

        // A kill right after the first call loses nothing: the id is on disk already.
        using (var again = new PlayerGame(folder: game.folder)) Assert.Equal(first, Alone(again));
        // Another profile must get an id of its own.
        using (var other = new PlayerGame()) Assert.NotEqual(first, Alone(other));

        game.player.SetPlayerId("svc-1");
        Assert.Equal("svc-1", game.player.GetPlayerId());
    }

    /// <summary>
    /// A price equal to the coins is paid and leaves 0, and a price of 0 is paid and changes
    /// nothing. The last case covers overflow: 0 - int.MinValue wraps to int.MinValue, so
    /// subtracting before checking the sign would go wrong.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(10, 4, true, 6)]
    [InlineData(10, 11, false, 10)]
    [InlineData(10, 0, true, 10)]
    [InlineData(10, -5, false, 10)]
    [InlineData(0, int.MinValue, false, 0)]
    public void TheWalletPaysOnlyWhatTheCoinsReachAndNeverANegativePrice(int coins, int price, bool paid, int left)
    {
        game.Boot();
        // Adds the difference to the starting coins, for example 10 - 100 = -90, to reach the
        // amount of the case.
        game.player.AddCoins(coins - game.player.GetCoins());
        // A known old value, so that a refused payment can be seen to leave the bonus at 1 while a
        // paid one writes 25.
        game.prefs.SetInt(Consts.PLayerPrefs_WinBonus, 1);
        Assert.Equal(paid, game.player.TryPayEntry(price, 25));
        Assert.Equal(left, game.player.GetCoins());
        Assert.Equal(paid ? 25 : 1, game.prefs.GetInt(Consts.PLayerPrefs_WinBonus, 0));
    }

    [Fact]
    public void RoomNicknameIsCompactJsonOfNameAvatarAndCountry()
    {
        game.Boot();
        game.player.SetName("ليلى \"L\"", false);
        Assert.Equal("{\"name\":\"ليلى \\\"L\\\"\",\"avatar\":\"\",\"countryCode\":\"GO\"}", game.player.GetRoomNickName());
    }

    /// <summary>
    /// Missing members keep their defaults and unknown ones are ignored. A short power-up list is
    /// filled up, so [1,2] becomes 1,2,10, but one bad element discards the whole list. A null name
    /// reads as empty without counting as damaged, 3.0 passes as a whole number, and negative coins
    /// are kept.
    /// </summary>
    [Theory]
    [InlineData("{\"playerId\":\"p1\",\"name\":\"Lina\",\"score\":77,\"legacyField\":true}", "p1", "Lina", 100, 77L, "10,10,10", "")]
    [InlineData("{\"name\":\"Old\",\"coins\":\"lots\",\"powerUps\":[1,2],\"wins\":3.0}", "", "Old", 100, 0L, "1,2,10", "coins")]
    [InlineData("{\"name\":null,\"coins\":-4,\"powerUps\":[1,\"x\",3],\"countryCode\":\"EG\"}", "", "", -4, 0L, "10,10,10", "powerUps")]
    [InlineData("{\"name\":\"Hand\",\"coins\":5,\"score\":3,\"coins\":250}", "", "Hand", 250, 3L, "10,10,10", "")] // a half-merged file: the last wins
    [InlineData("{\"name\":\"\\ud83d\",\"coins\":7,\"score\":9}", "", "", 7, 9L, "10,10,10", "name")] // a lone surrogate is one damaged member
    public void OlderOrDamagedRecordsAreReadMemberByMember(string stored, string id, string name, int coins, long score, string powerUps, string badMember)
    {
        game.prefs.SetString(Consts.PLayerPrefs_PlayerData, stored);
        game.Boot();
        var d = game.player.playerData;
        Assert.Equal((id, name, coins, score), (d.playerId, d.name, d.coins, d.score));
        Assert.Equal(powerUps, string.Join(",", d.powerUps));
        // Damage to single members does not make the record unreadable, so no copy is set aside.
        Assert.False(game.prefs.HasKey(PlayerDataManager.PLayerPrefs_PlayerDataUnreadable));
        if (badMember != "") Assert.True(game.host.log.Contains($"stored members {badMember} could not be read", LogLevel.Warning));
        // The stored text is left as it was until the next change writes the whole record.
        Assert.Equal(stored, game.prefs.GetString(Consts.PLayerPrefs_PlayerData));
    }

    /// <summary>
    /// The first text is cut off in the middle; the other two are valid JSON but not an object,
    /// which counts as unreadable just the same.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"Half a rec")]
    [InlineData("[1,2,3]")]
    [InlineData("\"just text\"")]
    public void AnUnreadableRecordIsKeptAsideAndANewPlayerStarts(string stored)
    {
        game.prefs.SetString(Consts.PLayerPrefs_PlayerData, stored);
        game.Boot();
        Assert.Equal(stored, game.prefs.GetString(PlayerDataManager.PLayerPrefs_PlayerDataUnreadable));
        Assert.Matches(new Regex(@"^Guest No\.\d{12}$"), game.player.GetName());
        Assert.Equal(100, game.player.GetCoins());
        // The new guest record replaces the broken text during boot, so the copy set aside is then
        // the only place where the old text remains.
        Assert.StartsWith("{\"playerId\":\"\"", game.prefs.GetString(Consts.PLayerPrefs_PlayerData));
        Assert.True(game.host.log.Contains("could not be read", LogLevel.Error));
    }

    [Fact]
    public void AnUnreadableRecordIsReplacedByTheOneInTheLastGoodCopyOfThePreferences()
    {
        game.prefs.SetString(Consts.PLayerPrefs_PlayerData, "{\"name\":\"Lina\",\"coins\":340}");
        Assert.True(game.prefs.Save());
        game.prefs.SetString(Consts.PLayerPrefs_PlayerData, "{\"name\":\"Li");
        Assert.True(game.prefs.Save()); // the copy kept before this replace holds the good record

        game.Boot();

        Assert.Equal(("Lina", 340), (game.player.GetName(), game.player.GetCoins()));
        // The broken text is set aside even though a good record was found to replace it.
        Assert.Equal("{\"name\":\"Li", game.prefs.GetString(PlayerDataManager.PLayerPrefs_PlayerDataUnreadable));
        Assert.True(game.host.log.Contains("the record of the last good copy is used", LogLevel.Error));
        // Waits for the pending write, so that the new store below reads the restored record from
        // the file and not the broken one.
        game.prefs.Flush();
        var onDisk = new PreferenceStore(Path.Combine(game.folder, "prefs.json"), new Logger());
        Assert.Contains("\"coins\":340", onDisk.GetString(Consts.PLayerPrefs_PlayerData));
    }

    /// <summary>
    /// One row per operation: its name, the change, how to read the changed member, and the
    /// expected value. Expected values are compared as boxed objects, so their type must match the
    /// member's: 42L for a long, because a boxed 42 would not equal it. Changes start from the
    /// guest defaults, for example 100 - 7 = 93 coins.
    /// </summary>
    public static TheoryData<string, Action<PlayerDataManager>, Func<PlayerDataManager.PlayerData, object>, object> EachChange => new()
    {
        { "AddCoins", p => p.AddCoins(-7), d => d.coins, 93 },
        { "AddPowerUp", p => p.AddPowerUp(2, 5), d => d.powerUps[2], 15 },
        { "SetName", p => p.SetName("Samir", false), d => d.name, "Samir" },
        { "SetAvatar", p => p.SetAvatar("avatars/7.png"), d => d.avatarUrl, "avatars/7.png" },
        { "SetRank", p => p.SetRank(42), d => d.rank, 42L },
        { "SetCountryCode", p => p.SetCountryCode("EG"), d => d.countryCode, "EG" },
        { "AddScore", p => p.AddScore(120), d => d.score, 120L },
        { "RecordGameState", p => p.RecordGameState(Enums.GameState.Win), d => d.wins, 1L },
        { "RecordGameStat", p => p.RecordGameStat(4, 2), d => (d.gamesPlayed, d.correctChoices, d.wrongChoices), (1L, 4L, 2L) },
    };

    [Theory]
    [MemberData(nameof(EachChange))]
    public void EachChangeReachesTheDiskByTheEndOfItsFrameWithoutAQuit(string operation, Action<PlayerDataManager> change,
        Func<PlayerDataManager.PlayerData, object> read, object expected)
    {
        game.Boot();
        // The guest login (which sets the avatar the service knows) is over first.
        game.WaitFor(() => game.social.isSignedIn, "the guest login");
        game.host.Step(3);
        change(game.player);
        // A single frame: the change must be handed over for saving by its end, with no call to
        // Save or Quit from here.
        game.host.Step();

        // What a kill now leaves on disk, read as the next start reads it (the social login of a real
        // start would set the avatar again, so the record is taken before any manager starts).
        game.prefs.Flush();
        // A second store on the same file sees what was written, while game.prefs would answer
        // from memory.
        var onDisk = new PreferenceStore(Path.Combine(game.folder, "prefs.json"), new Logger());
        var record = PlayerDataReader.Read(onDisk.GetString(Consts.PLayerPrefs_PlayerData), new List<string>(), out var error);
        // A null record means that the text was unreadable; the reader's error is then shown as
        // the message.
        Assert.True(record != null, error);
        Assert.True(Equals(expected, read(record!)), $"{operation}: {read(record!)} on disk, not {expected}");
    }

    [Fact]
    public void ANameIsCutToItsLongestLengthWhereverItComesFrom()
    {
        var huge = new string('x', 1_000_000);
        game.prefs.SetString(Consts.PLayerPrefs_PlayerData, $"{{\"name\":\"{huge}\",\"coins\":12}}");
        game.Boot();
        // The overlong name is cut while the stored record is read, and the other members of that
        // record are kept.
        Assert.Equal((new string('x', PlayerDataManager.MaxNameLength), 12), (game.player.GetName(), game.player.GetCoins()));

        // Cut between letters: a flag is two characters and stays whole.
        game.player.SetName(string.Concat(Enumerable.Repeat("🇪🇬", 100)), false);
        // The limit counts visible letters and not chars: a flag takes four chars in memory but
        // uses up one place. The 100 flags given are cut to MaxNameLength flags, so that limit has
        // to stay at or below 100 for this check to hold.
        Assert.Equal(string.Concat(Enumerable.Repeat("🇪🇬", PlayerDataManager.MaxNameLength)), game.player.GetName());
    }

    [Fact]
    public void TheRecordSurvivesARestart()
    {
        // A folder of its own that outlives the first game, with a fresh id in its name so that
        // parallel or repeated runs do not share it.
        var folder = Path.Combine(Path.GetTempPath(), "vokar-player-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            string before;
            // Disposed before the second game opens the same folder.
            using (var first = new PlayerGame(folder))
            {
                first.Boot();
                first.player.AddCoins(23);
                first.player.AddScore(90);
                before = first.prefs.GetString(Consts.PLayerPrefs_PlayerData);
                first.host.Quit();
            }
            // Disposed when the try block ends, which is before the finally block deletes the
            // folder under it.
            using var second = new PlayerGame(folder);
            second.Boot();
            // Comparing the whole JSON covers every member of the record, including those this
            // test does not change.
            Assert.Equal(before, EngineJson.ToJson(second.player.playerData));
            Assert.Equal(123, second.player.GetCoins());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Returns one given factor from NextSingle, which is where GuestName gets its number from, so
    /// both ends of the range can be tested.
    /// </summary>
    private sealed class FixedRandom(float value) : Random
    {
        public override float NextSingle() => value;
    }
}
