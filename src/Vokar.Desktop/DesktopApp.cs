using System.Diagnostics;
using Vokar.Desktop.Screens;
using Vokar.Engine;
using Vokar.Engine.Raylib;
using Vokar.Engine.UI;

namespace Vokar.Desktop;

/// <summary>Wires the engine, the profile's data and the window together and runs the game.</summary>
public static class DesktopApp
{
    public const int Normal = 0;
    public const int Failed = 1;
    public const int NoDisplay = 3;

    // The fixed step of headless runs.
    private const float HeadlessStep = 1f / 60f;

    /// <summary>Runs the program with parsed options and returns its exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        if (!options.headless && !RaylibHost.CanOpenWindow())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return NoDisplay;
        }

        var root = DataPaths.Root(options.dataDir);
        var profileDir = DataPaths.Profile(root, options.profile);
        Directory.CreateDirectory(profileDir);
        var log = new Logger { minimumLevel = options.logLevel };
        log.AddSink(new ConsoleLogSink());
        log.AddSink(new FileLogSink(Path.Combine(profileDir, "logs", "vokar.log")));
        var clock = options.headless ? new ManualClock() : (IClock)new SystemClock();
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

        RegisterScenes(runtime);
        var first = options.gallery ? DevGallery.SceneName : options.scene ?? StartScreen.SceneName;
        if (!runtime.scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"No scene named '{first}'.");
            return DesktopCommandLine.BadOptions;
        }
        runtime.scenes.LoadNow(first);
        if (options.cover is { } cover) ScreenCover.Apply(runtime, cover, options.coverCutoff);

        var probe = options.audioProbe && runtime.GetSystem<Vokar.Engine.Audio.IAudioOutput>() == null
            ? runtime.AddSystem(new AudioProbe())
            : null;
        FrameBudget? budget = null;
        if (options.frames != null || options.screenshot != null)
        {
            budget = runtime.AddSystem(new FrameBudget(runtime, options.frames ?? 30, options.screenshot));
        }
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            runtime.dispatcher.Post(runtime.Quit);
        };

        var stats = options.headless ? RunHeadless(runtime, (ManualClock)clock, options.stats) : RunWindow(runtime, options, profileDir);
        if (options.stats && stats != null) Console.WriteLine(stats.Summary());
        if (probe != null) log.Info($"Audio probe: {probe.framesRead} sample frames streamed.");
        log.Info("Vokar stopped.");
        return budget is { succeeded: false } ? Failed : Normal;
    }

    /// <summary>Every scene the desktop program can open, by name.</summary>
    public static void RegisterScenes(Runtime runtime)
    {
        runtime.scenes.Register(StartScreen.SceneName, StartScreen.Build);
        runtime.scenes.Register(DevGallery.SceneName, DevGallery.Build);
        runtime.scenes.Register(DevShell.SceneName, DevShell.Build);
    }

    private static FrameStats? RunWindow(Runtime runtime, DesktopOptions options, string profileDir)
    {
        using var host = new RaylibHost(runtime, new RaylibHostOptions
        {
            windowWidth = options.windowWidth,
            windowHeight = options.windowHeight,
            targetFps = options.uncapped ? 0 : 60,
            screenshotFolder = Path.Combine(profileDir, "screenshots"),
            recordStats = options.stats,
            verboseNativeLog = options.logLevel == LogLevel.Debug,
        });
        host.Run();
        return host.stats;
    }

    private static FrameStats RunHeadless(Runtime runtime, ManualClock clock, bool recordStats)
    {
        var stats = new FrameStats();
        var drawList = new DrawList();
        var watch = Stopwatch.StartNew();
        while (!runtime.quitRequested)
        {
            var start = watch.Elapsed.TotalMilliseconds;
            clock.Advance(HeadlessStep);
            runtime.Step(HeadlessStep);
            // The draw list is built as a window would, so a graphic that fails to draw fails here too.
            UIRenderer.Build(runtime, drawList);
            if (recordStats)
            {
                var ms = watch.Elapsed.TotalMilliseconds - start;
                stats.Add(ms, ms, 0);
            }
        }
        return stats;
    }
}
