using System.Globalization;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Owns the local player's record: loads or creates it when the app starts, changes it through the
/// operations below, announces each change through a class-wide event and writes the whole record as JSON
/// to the preference store after every change (storage follows with the next explicit save or the quit).
/// Score, country and synced name changes are reported through the social bridge.
/// </summary>
public partial class PlayerDataManager : Component
{
    /// <summary>Where an unreadable stored record is kept, untouched, when a new record replaces it.</summary>
    public const string PLayerPrefs_PlayerDataUnreadable = "PLAYERPREFS_PLAYERDATA_UNREADABLE";

    /// <summary>The profile's player id before a sign-in gives one (a GUID).</summary>
    public const string PLayerPrefs_GuestPlayerId = "PLAYERPREFS_GUESTPLAYERID";

    public static event Action<string>? OnNameUpdate { add => onNameUpdate.Add(value); remove => onNameUpdate.Remove(value); }

    private static readonly RuntimeEvent<Action<string>> onNameUpdate = new();
    public static event Action<long>? OnScoreUpdate { add => onScoreUpdate.Add(value); remove => onScoreUpdate.Remove(value); }
    private static readonly RuntimeEvent<Action<long>> onScoreUpdate = new();
    public static event Action<string>? OnAvatarUpdate { add => onAvatarUpdate.Add(value); remove => onAvatarUpdate.Remove(value); }
    private static readonly RuntimeEvent<Action<string>> onAvatarUpdate = new();
    public static event Action<string>? OnNationalityUpdate { add => onNationalityUpdate.Add(value); remove => onNationalityUpdate.Remove(value); }
    private static readonly RuntimeEvent<Action<string>> onNationalityUpdate = new();
    public static event Action<long>? OnRankUpdate { add => onRankUpdate.Add(value); remove => onRankUpdate.Remove(value); }
    private static readonly RuntimeEvent<Action<long>> onRankUpdate = new();
    public static event Action<int>? OnCoinsUpdate { add => onCoinsUpdate.Add(value); remove => onCoinsUpdate.Remove(value); }
    private static readonly RuntimeEvent<Action<int>> onCoinsUpdate = new();

    /// <summary>The record in memory.</summary>
    public PlayerData playerData = new();

    /// <summary>The one live manager.</summary>
    public static PlayerDataManager? Instance => instance.Value;

