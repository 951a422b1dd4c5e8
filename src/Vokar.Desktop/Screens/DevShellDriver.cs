/*
 * Keeps the alert in a loop: Start shows it, closing it switches the language and shows it again,
 * and its action runs a timed loading sequence that ends by showing it once more.
 */
using System.Collections;
using Orvandel.Localization;
using Quillmaren.Games.Vokar;
using Vokar.Engine;

namespace Vokar.Desktop.Screens;

/// <summary>Raises the connection alert and reacts to its buttons for <see cref="DevShell"/>.</summary>
public class DevShellDriver : Component
{
    public AlertManager? alertManager;
    public LoadingManager? loadingManager;
    public LocalizedTextDataSet? texts;

    protected override void Start() => ShowAlert();

    private void ShowAlert()
    {
        // Subscribed again on each showing, and before Show, so both handlers are in place when
        // the panel appears.
        AlertSubscription.Once(AlertManager_OnClose, AlertManager_OnAction);
        var (title, subtitle, desc, action) = AlertTexts.Of(texts, AlertTexts.ConnectionError);
        alertManager?.Show(null, title, subtitle, desc, action);
    }

    private void AlertManager_OnClose()
    {
        var manager = LocalizationManager.Instance;
        // Any language but "ar" switches to "ar"; ShowAlert then looks its texts up again.
        manager?.Switch(manager.GetLocal() == "ar" ? "en" : "ar");
        ShowAlert();
    }

    private void AlertManager_OnAction() => StartRoutine(Loading());

    private IEnumerator Loading()
    {
        loadingManager?.ShowLoop();
        yield return new WaitForSeconds(2f);
        loadingManager?.ShowProgress(10);
        // Ten steps match the 10 given to ShowProgress, about 2.5 s in all; change both together.
        for (var i = 0; i < 10; i++)
        {
            yield return new WaitForSeconds(0.25f);
            loadingManager?.StepUp();
        }
        loadingManager?.Hide();
        ShowAlert();
    }
}
