using System.Collections;
using Vokar.Engine;
using Vokar.Services;
using Vokar.Services.RemoteConfig;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Starts the remote services when the app starts: registers every tuning default, fetches and activates
/// the remote values once, and keeps a live copy of every alphabet's letter records.
/// </summary>
public partial class RemoteDataManager : Component
{
    /// <summary>Every remote-configuration key with its in-app default, in registration order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, object>> Defaults = new KeyValuePair<string, object>[]
    {
        new("picker_type", 1),
        new("time_single", 120),
        new("correct_choices_per_category", 3),
        new("choices_per_category", 15),
        new("choices_per_letter", 3),
        new("use_randomizer", false),
        new("loading_period", 30),
        new("loading_type", 2),
        new("score_per_choice_single", 2),
        new("versus_mode_single", 2),
        new("extra_coins", 10),
        new("trials", 3),
        new("time_matchmaking", 30),
        new("time_multiplayer", 180),
        new("score_per_choice_multiplayer", 5),
        new("use_fake_match", true),
        new("time_waiting", 5),
        new("entry_single", 5),
        new("bonus_single", 15),
        new("entry_multiplayer_random", 10),
        new("bonus_multiplayer_random", 30),
        new("entry_multiplayer_friend", 15),
        new("bonus_multiplayer_friend", 40),
        new("reconnect_seconds", 0),
    };

    private static readonly WaitForSeconds alphabetInterval = new(0.5f);

    /// <summary>Address given to the realtime database client (a setting).</summary>
    public string databaseUrl = "";

    /// <summary>Passed to the remote-configuration service as its developer-mode setting.</summary>
    public bool isDeveloperMode = true;

    /// <summary>One live content entry per alphabet, keyed by the alphabet's name.</summary>
    public Dictionary<string, AlphabetReference> alphabetReferences = new(StringComparer.Ordinal);

    /// <summary>Records needed before the game may start.</summary>
    public int minRecords;

    /// <summary>True once every alphabet's listeners are attached.</summary>
    public bool isReady;

    /// <summary>Items required per letter and category.</summary>
    public int minRecordsPerCategory = 1;

    private volatile bool fetchFailed;
    private volatile bool fetchSucceeded;
    private bool fetching;

    /// <summary>True while the start-up fetch of remote values is outstanding.</summary>
    public bool isFetching => fetching;

    /// <summary>The one live manager.</summary>
    public static RemoteDataManager? Instance => instance.Value;

    private static readonly RuntimeSlot<RemoteDataManager> instance = new();

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
        minRecords = 0;
        foreach (var alphabet in Alphabets()) minRecords += minRecordsPerCategory * alphabet.letters.Length * 5;
    }

    protected override void OnDestroy()
    {
        AppInstance.Release(this, instance);
    }

    protected override void Start()
    {
        if (Instance != this) return;
        var config = ServiceHub.Current?.remoteConfig;
        if (config == null)
        {
            Log.Error("RemoteDataManager: no remote-configuration service; defaults are unavailable.");
        }
        else
        {
            var defaults = new Dictionary<string, object>(Defaults.Count, StringComparer.Ordinal);
            foreach (var (key, value) in Defaults) defaults.Add(key, value);
            config.SetDefaults(defaults);
            config.developerMode = isDeveloperMode;
        }
        StartRoutine(Initializing());
        if (config != null) StartRoutine(Fetching(config));
    }

    /// <summary>Attaches the content listeners, one alphabet every half second.</summary>
    private IEnumerator Initializing()
    {
        foreach (var alphabet in Alphabets())
        {
            yield return alphabetInterval;
            alphabetReferences[alphabet.name] = new AlphabetReference(alphabet.name, alphabet.path);
        }
        isReady = true;
    }

    /// <summary>Fetches the remote values once; a failure leaves the defaults in force.</summary>
    private IEnumerator Fetching(IRemoteConfigService config)
    {
        fetchFailed = false;
        fetchSucceeded = false;
        fetching = true;
        config.FetchAsync().ContinueWith(task =>
        {
            if (task.IsFaulted || task.IsCanceled || task.Result != FetchStatus.Succeeded)
            {
                fetchFailed = true;
                return;
            }
            config.Activate();
            fetchSucceeded = true;
        }, TaskScheduler.Default);
        while (!fetchFailed && !fetchSucceeded) yield return null;
        fetching = false;
    }

    public bool IsReady() => isReady;

    public int GetMinRequiredRecords() => minRecords;

    /// <summary>How much of the required content is present, 0 .. minRecords. Call once ready.</summary>
    public int CalculateProgress()
    {
        var progress = 0;
        foreach (var alphabet in Alphabets())
        {
            if (!alphabetReferences.TryGetValue(alphabet.name, out var reference)) continue;
            foreach (var letter in alphabet.letters)
            {
                var record = reference.GetLetterRecord(letter.ToString());
                if (record == null) continue;
                for (var c = Enums.Category.Name; c <= Enums.Category.Thing; c++)
                {
                    if (record.HasItems(c)) progress += Math.Min(record.GetItems(c).Length, minRecordsPerCategory);
                }
            }
        }
        return progress;
    }

    /// <summary>The live content of an alphabet by its exact (case-sensitive) name, or null.</summary>
    public AlphabetReference? GetAlphabetReference(string local) =>
        local != null && alphabetReferences.TryGetValue(local, out var r) ? r : null;

    private static IReadOnlyList<Alphabet> Alphabets() =>
        (IReadOnlyList<Alphabet>?)SharedData.Instance?.alphabets ?? Array.Empty<Alphabet>();
}
