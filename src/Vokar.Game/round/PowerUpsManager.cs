using System.Collections;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The single-player power-ups: the hint and the elimination act on the board, extra time on the turn timer,
/// each paid for from the player's stock. A power-up with nothing to act on costs nothing and says so in an
/// alert; one the player has none of offers the store, during whose visit the timer stays paused. Keep this
/// component outside the screen root <see cref="uI"/>, which it switches off while the store is up.
/// </summary>
public class PowerUpsManager : Component
{
    public const int Hint = 0;
    public const int Elimination = 1;
    public const int ExtraTime = 2;

    public TapsManagerVokar? tapsManagerVokar;
    public Timer? timer;
    public AlertManager? alertManager;
    public Text?[] textPowerUps = Array.Empty<Text?>();
    public int turnTimeInSeconds = 120;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public int used_power_ups_hints;
    public int used_power_ups_elimination;
    public int used_power_ups_extra_time;

    /// <summary>Plays the sound of a power-up that took effect.</summary>
    public SFXHandler? sFXHandler;

    /// <summary>True from leaving for the store until coming back.</summary>
    public bool isInStore { get; private set; }

    /// <summary>Uses power-up <paramref name="key"/> (0 hint, 1 elimination, 2 extra time); other keys do nothing.</summary>
    public void UsePowerUp(int key)
    {
        if (key is < Hint or > ExtraTime) return;
        var player = PlayerDataManager.Instance;
        if (player == null || player.GetPowerUp(key) <= 0)
        {
            timer?.Pause(true);
            ShowAlert(AlertTexts.NoPowerups, NoPowerUps_OnClose, NoPowerUps_OnAction);
            return;
        }
        switch (key)
        {
            case ExtraTime:
                timer?.AddExtraTime(turnTimeInSeconds, true);
                used_power_ups_extra_time++;
                Spend(player, key);
                sFXHandler?.Play("powerup");
                break;
            case Elimination:
                if (tapsManagerVokar != null && tapsManagerVokar.EliminateWrongChoices())
                {
                    used_power_ups_elimination++;
                    Spend(player, key);
                    sFXHandler?.Play("eliminate");
                }
                else
                {
                    timer?.Pause(true);
                    ShowAlert(AlertTexts.AllEliminated, Nothing_OnClose, Nothing_OnAction);
                }
                break;
            default:
                if (tapsManagerVokar != null && tapsManagerVokar.HighlightCorrectChoice())
                {
                    used_power_ups_hints++;
                    Spend(player, key);
                    sFXHandler?.Play("powerup");
                }
                else
                {
                    timer?.Pause(true);
                    ShowAlert(AlertTexts.NoHint, Nothing_OnClose, Nothing_OnAction);
                }
                break;
        }
    }

    /// <summary>Shows the player's count of each power-up on its label.</summary>
    public void UpdatePowerUps()
    {
        var player = PlayerDataManager.Instance;
        for (var k = 0; k < textPowerUps.Length; k++)
        {
            var label = textPowerUps[k];
            if (label != null) label.text = string.Format("{0}", player?.GetPowerUp(k) ?? 0);
        }
    }

    private void Spend(PlayerDataManager player, int key)
    {
        player.AddPowerUp(key, -1);
        UpdatePowerUps();
    }

    private void ShowAlert(string topic, AlertManager.Close onClose, AlertManager.Action onAction)
    {
        AlertManager.OnClose += onClose;
        AlertManager.OnAction += onAction;
        if (alertManager != null)
        {
            var texts = AlertTexts.Of(SharedData.Instance?.localizedTexts, topic);
            alertManager.Show(null, texts.title, texts.subtitle, texts.desc, texts.action);
            return;
        }
        Log.Error($"PowerUpsManager: no alert panel for {topic}; the turn goes on.");
        onClose();
    }

    private void Unsubscribe(AlertManager.Close onClose, AlertManager.Action onAction)
    {
        AlertManager.OnClose -= onClose;
        AlertManager.OnAction -= onAction;
    }

    private void NoPowerUps_OnClose()
    {
        Unsubscribe(NoPowerUps_OnClose, NoPowerUps_OnAction);
        timer?.Pause(false);
    }

    private void NoPowerUps_OnAction()
    {
        Unsubscribe(NoPowerUps_OnClose, NoPowerUps_OnAction);
        StartRoutine(VisitingStore());
    }

    private void Nothing_OnClose()
    {
        Unsubscribe(Nothing_OnClose, Nothing_OnAction);
        timer?.Pause(false);
    }

    private void Nothing_OnAction()
    {
        Unsubscribe(Nothing_OnClose, Nothing_OnAction);
        timer?.Pause(false);
    }

    /// <summary>Opens the store on its power-up page on top of this screen, the screen hidden meanwhile.</summary>
    private IEnumerator VisitingStore()
    {
        isInStore = true;
        runtime.prefs.SetInt(Consts.PLayerPrefs_Store, 0);
        runtime.prefs.SaveSoon();
        if (uI != null) yield return ScreenTransitions.Hiding(uI, color);
        StoreManager.OnClose += StoreManager_OnClose;
        if (!runtime.scenes.IsRegistered(Consts.Scene_Store))
        {
            // Without a store the player would be left on a hidden, paused screen.
            Log.Error($"PowerUpsManager: there is no scene \"{Consts.Scene_Store}\"; back to the game.");
            StoreManager_OnClose();
            yield break;
        }
        runtime.scenes.LoadAdditive(Consts.Scene_Store);
    }

    private void StoreManager_OnClose()
    {
        StoreManager.OnClose -= StoreManager_OnClose;
        StartRoutine(ComingBack());
    }

    private IEnumerator ComingBack()
    {
        if (uI != null) yield return ScreenTransitions.Showing(uI, color);
        UpdatePowerUps();
        isInStore = false;
        timer?.Pause(false);
    }
}
