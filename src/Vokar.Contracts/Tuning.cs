namespace Vokar.Contracts;

/// <summary>
/// Every tuning value of the game, in the order the defaults are registered. The game reads them through
/// one reader; the server serves the same keys and checks values against the same ranges.
/// </summary>
public static class Tuning
{
    /// <summary>Letter picker of single-player games: Flipper 1, Options 2, Spinner 3.</summary>
    public static readonly TuningValue PickerType = new("picker_type", 1, 1, 3);

    /// <summary>Seconds on the single-player turn timer.</summary>
    public static readonly TuningValue TimeSingle = new("time_single", 120, 1, 3600, absolute: true);

    /// <summary>Correct choices per category on a board (upper bound when randomized).</summary>
    public static readonly TuningValue CorrectChoicesPerCategory = new("correct_choices_per_category", 3, 1, 50, absolute: true);

    /// <summary>Choices in total per category on a board (upper bound when randomized).</summary>
    public static readonly TuningValue ChoicesPerCategory = new("choices_per_category", 15, 1, 50, absolute: true);

    /// <summary>Most wrong choices per category from any one other letter (upper bound when randomized).</summary>
    public static readonly TuningValue ChoicesPerLetter = new("choices_per_letter", 3, 1, 50, absolute: true);

    /// <summary>Draw the per-category counts at random.</summary>
    public static readonly TuningValue UseRandomizer = new("use_randomizer", 0, 0, 1, isSwitch: true);

    /// <summary>Seconds allowed for loading a board's pictures.</summary>
    public static readonly TuningValue LoadingPeriod = new("loading_period", 30, 1, 600, absolute: true);

    /// <summary>Picture loading: Sequential 1, Parallel 2.</summary>
    public static readonly TuningValue LoadingType = new("loading_type", 2, 1, 2);

    /// <summary>Score per correct choice in single player.</summary>
    public static readonly TuningValue ScorePerChoiceSingle = new("score_per_choice_single", 2, 0, 10_000, absolute: true);

    /// <summary>Single-player mode: Bot 1, Time 2.</summary>
    public static readonly TuningValue VersusModeSingle = new("versus_mode_single", 2, 1, 2);

    /// <summary>Most extra coins paid for time saved in a single-player game.</summary>
    public static readonly TuningValue ExtraCoins = new("extra_coins", 10, 0, 100_000, absolute: true);

    /// <summary>Wrong picks allowed (hearts) per single-player game.</summary>
    public static readonly TuningValue Trials = new("trials", 3, 0, 100, absolute: true);

    /// <summary>Seconds of random matchmaking.</summary>
    public static readonly TuningValue TimeMatchmaking = new("time_matchmaking", 30, 1, 600, absolute: true);

    /// <summary>Seconds on the multiplayer turn timer.</summary>
    public static readonly TuningValue TimeMultiplayer = new("time_multiplayer", 180, 1, 3600, absolute: true);

    /// <summary>Score per correct choice in multiplayer.</summary>
    public static readonly TuningValue ScorePerChoiceMultiplayer = new("score_per_choice_multiplayer", 5, 0, 10_000, absolute: true);

    /// <summary>Whether random matchmaking may fall back to a made-up opponent.</summary>
    public static readonly TuningValue UseFakeMatch = new("use_fake_match", 1, 0, 1, isSwitch: true);

    /// <summary>Seconds before the multiplayer screen shows it is waiting for a slow opponent.</summary>
    public static readonly TuningValue TimeWaiting = new("time_waiting", 5, 1, 600, absolute: true);

    /// <summary>Coins paid to enter a single-player game.</summary>
    public static readonly TuningValue EntrySingle = new("entry_single", 5, 0, 100_000, absolute: true);

    /// <summary>Win bonus of a single-player game.</summary>
    public static readonly TuningValue BonusSingle = new("bonus_single", 15, 0, 100_000, absolute: true);

    /// <summary>Coins paid to enter a random match.</summary>
    public static readonly TuningValue EntryMultiplayerRandom = new("entry_multiplayer_random", 10, 0, 100_000, absolute: true);

    /// <summary>Win bonus of a random match.</summary>
    public static readonly TuningValue BonusMultiplayerRandom = new("bonus_multiplayer_random", 30, 0, 100_000, absolute: true);

    /// <summary>Coins paid to enter a friend match.</summary>
    public static readonly TuningValue EntryMultiplayerFriend = new("entry_multiplayer_friend", 15, 0, 100_000, absolute: true);

    /// <summary>Win bonus of a friend match.</summary>
    public static readonly TuningValue BonusMultiplayerFriend = new("bonus_multiplayer_friend", 40, 0, 100_000, absolute: true);

    /// <summary>At most one interstitial every this many finished games (1: after each game).</summary>
    public static readonly TuningValue InterstitialEveryGames = new("interstitial_every_games", 2, 1, 1000, absolute: true);

    /// <summary>Seconds an online game keeps the seat of a player whose connection dropped (0: not at all).</summary>
    public static readonly TuningValue ReconnectSeconds = new("reconnect_seconds", 0, 0, 600, absolute: true);

    /// <summary>The whole table, in registration order.</summary>
    public static IReadOnlyList<TuningValue> All { get; } = new[]
    {
        PickerType, TimeSingle, CorrectChoicesPerCategory, ChoicesPerCategory, ChoicesPerLetter, UseRandomizer,
        LoadingPeriod, LoadingType, ScorePerChoiceSingle, VersusModeSingle, ExtraCoins, Trials, TimeMatchmaking,
        TimeMultiplayer, ScorePerChoiceMultiplayer, UseFakeMatch, TimeWaiting, EntrySingle, BonusSingle,
        EntryMultiplayerRandom, BonusMultiplayerRandom, EntryMultiplayerFriend, BonusMultiplayerFriend, InterstitialEveryGames, ReconnectSeconds,
    };

    /// <summary>The entry of a key, or null.</summary>
    public static TuningValue? Find(string key) => All.FirstOrDefault(t => t.key == key);
}
