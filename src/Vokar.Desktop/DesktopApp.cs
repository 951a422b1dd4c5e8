/*
 * Takes the parsed options through one whole run, from the display check to the exit code. Run
 * prepares the profile folder, log and lock, builds the runtime, installs the game's services,
 * loads the first scene and adds the requested test systems. It then hands over to one of two
 * loops: TryRunWindow opens a real window, while RunHeadless steps a manual clock with no window.
 * Both give back frame figures for PrintStats. The order matters, since later steps look up
 * systems and scenes that earlier ones registered. The bare board benchmark in RunFloor branches
 * off before any profile is touched.
 */
using System.Diagnostics;
using Quillmaren.Games.Vokar;
using Vokar.Desktop.Screens;
using Vokar.Engine;
using Vokar.Engine.Raylib;
using Vokar.Engine.UI;
using Vokar.Services.Online;
using Vokar.Services.Rooms;
using Vokar.Services.Settings;

namespace Vokar.Desktop;

/// <summary>Wires the engine, the profile's data and the window together and runs the game.</summary>
public static class DesktopApp
{
    public const int Normal = 0;
    /// <summary>
    /// Returned when the tour's steps can't be read, or when a frame budget or tour ends without
    /// success.
    /// </summary>
    public const int Failed = 1;
    /// <summary>
    /// Returned when the display check fails up front, and also when opening the window fails
    /// later.
    /// </summary>
    public const int NoDisplay = 3;
    public const int ProfileInUse = 4;

    /// <summary>Name of the lock file a running instance holds in its profile folder.</summary>
    public const string LockFileName = "vokar.lock";

    // The fixed step of headless runs.
    private const float HeadlessStep = 1f / 60f;

