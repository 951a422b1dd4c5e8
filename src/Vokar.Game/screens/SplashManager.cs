/*
 * Chains routines from start-up to the menu: WaitingForReady hands over to Loading, which polls
 * the loading state each frame and ends either in LoadingMenu or in the alert, whose action starts
 * Loading again. SimulatingProgress runs beside them and only moves processedFakeSteps, which
 * Loading adds to the real progress. The attempt count and the total time build up over retries
 * and are logged on success or when the player closes the alert.
 */
using System.Collections;
using Orvandel.Transitions;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The first screen: waits until the content listeners are attached and, within a time limit, for the
/// minimum content, on a loading overlay; then loads the main menu. A time-out raises the connection
/// alert, whose action retries and whose close quits the game.
/// </summary>
public class SplashManager : Component
{
    public LoadingManager? loadingManager;
    public AlertManager? alertManager;
    public GameObject? uI;
    public Color color = Color.Hex("#1B1F4B");
    public int maxLoadPeriod = 30;
    public bool useProgress;
    public int requiredRemoteRecords;
    public int attempts;
    public float totalLoadTime;
    public int processedFakeSteps;

    /// <summary>Icon of the connection alert (none: the alert shows without one).</summary>
    public Sprite? alertIconNoConnection;

    /// <summary>The background load of the menu once content is in, or null before.</summary>
    public SceneLoadOperation? menuLoad { get; private set; }

    protected override void Start()
    {
        runtime.platform.screenSleepAllowed = false;
        requiredRemoteRecords = RemoteDataManager.Instance?.GetMinRequiredRecords() ?? 0;
        if (useProgress)
        {
            // The bar's full value is twice the required count, one half for real records and one
            // for simulated steps: with 10 required, 4 loaded and 6 simulated give 10 of 20.
            loadingManager?.ShowProgress(2 * requiredRemoteRecords);
            StartRoutine(SimulatingProgress());
        }
        else loadingManager?.ShowLoop();
        if (ScreenTransitions.Enabled && uI != null)
        {
            // Covers in no time first, so that the next call has a cover to lift.
            TransitionManager.Instance!.TransitOut(null, color, 0f);
            TransitionManager.Instance.TransitIn(uI, color, ScreenTransitions.HalfDuration);
        }
        StartRoutine(WaitingForReady());
    }

    private IEnumerator WaitingForReady()
    {
        while (RemoteDataManager.Instance is not { isReady: true }) yield return null;
        StartRoutine(Loading());
    }

    // With no content required there is nothing to simulate: the bar is full from the start.
    private IEnumerator SimulatingProgress()
    {
        processedFakeSteps = 0;
        if (requiredRemoteRecords <= 0) yield break;
        // The simulated half takes a quarter of the time limit: 30 s and 10 records give 0.75 s a
        // step, 7.5 s in all. The check above also keeps the divisor from being zero.
        var step = new WaitForSeconds(maxLoadPeriod * 0.25f / requiredRemoteRecords);
        while (processedFakeSteps < requiredRemoteRecords)
        {
            yield return step;
            processedFakeSteps++;
        }
    }

    private IEnumerator Loading()
    {
        var start = runtime.time.timeSinceStart;
        var elapsed = 0f;
        if (attempts > 0 && !useProgress) loadingManager?.PauseLoop(false);
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            elapsed += runtime.time.deltaTime;
            var progress = RemoteDataManager.Instance?.CalculateProgress() ?? 0;
            if (useProgress) loadingManager?.ReportProgress(progress + processedFakeSteps);
            // Without a loading manager this counts as loaded, so the menu follows at once.
            var loading = loadingManager?.IsLoading() ?? false;
            if (!loading || elapsed >= maxLoadPeriod) break;
            yield return null;
        }
        attempts++;
        totalLoadTime += runtime.time.timeSinceStart - start;
        // The loop ends on success and on time-out alike; asking again tells them apart.
        if (loadingManager?.IsLoading() ?? false)
        {
            if (!useProgress) loadingManager?.PauseLoop(true);
            if (alertManager == null)
            {
                runtime.log.Error("SplashManager -> no alert panel for the connection error; retrying.");
                StartRoutine(Loading());
                yield break;
            }
            AlertSubscription.Once(AlertManager_OnClose, AlertManager_OnAction);
            alertManager.Show(alertIconNoConnection,
                GameTexts.Get("alert_connection_error_title"),
                GameTexts.Get("alert_connection_error_subtitle"),
                GameTexts.Get("alert_connection_error_desc"),
                GameTexts.Get("alert_connection_error_action"));
            yield break;
        }
        LogLoading("success");
        // Fills the bar even when simulated steps are still missing, and the half second lets it
        // be seen.
        loadingManager?.ReportProgress(2 * requiredRemoteRecords);
        yield return new WaitForSeconds(0.5f);
        yield return LoadingMenu();
    }

    private IEnumerator LoadingMenu()
    {
        menuLoad = runtime.scenes.LoadAsync(Consts.Scene_Menu_Main);
        // Activation is held back so that the overlay can hide first; the menu takes over only
        // after progress reaches 0.9 and any transition wait is done.
        menuLoad.allowSceneActivation = false;
        while (!menuLoad.isDone)
        {
            if (menuLoad.progress >= 0.9f)
            {
                loadingManager?.Hide();
                if (ScreenTransitions.Enabled) yield return new WaitForSeconds(ScreenTransitions.HalfDuration);
                menuLoad.allowSceneActivation = true;
                yield break;
            }
            yield return null;
        }
    }

    private void AlertManager_OnAction() => StartRoutine(Loading());

    private void AlertManager_OnClose()
    {
        LogLoading("failure");
        Utils.Quit();
    }

    private void LogLoading(string state)
    {
        // Both values cover all attempts: a time-out after 30 s and a retry of 5 s log 2 attempts
        // and about 35 s, without the time spent on the alert.
        Analytics.LogEvent("splash_loading", "attempts", attempts);
        Analytics.LogEvent("splash_loading", "time", totalLoadTime);
        Analytics.LogEvent("splash_loading", "state", state);
    }
}
