/*
 * Runs the splash scene on a simulated clock and checks when it asks for the main menu, what it
 * sends to analytics, and how it behaves when content never arrives. Start writes a temporary
 * content folder, creates the game over it, then registers and loads a scene built by
 * SplashScene.Build with its settings overridden. Each test then runs the host until a menu load
 * or an alert shows up and compares Now with the expected number of seconds. Start assigns game,
 * so it has to come before Now, and Dispose relies on it too.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Services.Settings;

namespace Vokar.Game.Tests.Screens;

public sealed class SplashTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each one its own folder
    /// and no records leak from one test to the next.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "vokar-splash-" + Guid.NewGuid().ToString("N"));
    private ScreensGame game = null!;

    public void Dispose()
    {
        // The game is configured to use this folder as its content database, so it is shut down
        // before the folder is deleted.
        game.Dispose();
        if (Directory.Exists(content)) Directory.Delete(content, true);
    }

    /// <summary>
    /// Builds one JSON record with a single item in each of five categories. With
    /// minRecordsPerCategory set to 1 this is exactly the five records the progress test expects.
    /// </summary>
    private static string Record(string letter) =>
        $"{{\"letter\":\"{letter}\",\"id\":1,\"order\":1,\"parentId\":0," + string.Join(",",
            new[] { "names", "plants", "animals", "places", "things" }.Select(c => $"\"{c}\":[{{\"uniqueKey\":\"{c}\",\"title\":\"{letter}x\",\"url\":\"p.png\"}}]")) + "}";

    /// <summary>
    /// The splash over a one-letter alphabet "A" whose content folder holds <paramref name="records"/> records,
    /// with the progress face and a short time limit when <paramref name="useProgress"/> is set.
    /// </summary>
    private SplashManager Start(bool useProgress, int records, int maxLoadPeriod = 4)
    {
        Directory.CreateDirectory(Path.Combine(content, "alphabets"));
        // The file name has to match the alphabet path "alphabets/T" set below. With zero records
        // the folder stays empty, which is how the tests model content that never arrives.
        if (records > 0) File.WriteAllText(Path.Combine(content, "alphabets", "T.json"), "{\"-a\":" + Record("A") + "}");
        game = new ScreensGame(new GameSettings { contentDatabase = content });
        game.Stub(Consts.Scene_Menu_Main);
        SplashManager? splash = null;
        // The overrides sit inside the builder, after SplashScene.Build, so they are in place
        // before the scene runs its first frame. The builder also captures the manager that Start
        // returns, which is why the scene has to be loaded before the return.
        game.runtime.scenes.Register("Splash Under Test", scene =>
        {
            SplashScene.Build(scene);
            foreach (var root in scene.rootObjects)
            {
                if (root.GetComponent<SharedData>() is { } shared) shared.alphabets = new[] { new Alphabet { name = "T", path = "alphabets/T", letters = new[] { 'A' } } };
                if (root.GetComponent<RemoteDataManager>() is { } remote) remote.minRecordsPerCategory = 1;
                if (root.GetComponent<SplashManager>() is { } s) splash = s;
            }
            splash!.useProgress = useProgress;
            splash.maxLoadPeriod = maxLoadPeriod;
        });
        game.runtime.scenes.LoadNow("Splash Under Test");
        return splash!;
    }

    private float Now => game.runtime.time.timeSinceStart;

    [Fact]
    public void SlidingFaceLoadsTheMenuOnceTheListenersAreAttachedWhetherOrNotContentArrived()
    {
        Start(useProgress: false, records: 0);
        game.host.RunUntil(() => game.loads.Contains(Consts.Scene_Menu_Main), 600);
        // One alphabet attached after 0.5 s, then the half-second pause before the menu.
        Assert.InRange(Now, 1.0f, 1.2f);
        // The measured time varies slightly, so it is replaced by a fixed text. The number, order
        // and remaining text of the events are still compared exactly.
        Assert.Equal(new[] { "splash_loading attempts=1", "splash_loading time=0.00", "splash_loading state=success" },
            game.analytics.events.Select(e => e.StartsWith("splash_loading time=") ? "splash_loading time=0.00" : e));
        Assert.False(game.host.platform.screenSleepAllowed);
    }

    [Fact]
    public void ProgressFaceWaitsForTheSimulatedStepsEvenWhenContentIsCompleteAtOnce()
    {
        var splash = Start(useProgress: true, records: 1, maxLoadPeriod: 8);
        Assert.True(game.host.RunUntil(() => game.loads.Contains(Consts.Scene_Menu_Main), 1200) > 0);
        // Five required records: five simulated steps of 8 x 0.25 / 5 s fill the other half of the bar in 2 s.
        Assert.Equal(5, splash.requiredRemoteRecords);
        // The 0.5 s start-up plus five steps of 0.4 s gives 2.5 s. Complete content alone would
        // have finished much sooner, so the lower bound proves the simulated half is waited for.
        Assert.InRange(Now, 2.5f, 2.7f);
        Assert.Contains("splash_loading state=success", game.analytics.events);
    }

    [Fact]
    public void TimeOutShowsTheConnectionAlertRetryStartsAFreshAttemptAndCloseLogsTheFailureAndQuits()
    {
        var splash = Start(useProgress: true, records: 0, maxLoadPeriod: 4);
        var alert = splash.alertManager!;
        game.host.RunUntil(alert.IsShown, 600);
        Assert.InRange(Now, 4.5f, 4.7f); // ready at 0.5 s, then the 4 s limit
        Assert.Equal("No connection", alert.textTitle!.text);
        Assert.Equal("Try again", alert.textAction!.text);
        Assert.Equal(1, splash.attempts);

        // textAction is only the caption; the clickable object is its parent.
        game.host.Click(alert.textAction.transform.parent!.gameObject);
        Assert.False(alert.IsShown());
        game.host.RunUntil(alert.IsShown, 600);
        // The retry adds one more 4 s limit to the first alert at 4.5 s, giving 8.5 s, so the 0.5
        // s start-up is not repeated. totalLoadTime sums the two attempts, 4 + 4 = 8 s, and leaves
        // the start-up out.
        Assert.InRange(Now, 8.5f, 8.8f);
        Assert.Equal(2, splash.attempts);
        Assert.InRange(splash.totalLoadTime, 7.9f, 8.2f);
        // Nothing is logged while the player can still retry; the three events come only when the
        // alert is closed.
        Assert.Empty(game.analytics.events);

        game.host.Click(game.Object("Splash/Alert/UI/Card/Close"));
        Assert.Equal("splash_loading attempts=2", game.analytics.events[0]);
        Assert.StartsWith("splash_loading time=8.0", game.analytics.events[1]);
        Assert.Equal("splash_loading state=failure", game.analytics.events[2]);
        Assert.True(game.runtime.quitRequested);
        Assert.DoesNotContain(Consts.Scene_Menu_Main, game.loads);
    }
}