    private static readonly RuntimeSlot<PlayerDataManager> instance = new();

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
        Load();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        SocialManager.Instance?.Authorize("");
    }

    protected override void OnEnable() => SocialManager.OnPlayerAvatarChanged += SocialManager_OnPlayerAvatarChanged;

    protected override void OnDisable() => SocialManager.OnPlayerAvatarChanged -= SocialManager_OnPlayerAvatarChanged;

    protected override void OnDestroy()
    {
        if (Instance == this) Flush();
        AppInstance.Release(this, instance);
    }

    private void SocialManager_OnPlayerAvatarChanged(string avatar)
    {
        if (Instance == this) SetAvatar(avatar);
    }

    private void Load()
    {
        var prefs = runtime.prefs;
        var key = Consts.PLayerPrefs_PlayerData;
        var text = prefs.GetString(key, "");
        if (!string.IsNullOrEmpty(text))
        {
            if (TryRead(text, "stored", out var stored, out var error))
            {
                playerData = stored!;
                return;
            }
            // The old text goes aside (and to disk at once) so nothing the player earned is silently lost;
            // the record of the last good copy of the preferences, when readable, is the one played on.
            var backup = prefs.ReadBackup()?.GetString(key, "");
            prefs.SetString(PLayerPrefs_PlayerDataUnreadable, text);
            if (!string.IsNullOrEmpty(backup) && backup != text && TryRead(backup, "last good", out var restored, out _))
            {
                playerData = restored!;
                Log.Error($"PlayerDataManager: the stored player record could not be read ({error}); it is kept under {PLayerPrefs_PlayerDataUnreadable} and the record of the last good copy is used.");
                WriteNow();
                return;
            }
            prefs.Save();
            Log.Error($"PlayerDataManager: the stored player record could not be read ({error}); it is kept under {PLayerPrefs_PlayerDataUnreadable} and a new player is created.");
        }
        playerData = new PlayerData
        {
            powerUps = new[] { 10, 10, 10 },
            name = GuestName(runtime.random),
            score = 0,
            coins = 100,
            countryCode = "GO",
        };
        WriteNow();
    }

    private static bool TryRead(string text, string which, out PlayerData? data, out string? error)
    {
        var problems = new List<string>();
        data = PlayerDataReader.Read(text, problems, out error);
        if (data == null) return false;
        if (problems.Count > 0) Log.Warning($"PlayerDataManager: {which} members {string.Join(", ", problems)} could not be read; they keep their new-player values.");
        return true;
    }

    /// <summary>Longest name kept, in text elements: a name is laid out on every screen that shows the player.</summary>
    public const int MaxNameLength = 40;

    /// <summary>The name cut to <see cref="MaxNameLength"/> letters (never inside a letter made of several characters).</summary>
    public static string CapName(string name)
    {
        if (name.Length <= MaxNameLength) return name;
        var info = new StringInfo(name.Length > MaxNameLength * 8 ? name[..(MaxNameLength * 8)] : name);
        return info.LengthInTextElements <= MaxNameLength ? info.String : info.SubstringByTextElements(0, MaxNameLength);
    }

    /// <summary>"Guest No." and a random number from 1 to 10^11 written with 12 digits.</summary>
    internal static string GuestName(Random random)
    {
        var number = 1f + random.NextSingle() * (1e11f - 1f);
        return string.Format(CultureInfo.InvariantCulture, "Guest No.{0,12:000000000000}", number);
    }

    // Set by every change, written at the end of the frame: the changes of one frame (a purchase's power-up
    // and its price) reach the disk together, and a kill loses at most the frame it lands in.
    private bool unsaved;

    /// <summary>Sets the whole record as JSON under its preference key; the store is saved at the end of the frame.</summary>
    private void Save()
    {
        runtime.prefs.SetString(Consts.PLayerPrefs_PlayerData, EngineJson.ToJson(playerData));
        unsaved = true;
    }

    /// <summary>Sets the record and saves the store now.</summary>
    private void WriteNow()
    {
        Save();
        Flush();
    }

    /// <summary>Saves the store when a change of the record has not reached the disk yet.</summary>
    public void Flush()
    {
        if (!unsaved) return;
        unsaved = false;
        // Written on a worker thread: a refusal is logged by the store and the record written again with the next save.
        runtime.prefs.SaveSoon();
    }

    protected override void LateUpdate()
    {
        if (Instance == this) Flush();
    }

    protected override void OnApplicationQuit()
    {
        if (Instance == this) Flush();
    }

    private void ReportScore() => SocialManager.Instance?.ReportScore(playerData.score, GetFlagEmoji());

    public void SetPlayerId(string id)
    {
        playerData.playerId = id ?? "";
        Save();
    }

    /// <summary>The service id, or a fresh random id (not stored) before the first login.</summary>
    /// <summary>
    /// The service's id once the player has signed in; before that the profile's own guest id, made once and
    /// stored at once, so a room service and a leaderboard see the same player on every call and every start.
    /// </summary>
    public string GetPlayerId()
    {
        if (!string.IsNullOrEmpty(playerData.playerId)) return playerData.playerId;
        var prefs = runtime.prefs;
        var guest = prefs.GetString(PLayerPrefs_GuestPlayerId, "");
        if (Guid.TryParse(guest, out _)) return guest;
        guest = Guid.NewGuid().ToString();
        prefs.SetString(PLayerPrefs_GuestPlayerId, guest);
        prefs.Save();
        return guest;
    }

    public void SetName(string name, bool sync)
    {
        if (string.IsNullOrWhiteSpace(name)) return;
        name = CapName(name);
        playerData.name = name;
        onNameUpdate.handlers?.Invoke(name);
        if (sync)
        {
            SocialManager.Instance?.UpdateName(name);
            ReportScore();
        }
        Save();
    }

    public string GetName() => playerData.name;

    /// <summary>Adds a signed amount; there is no lower bound, callers check the balance before paying.</summary>
    public void AddCoins(int amount)
    {
        playerData.coins = (int)Math.Clamp((long)playerData.coins + amount, int.MinValue, int.MaxValue);
        onCoinsUpdate.handlers?.Invoke(playerData.coins);
        Save();
    }

    public int GetCoins() => playerData.coins;

    /// <summary>
    /// The wallet: takes a price (a purchase, an entry fee) when the coins reach it; false, with nothing
    /// taken, when they do not or when the price is negative (a price never pays the player).
    /// </summary>
    public bool TryPay(int price)
    {
        if (price < 0)
        {
            Log.Warning($"PlayerDataManager: a price of {price} coins is refused.");
            return false;
        }
        if (playerData.coins < price) return false;
        AddCoins(-price);
        return true;
    }

    /// <summary>
    /// Pays a game's entry fee and keeps the bonus its win will pay and the fee itself (given back if the game
    /// cannot start), stored at once; false when the coins do not reach.
    /// </summary>
    public bool TryPayEntry(int fee, int winBonus)
    {
        if (!TryPay(fee)) return false;
        runtime.prefs.SetInt(Consts.PLayerPrefs_WinBonus, winBonus);
        EntryFee.Paid(runtime, fee);
        runtime.prefs.Save();
        return true;
    }

    public void AddScore(long points)
    {
        if (playerData.bestScore < points) playerData.bestScore = points;
        playerData.score += points;
        onScoreUpdate.handlers?.Invoke(playerData.score);
        ReportScore();
        Save();
    }

    public void SetScore(long score)
    {
        playerData.score = score;
        onScoreUpdate.handlers?.Invoke(score);
        ReportScore();
        Save();
    }

    public long GetScore() => playerData.score;

    public long GetBestScore() => playerData.bestScore;

    public void AddPowerUp(int kind, int amount)
    {
        if (!IsPowerUpKind(kind)) return;
        playerData.powerUps[kind] += amount;
        Save();
    }

    /// <summary>The count of a power-up kind; 0 (logged) for a kind the record does not have.</summary>
    public int GetPowerUp(int kind) => IsPowerUpKind(kind) ? playerData.powerUps[kind] : 0;

    private bool IsPowerUpKind(int kind)
    {
        if (playerData.powerUps != null && kind >= 0 && kind < playerData.powerUps.Length) return true;
        Log.Error($"PlayerDataManager: there is no power-up of kind {kind}.");
        return false;
    }

    public void SetAvatar(string address)
    {
        playerData.avatarUrl = address ?? "";
        onAvatarUpdate.handlers?.Invoke(playerData.avatarUrl);
        Save();
    }

    public string GetAvatar() => playerData.avatarUrl;

    public void SetRank(long rank)
    {
        playerData.rank = rank;
        onRankUpdate.handlers?.Invoke(rank);
        Save();
    }

    public long GetRank() => playerData.rank;

    public void SetCountryCode(string code)
    {
        playerData.countryCode = code ?? "";
        onNationalityUpdate.handlers?.Invoke(playerData.countryCode);
        ReportScore();
        Save();
    }

    public string GetCountryCode() => playerData.countryCode;

    /// <summary>The flag emoji of the player's country: each letter of the upper-cased code as its regional indicator.</summary>
    public string GetFlagEmoji() => Orvandel.Utilities.Utils.GetFlagEmoji(playerData.countryCode ?? "");

    public void RecordGameState(Enums.GameState state)
    {
        switch (state)
        {
            case Enums.GameState.Win:
                playerData.wins++;
                break;
            case Enums.GameState.Lose:
                playerData.defeats++;
                break;
            case Enums.GameState.Draw:
                playerData.draws++;
                break;
        }
        Save();
    }

    public void RecordGameStat(int correct, int wrong)
    {
        playerData.gamesPlayed++;
        playerData.correctChoices += correct;
        playerData.wrongChoices += wrong;
        Save();
    }

    public long GetWins() => playerData.wins;
    public long GetDefeats() => playerData.defeats;
    public long GetDraws() => playerData.draws;
    public long GetGamesPlayed() => playerData.gamesPlayed;
    public long GetCorrectChoices() => playerData.correctChoices;
    public long GetWrongChoices() => playerData.wrongChoices;

    /// <summary>The nickname JSON the player shows in a multiplayer room.</summary>
    public string GetRoomNickName() => EngineJson.ToJson(new RoomNickName
    {
        name = playerData.name ?? "",
        avatar = playerData.avatarUrl ?? "",
        countryCode = playerData.countryCode ?? "",
    });
}
