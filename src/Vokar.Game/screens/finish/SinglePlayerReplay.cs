using System.Collections;
using Vokar.Contracts;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Starting another single-player game from an end-of-game panel: the entry fee is taken and the coming
/// game's win bonus stored, as the main menu does; when the coins do not reach, the no_coins alert offers
/// the store, loaded on top of the panel, which comes back when the store closes.
/// </summary>
public sealed class SinglePlayerReplay
{
    private readonly Component owner;
    private readonly GameObject? uI;
    private readonly Color color;
    private AlertSubscription? alert;
    private bool inStore;

    public SinglePlayerReplay(Component owner, GameObject? uI, Color color)
    {
        this.owner = owner;
        this.uI = uI;
        this.color = color;
    }

    /// <summary>True while the player is in the store opened from the panel.</summary>
    public bool isInStore => inStore;

    /// <summary>The single-player entry fee now (absolute value of "entry_single").</summary>
    public static int EntryFee() => FinishExit.RemoteInt(Tuning.EntrySingle);

    /// <summary>
    /// Takes the entry fee and stores the coming game's win bonus when the player has the coins; returns
    /// whether it did. Nothing is spent otherwise.
    /// </summary>
    public bool TryPayEntry(int fee)
    {
        var player = PlayerDataManager.Instance;
        if (player == null)
        {
            Log.Warning("SinglePlayerReplay: no player record; the entry fee cannot be paid.");
            return false;
        }
        return player.TryPayEntry(fee, FinishExit.RemoteInt(Tuning.BonusSingle));
    }

    /// <summary>Raises the no_coins alert for a fee; its action opens the store, its close leaves the panel as it is.</summary>
    public void ShowNoCoins(AlertManager? alertManager, int fee)
    {
        if (alertManager == null)
        {
            Log.Warning("SinglePlayerReplay: not enough coins and no alert panel to say so.");
            return;
        }
        alert?.Cancel();
        alert = AlertSubscription.Once(AlertManager_OnClose, AlertManager_OnAction);
        alertManager.Show(null,
            GameTexts.Get("alert_no_coins_title"),
            GameTexts.Get("alert_no_coins_subtitle"),
            string.Format("{0} {1} {2}", GameTexts.Get("alert_no_coins_desc_entry_0"), fee, GameTexts.Get("alert_no_coins_desc_entry_1_single")),
            GameTexts.Get("alert_no_coins_action"));
    }

    /// <summary>Drops a pending alert or store subscription (the panel is going away).</summary>
    public void Cancel()
    {
        alert?.Cancel();
        alert = null;
        if (inStore) StoreManager.OnClose -= StoreManager_OnClose;
        inStore = false;
    }

    private void AlertManager_OnClose() => alert = null;

    private void AlertManager_OnAction()
    {
        alert = null;
        var runtime = owner.gameObject.runtime;
        if (!runtime.scenes.IsRegistered(Consts.Scene_Store))
        {
            Log.Warning("SinglePlayerReplay: there is no store scene; the panel stays.");
            return;
        }
        runtime.prefs.SetInt(Consts.PLayerPrefs_Store, 1);
        runtime.prefs.Save();
        inStore = true;
        owner.StartRoutine(OpeningStore(runtime));
    }

    private IEnumerator OpeningStore(Runtime runtime)
    {
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        StoreManager.OnClose += StoreManager_OnClose;
        runtime.scenes.LoadAdditive(Consts.Scene_Store);
    }

    private void StoreManager_OnClose()
    {
        StoreManager.OnClose -= StoreManager_OnClose;
        inStore = false;
        if (owner.destroyed || uI == null) return;
        owner.StartRoutine(ScreenTransitions.Showing(uI, color));
    }
}