    /// <summary>Runs the program with parsed options and returns its exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        // Comes before any folder or log is made, so a run that can't show a window leaves nothing
        // behind. Headless runs skip it because they open no window.
        if (!options.headless && !RaylibHost.CanOpenWindow())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return NoDisplay;
        }

        // Returns before the profile folder, log and lock exist, so this benchmark can run beside
        // a game that holds the profile.
        if (options.benchFloor) return RunFloor(options);

        var root = DataPaths.Root(options.dataDir);
        var profileDir = DataPaths.Profile(root, options.profile);
        var log = new Logger { minimumLevel = options.logLevel };
        log.AddSink(new ConsoleLogSink());
        try
        {
            // The folder must exist before the file sink and the lock file are placed in it. Until
            // the file sink is added the log goes to the console only, and a failure here ends the
            // run before anything is locked.
            Directory.CreateDirectory(profileDir);
            log.AddSink(new FileLogSink(Path.Combine(profileDir, "logs", "vokar.log")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{profileDir}': {e.Message}");
            log.Dispose();
            return DesktopCommandLine.BadOptions;
        }
        // One running instance per profile: two would each write the preferences over the other's. The lock
        // goes with the process, so a killed instance never leaves its profile locked.
        using var profileLock = LockProfile(profileDir);
        if (profileLock == null)
        {
            Console.Error.WriteLine($"The profile '{options.profile}' is in use by another running Vokar ({profileDir}); use --profile NAME to play as another player.");
            log.Dispose();
            return ProfileInUse;
        }
        // A window game compiles its code on a spare core while the splash shows, so no frame waits for the
        // JIT later; a headless run keeps every core to itself.
        if (!options.headless)
        {
            CodeWarmup.Start(new[] { typeof(VokarGame).Assembly, typeof(ServerSocialService).Assembly, typeof(Runtime).Assembly }, log);
        }
        // In a headless run time moves only when RunHeadless advances it, so game time depends on
        // the number of steps and not on the machine's speed.
        var clock = options.headless ? new ManualClock() : (IClock)new SystemClock();
        // Declared after the profile lock and so disposed before it: the lock is still held while
        // the services and the runtime shut down, and no second instance can enter the profile in
        // between.
        using var runtime = new Runtime(new RuntimeOptions
        {
            clock = clock,
            log = log,
            prefs = new PreferenceStore(Path.Combine(profileDir, "prefs.json"), log),
            platform = new DesktopPlatform(log),
            dataPath = profileDir,
            profile = options.profile,
        });
        log.Info($"Vokar starting: profile '{options.profile}' in {profileDir}.");

        // A path from the options wins. The default file lies in the data root and not in the
        // profile folder, so the profiles under one root share their settings.
        var settings = GameSettings.Load(options.settingsPath ?? Path.Combine(root, SettingsFileName), log);
        var adDisplay = options.headless ? null : new Orvandel.AdManagement.HouseAdDisplay(runtime);
        // The option beats the settings file; when both are blank the game keeps its embedded hub.
        var serverUrl = options.server ?? settings.serverUrl;
        if (!string.IsNullOrWhiteSpace(serverUrl))
        {
            if (!DesktopCommandLine.IsServerAddress(serverUrl))
            {
                Console.Error.WriteLine($"The settings' serverUrl is not an http:// or https:// address: '{serverUrl}'.");
                return DesktopCommandLine.BadOptions;
            }
            // The game finds this hub in place of the embedded one; the embedded one is its fallback.
            var embedded = VokarGame.CreateHub(runtime, settings, adDisplay);
            // Added before VokarGame.Install is called below, since that is where the game's
            // services are put together.
            runtime.AddSystem(OnlineServices.CreateHub(runtime, embedded, new Uri(serverUrl), TimeSpan.FromSeconds(settings.downloadTimeoutSeconds)));
        }
        using var services = VokarGame.Install(runtime, settings, adDisplay);
        // Online play meets other players on an in-process room server unless something else was wired; its
        // clock is the program's, so headless runs stay on their manual time.
        services.rooms ??= new EmbeddedRoomService(new EmbeddedRoomServer(() => (long)(clock.Now * 1000)), runtime);
        // Set before the first scene is built, so that scene's texts can already use the language.
        if (options.language != null) VokarGame.PresetLanguage(runtime, options.language);
        RegisterScenes(runtime);
        // The gallery option wins over a named scene, and the splash is used when neither is
        // given. The name is looked up only after both the game's scenes and the development
        // scenes are registered.
        var first = options.gallery ? WidgetGallery.SceneName : options.scene ?? VokarGame.SplashSceneName;
        if (!runtime.scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"No scene named '{first}'.");
            return DesktopCommandLine.BadOptions;
        }
        log.Debug($"Boot: services and fonts ready at {Program.SinceMain.ElapsedMilliseconds} ms from Main.");
        runtime.scenes.LoadNow(first);
        log.Debug($"Boot: scene '{first}' built at {Program.SinceMain.ElapsedMilliseconds} ms from Main.");
        if (options.cover is { } cover) ScreenCover.Apply(runtime, cover, options.coverCutoff);

        // Added only when nothing else has registered as the audio output, so the probe does not
        // compete with a real mixer. In that case it stays null and no count is logged at the end.
        var probe = options.audioProbe && runtime.GetSystem<Vokar.Engine.Audio.IAudioOutput>() == null
            ? runtime.AddSystem(new AudioProbe())
            : null;
        if (options.benchLaunch) runtime.AddSystem(new LaunchBench(runtime, Program.SinceMain));
        ScreenTour? tour = null;
        if (options.tourPath != null)
        {
            // Null means the steps could not be read; the run then fails here, before a window
            // opens.
            var steps = ScreenTour.Read(options.tourPath, log);
            if (steps == null) return Failed;
            var folder = options.tourOutput ?? Path.Combine(profileDir, "screenshots");
            Directory.CreateDirectory(folder);
            tour = runtime.AddSystem(new ScreenTour(runtime, steps, folder));
        }
        FrameBudget? budget = null;
        // Either option alone sets a budget: a screenshot without a frame count gets 30 frames.
        if (options.frames != null || options.screenshot != null)
        {
            budget = runtime.AddSystem(new FrameBudget(runtime, options.frames ?? 30, options.screenshot));
        }
        // Cancelling the default action keeps the process alive. The handler runs on another
        // thread, so the quit is posted to the runtime's dispatcher; the loop then ends normally,
        // the figures are printed and the using declarations dispose everything.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            runtime.dispatcher.Post(runtime.Quit);
        };

        FrameStats? stats;
        HeadlessPointer? pointer = null;
        // Without a window there is no host to click on, so the tour clicks through a pointer that
        // feeds the runtime's input, and its screenshots are skipped. A window run connects the
        // tour in TryRunWindow, once the host exists.
        if (options.headless && tour != null)
        {
            pointer = new HeadlessPointer(runtime.input);
            tour.click = pointer.Click;
            tour.skipShots = true;
        }
        // The cast holds because the clock was made a ManualClock under this same option.
        if (options.headless) stats = RunHeadless(runtime, (ManualClock)clock, options.stats, pointer);
        else if (!TryRunWindow(runtime, options, profileDir, tour, out stats)) return NoDisplay;
        // Both conditions are needed: a headless run returns a FrameStats object even when nothing
        // was recorded into it.
        if (options.stats && stats != null)
        {
            PrintStats(stats);
            if (runtime.GetSystem<Vokar.Engine.Text.FontRegistry>() is { } fonts)
            {
                Console.WriteLine(FormattableString.Invariant(
                    $"glyphs  {fonts.atlas.glyphCount} in {fonts.atlas.pages.Count} atlas pages of {fonts.atlas.pageSize} px"));
            }
        }
        if (probe != null) log.Info($"Audio probe: {probe.framesRead} sample frames streamed.");
        log.Info("Vokar stopped.");
        // A budget or tour that was not asked for is null, matches neither pattern and so counts
        // as success.
        return budget is { succeeded: false } || tour is { succeeded: false } ? Failed : Normal;
    }

    /// <summary>
    /// Opens the lock file with no sharing, so a second instance's open throws an IOException and
    /// gets null. The caller must keep the returned stream open for the whole run, since closing it
    /// gives up the lock. The file itself may stay behind: a leftover one is simply opened again.
    /// </summary>
    private static FileStream? LockProfile(string profileDir)
    {
        try
        {
            var stream = new FileStream(Path.Combine(profileDir, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Clears the previous process id first; writing 678 over 12345 would otherwise leave
            // 67845.
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            stream.Write(pid);
            // Pushes the id out to the file now, as the stream stays open until the program ends.
            stream.Flush();
            return stream;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void PrintStats(FrameStats stats)
    {
        Console.WriteLine(stats.Summary());
        // Benchmark runs may ask for every frame's figures as well.
        if (Environment.GetEnvironmentVariable("VOKAR_STATS_CSV") is { Length: > 0 } csv)
        {
            // The CSV is an extra: if it can't be written, the error is printed, the memory and
            // CPU lines still follow and the exit code does not change.
            try
            {
                using var writer = new StreamWriter(csv);
                stats.WriteCsv(writer);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Frame figures not written to {csv}: {e.Message}");
            }
        }
        // Processor time covers the whole life of the process, start-up included. With 12 s of it
        // over 600 recorded frames, the line below shows 20.000 ms per frame; with no frame
        // recorded the divisor is 1, which avoids a division by zero.
        using var process = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine(FormattableString.Invariant(
            $"memory  peak resident {process.PeakWorkingSet64 / 1048576.0:F0} MB, resident now {process.WorkingSet64 / 1048576.0:F0} MB, managed heap {gc.HeapSizeBytes / 1048576.0:F0} MB (committed {gc.TotalCommittedBytes / 1048576.0:F0} MB)"));
        // Every thread's CPU (audio, decoding, the GL driver's), per recorded frame, so two runs of unequal length compare.
        Console.WriteLine(FormattableString.Invariant(
            $"cpu     {process.TotalProcessorTime.TotalMilliseconds / Math.Max(1, stats.count):F3} ms per frame (all threads, {process.TotalProcessorTime.TotalSeconds:F2} s in all)"));
    }

    // The bare-Raylib board: what the game's board frame is measured against (tools/board-floor-bench.sh).
    private static int RunFloor(DesktopOptions options)
    {
        var folder = GameAssets.Resolve("pictures");
        // Sorted before the cut, so runs over the same folder take the same 75 pictures. A missing
        // folder gives an empty list, and a missing font below is passed as null.
        var pictures = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.png").Order().Take(75).ToList() : [];
        var font = GameAssets.Resolve("fonts", "DejaVuSans.ttf");
        // The defaults match a window game's frame cap: 600 frames at 60 a second last about 10 s,
        // and uncapped passes 0.
        var floor = new BoardFloor(new RaylibHostOptions
        {
            windowWidth = options.windowWidth,
            windowHeight = options.windowHeight,
            targetFps = options.uncapped ? 0 : 60,
            fullResolutionTarget = options.fullResolution,
        }, pictures, File.Exists(font) ? font : null, options.frames ?? 600);
        try
        {
            // An InvalidOperationException from here is reported as a missing display, just as
            // TryRunWindow's failed open is.
            floor.Run();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return NoDisplay;
        }
        if (options.stats) PrintStats(floor.stats);
        return Normal;
    }

    /// <summary>Name of the game settings file in the data folder.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>The development scenes the desktop program adds to the game's own, by name.</summary>
    public static void RegisterScenes(Runtime runtime)
    {
        // Each name is paired with a build method that runs only when the scene is loaded, so
        // registering them all costs little. A name must be registered here or by the game before
        // the scene option can select it.
        runtime.scenes.Register(StartScreen.SceneName, StartScreen.Build);
        runtime.scenes.Register(DevGallery.SceneName, DevGallery.Build);
        WidgetGallery.Register(runtime);
        runtime.scenes.Register(StressScreen.SceneName, StressScreen.Build);
        runtime.scenes.Register(Quillmaren.Games.Vokar.TransitionsDemoScene.SceneName, Quillmaren.Games.Vokar.TransitionsDemoScene.Build);
        Quillmaren.Games.Vokar.Dev.RoundPiecesScene.Register(runtime);
        runtime.scenes.Register(DevShell.SceneName, DevShell.Build);
        Quillmaren.Games.Vokar.Dev.BoardDevScene.Register(runtime);
        runtime.scenes.Register(Quillmaren.Games.Vokar.Dev.StoreDevScene.SceneName, Quillmaren.Games.Vokar.Dev.StoreDevScene.Build);
        runtime.scenes.Register(Quillmaren.Games.Vokar.Dev.SocialDevScene.SceneName, Quillmaren.Games.Vokar.Dev.SocialDevScene.Build);
        runtime.scenes.Register(Quillmaren.Games.Vokar.Dev.TutorialDevScene.SceneName, Quillmaren.Games.Vokar.Dev.TutorialDevScene.Build);
        runtime.scenes.Register(Quillmaren.Games.Vokar.Dev.FinishDevScene.SceneName, Quillmaren.Games.Vokar.Dev.FinishDevScene.Build);
    }

    /// <summary>
    /// False means the window could not be opened; the stats are then null and the caller returns
    /// NoDisplay. The host is disposed on return, so its stats object is taken out first for
    /// printing afterwards.
    /// </summary>
    private static bool TryRunWindow(Runtime runtime, DesktopOptions options, string profileDir, ScreenTour? tour, out FrameStats? stats)
    {
        stats = null;
        using var host = new RaylibHost(runtime, new RaylibHostOptions
        {
            windowWidth = options.windowWidth,
            windowHeight = options.windowHeight,
            targetFps = options.uncapped ? 0 : 60,
            screenshotFolder = Path.Combine(profileDir, "screenshots"),
            recordStats = options.stats,
            scriptedClicks = options.clicks,
            scriptedKeys = options.typing,
            verboseNativeLog = options.logLevel == LogLevel.Debug,
            fullResolutionTarget = options.fullResolution,
            // The game's screens fill a landscape window; the pixel fixtures of the window checks are drawn in
            // reference canvas units and keep the letterboxed reference canvas.
            growCanvasWithWindow = !options.gallery && options.scene != DevGallery.SceneName,
        });
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            runtime.log.Error(e.Message);
            return false;
        }
        runtime.log.Debug($"Boot: window open at {Program.SinceMain.ElapsedMilliseconds} ms from Main.");
        if (tour != null)
        {
            // Connected between Open and Run, so the tour's clicks and typing reach an open window
            // from the first frame on.
            tour.click = host.ClickAt;
            tour.type = host.TypeKeys;
        }
        host.Run();
        stats = host.stats;
        return true;
    }

    /// <summary>
    /// Runs frames back to back, with no wait between them, until something requests a quit. Each
    /// frame counts as a sixtieth of a second of game time, so 600 frames are 10 s of play however
    /// long they really take.
    /// </summary>
    private static FrameStats RunHeadless(Runtime runtime, ManualClock clock, bool recordStats, HeadlessPointer? pointer)
    {
        var stats = new FrameStats();
        // One list serves all the frames, which keeps a new list per frame out of the allocation
        // figures.
        var drawList = new DrawList();
        var watch = Stopwatch.StartNew();
        while (!runtime.quitRequested)
        {
            var start = watch.Elapsed.TotalMilliseconds;
            // Counts this thread's allocations only, so work on other threads does not show up in
            // the frame's figure.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            // Clock and pointer move before the step, so the frame already sees its own time and
            // input.
            clock.Advance(HeadlessStep);
            pointer?.BeforeFrame();
            runtime.Step(HeadlessStep);
            // The draw list is built as a window would, so a graphic that fails to draw fails here too.
            UIRenderer.Build(runtime, drawList);
            if (recordStats)
            {
                // Real time from the watch, not game time; it covers the step and the building of
                // the draw list.
                var ms = watch.Elapsed.TotalMilliseconds - start;
                stats.Add(ms, ms, 0, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            }
        }
        return stats;
    }
}
