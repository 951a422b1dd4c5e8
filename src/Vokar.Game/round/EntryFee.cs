using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The entry fee of the game being entered, kept in the preferences from the moment it is paid until the
/// game's first board shows. A game that ends before that (no content, a board that cannot be built) gives
/// it back, so a player never pays for a game that never started.
/// </summary>
public static class EntryFee
{
    /// <summary>Coins paid for the game being entered; absent once its first board has shown.</summary>
    public const string PLayerPrefs_EntryPaid = "PLAYERPREFS_ENTRYPAID";

    /// <summary>Notes the fee just paid (the caller saves the preferences).</summary>
    public static void Paid(Runtime runtime, int fee) => runtime.prefs.SetInt(PLayerPrefs_EntryPaid, Math.Max(0, fee));

    /// <summary>The first board is showing: the fee is spent.</summary>
    public static void Spent(Runtime runtime)
    {
        if (!runtime.prefs.HasKey(PLayerPrefs_EntryPaid)) return;
        runtime.prefs.DeleteKey(PLayerPrefs_EntryPaid);
        runtime.prefs.SaveSoon();
    }

    /// <summary>The game could not start: pays the fee back to the player; returns the coins refunded.</summary>
    public static int Refund(Runtime runtime)
    {
        var fee = runtime.prefs.GetInt(PLayerPrefs_EntryPaid, 0);
        if (!runtime.prefs.HasKey(PLayerPrefs_EntryPaid)) return 0;
        runtime.prefs.DeleteKey(PLayerPrefs_EntryPaid);
        var player = PlayerDataManager.Instance;
        if (fee > 0 && player != null)
        {
            player.AddCoins(fee);
            Log.Info($"EntryFee: the game could not start; {fee} coins of entry are given back.");
        }
        // The coins and the cleared fee reach the disk together (the record is written at the end of the frame).
        if (player == null) runtime.prefs.SaveSoon();
        return fee;
    }
}
