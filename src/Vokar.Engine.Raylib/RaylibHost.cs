using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vokar.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>
/// The desktop window around a runtime. Each frame: poll input into canvas coordinates, step the runtime,
/// build the UI draw list, draw it into a render texture of the canvas's shape (at the letterboxed
/// viewport's pixel size, at most the canvas's own, so a software renderer fills no more pixels than the
/// window shows), then draw that texture letterboxed into the window (through the transition shader when the runtime has a screen material),
/// save requested screenshots and present. Every native resource it loads it unloads on close.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly Runtime runtime;
    private readonly RaylibHostOptions options;
    private readonly Vector2 referenceCanvas;
    private readonly DrawList drawList = new();
    private readonly Stopwatch watch = new();
    private RaylibInput input = new();
    private bool pointingHand;
    private XRawButtons? rawButtons;
    private TextureCache? textures;
    private DrawListRenderer? renderer;
    private TransitionShader? transition;
    private AudioStreamer? audio;
    private RaylibScreenCapture? capture;
    private InputScript? inputScript;
    private int frameNumber;
    private RenderTexture2D target;
    private Vector2 targetSize;
    private float targetScale = 1f;
    private bool open;
    private bool focused;
    private double lastFrameStart;
    private bool sceneLoadedThisFrame;

    /// <summary>A host for the runtime; nothing native happens until <see cref="Open"/> or <see cref="Run"/>.</summary>
    public RaylibHost(Runtime runtime, RaylibHostOptions? options = null)
    {
        this.runtime = runtime;
        this.options = options ?? new RaylibHostOptions();
        referenceCanvas = runtime.canvasSize;
    }

    /// <summary>Frame times recorded when <see cref="RaylibHostOptions.recordStats"/> is set.</summary>
    public FrameStats stats { get; } = new();

    /// <summary>The window's screenshot service (also registered on the runtime), once the window is open.</summary>
    public IScreenCapture? screenCapture => capture;

    /// <summary>The audio device wrapper, once the window is open.</summary>
    public AudioStreamer? audioStreamer => audio;

    /// <summary>Whether the window is open.</summary>
    public bool isOpen => open;

    /// <summary>Whether a window can be opened here (a display that answers); check before <see cref="Open"/>.</summary>
    public static bool CanOpenWindow() => DisplayProbe.IsDisplayAvailable();

    /// <summary>Opens the window, the render target, the shader and the audio device.</summary>
    /// <exception cref="InvalidOperationException">When no display is available (nothing native was touched).</exception>
    public void Open()
    {
        if (open) return;
        using (var display = DisplayProbe.TryConnect())
        {
            if (display == null) throw new InvalidOperationException(DisplayProbe.NoDisplayMessage);
            RL.SetTraceLogLevel(options.verboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow);
            RL.InitWindow(options.windowWidth, options.windowHeight, options.title);
        }
        if (!RL.IsWindowReady())
        {
            RL.CloseWindow();
            throw new InvalidOperationException("The window could not be opened.");
        }
        open = true;
        RL.SetWindowMinSize(135, 240);
        RL.SetExitKey(KeyboardKey.Null);
        // The host paces frames itself, polling input while it waits (see WaitForNextFrame).
        RL.SetTargetFPS(0);
        rawButtons = XRawButtons.TryOpen();
        input = new RaylibInput(rawButtons);
        textures = new TextureCache(runtime.log);
        renderer = new DrawListRenderer(textures);
        transition = new TransitionShader();
        if (!transition.valid) runtime.log.Error("Transition shader did not compile; screen covers are not drawn.");
        FitCanvasToWindow();
        CreateTarget(TargetScale(new Letterbox(runtime.canvasSize, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight())).viewport.width));
        audio = new AudioStreamer(runtime.log, options.verboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        capture = new RaylibScreenCapture(options.screenshotFolder, runtime.log, runtime.dispatcher);
        runtime.AddSystem(capture);
        if (options.scriptedClicks.Count > 0 || options.scriptedKeys.Count > 0)
        {
            inputScript = new InputScript(options.scriptedClicks, options.scriptedKeys, runtime.log);
        }
        focused = RL.IsWindowFocused();
        runtime.scenes.sceneLoaded += OnSceneLoaded;
        frameNumber = 0;
        watch.Restart();
        lastFrameStart = -1;
    }

    /// <summary>
    /// Clicks the real X pointer at a canvas point on the next frame (released two frames later), as a
    /// person would; for scripted tours of the game under Xvfb.
    /// </summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        inputScript ??= new InputScript(Array.Empty<ScriptedClick>(), Array.Empty<ScriptedKeys>(), runtime.log);
        inputScript.Add(new ScriptedClick(frameNumber + 1, canvasPoint));
    }

    /// <summary>Types keys with the real keyboard on the next frame ({Tab}, {Enter}, digits...), as <see cref="ClickAt"/> clicks.</summary>
    public void TypeKeys(string text)
    {
        inputScript ??= new InputScript(Array.Empty<ScriptedClick>(), Array.Empty<ScriptedKeys>(), runtime.log);
        inputScript.Add(new ScriptedKeys(frameNumber + 1, text));
    }

    /// <summary>Opens the window if needed and runs frames until the runtime asks to quit, then closes.</summary>
    public void Run()
    {
        Open();
        try
        {
            while (!runtime.quitRequested) RunFrame();
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Runs one frame: input, step, draw, present.</summary>
    public void RunFrame()
    {
        if (!open) throw new InvalidOperationException("The window is not open.");
        var frameStart = watch.Elapsed.TotalSeconds;
        var dt = lastFrameStart < 0 ? 1f / Math.Max(30, options.targetFps) : (float)(frameStart - lastFrameStart);
        var frameMs = lastFrameStart < 0 ? 0 : dt * 1000.0;
        lastFrameStart = frameStart;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        if (RL.WindowShouldClose())
        {
            runtime.Quit();
            return;
        }
        TrackFocus();
        FitCanvasToWindow();
        var letterbox = new Letterbox(runtime.canvasSize, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));
        inputScript?.Update(++frameNumber, letterbox);
        input.Flush(runtime.input, letterbox);

        var engineStart = watch.Elapsed.TotalMilliseconds;
        runtime.Step(dt);
        ShowPointerCursor();
        UIRenderer.Build(runtime, drawList);
        var drawStart = watch.Elapsed.TotalMilliseconds;

        textures!.ProcessReleases();
        audio!.Pump(runtime);
        DrawFrame(letterbox);
        // EndDrawing polled the input.
        input.Gather(letterbox);
        if (options.recordStats && frameMs > 0)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            var canvas = runtime.canvasSize;
            var canvases = canvas.X > 0 && canvas.Y > 0 ? drawList.CoveredArea(canvas) / (canvas.X * canvas.Y) : 0;
            stats.Add(frameMs, drawStart - engineStart, watch.Elapsed.TotalMilliseconds - drawStart,
                allocated, drawList.indexCount / 3, drawList.Commands.Count, canvases, sceneLoadedThisFrame);
        }
        sceneLoadedThisFrame = false;
        WaitForNextFrame(frameStart, letterbox);
    }

    // Sleeps to the frame rate, polling the input about every millisecond meanwhile, so that a press and its
    // release that come between two frames are seen as two changes rather than none.
    private void WaitForNextFrame(double frameStart, Letterbox letterbox)
    {
        if (options.targetFps <= 0) return;
        var next = frameStart + 1.0 / options.targetFps;
        while (true)
        {
            var left = next - watch.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(200);
            RL.PollInputEvents();
            input.Gather(letterbox);
        }
    }

    private void DrawFrame(Letterbox letterbox)
    {
        var (x, y, w, h) = letterbox.viewport;
        var scale = TargetScale(w);
        if (targetSize != runtime.canvasSize || scale != targetScale)
        {
            RL.UnloadRenderTexture(target);
            CreateTarget(scale);
        }
        var background = ToRaylib(options.background);
        RL.BeginTextureMode(target);
        RL.ClearBackground(drawList.clearColor is { } cover ? ToRaylib(cover) : background);
        renderer!.Draw(drawList, targetSize.Y, targetScale);
        RL.EndTextureMode();

        RL.BeginDrawing();
        RL.ClearBackground(background);
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var material = runtime.screenMaterial;
        var shaded = material != null && transition!.valid;
        if (shaded)
        {
            var pattern = material!.GetTexture("_TransitionTex");
            transition!.Begin(material, pattern != null ? textures!.Resolve(pattern) : null);
        }
        RL.DrawTexturePro(target.Texture, source, new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (shaded) transition!.End();
        Rlgl.DrawRenderBatchActive();
        capture!.SavePending();
        RL.EndDrawing();
    }

    // A hand over anything a click would press, as desktop programs do.
    private void ShowPointerCursor()
    {
        var ui = runtime.GetSystem<UIInputSystem>();
        var hovered = ui?.hoveredObject;
        var target = hovered != null ? UIInputSystem.FindHandler<IPointerClickHandler>(hovered) : null;
        var hand = target != null && ui!.currentEventSystem is { enabled: true } && target.GetComponent<Selectable>() is { } s && s.IsInteractable();
        if (hand == pointingHand) return;
        pointingHand = hand;
        RL.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private void OnSceneLoaded(Scene _) => sceneLoadedThisFrame = true;

    // A window wider than the reference shape gets a wider canvas (the render target follows in DrawFrame).
    private void FitCanvasToWindow()
    {
        if (!options.growCanvasWithWindow) return;
        var size = CanvasViewport.Grown(new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()), referenceCanvas);
        if (size != runtime.canvasSize) runtime.SetCanvasSize(size);
    }

    private void TrackFocus()
    {
        var now = RL.IsWindowFocused();
        if (now == focused) return;
        focused = now;
        runtime.SetPaused(!now);
    }

    /// <summary>Target pixels per canvas unit for a viewport width: the window's own resolution, never above the canvas's.</summary>
    private float TargetScale(float viewportWidth)
    {
        if (options.fullResolutionTarget || runtime.canvasSize.X <= 0) return 1f;
        // Quarter steps keep small resizes from rebuilding the target and the glyphs every frame.
        var s = MathF.Ceiling(viewportWidth / runtime.canvasSize.X * 4f) / 4f;
        return Math.Clamp(s, 0.25f, 1f);
    }

    private void CreateTarget(float scale)
    {
        targetSize = runtime.canvasSize;
        targetScale = scale;
        target = RL.LoadRenderTexture((int)MathF.Round(targetSize.X * scale), (int)MathF.Round(targetSize.Y * scale));
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Glyphs are rasterised for the pixels they land on, so small windows still get crisp text.
        var fonts = runtime.GetSystem<Vokar.Engine.Text.FontRegistry>();
        if (fonts != null) fonts.rasterScale = scale;
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>Frees every upload, the shader, the render target and the audio device, and closes the window.</summary>
    public void Close()
    {
        if (!open) return;
        open = false;
        runtime.scenes.sceneLoaded -= OnSceneLoaded;
        capture?.Close();
        inputScript?.Dispose();
        rawButtons?.Dispose();
        rawButtons = null;
        textures?.ProcessReleases();
        textures?.Dispose();
        renderer?.Dispose();
        transition?.Dispose();
        RL.UnloadRenderTexture(target);
        audio?.Dispose();
        RL.CloseWindow();
    }

    public void Dispose() => Close();
}
