/*
 * Times a fixed board drawing with no engine behind it, to give a baseline cost per frame. Run
 * owns the whole life of the window: it opens it, loads textures and font, loops, and releases
 * everything at the end. Each pass has DrawBoard paint into an offscreen target in canvas units,
 * then stretches that target over the window's letterboxed viewport. Durations collect in stats,
 * which the caller reads after Run returns.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vokar.Engine.Raylib;

/// <summary>
/// The least a board frame can cost here: the board bench's layout (a title, five tabs, a clipped panel of 75
/// picture tiles with word labels, twenty of them breathing) drawn with plain Raylib calls into a render target of
/// the size the host would use, then letterboxed into the window. The game's board frame is measured against it.
/// </summary>
public sealed class BoardFloor
{
    private static readonly Vector2 Canvas = new(1080, 1920);
    private static readonly string[] TabLabels = { "Name", "Plant", "Animal", "Place", "Thing" };
    private static readonly string[] Words = { "Bear", "Banana", "Brazil" };

    private readonly RaylibHostOptions options;
    private readonly IReadOnlyList<string> pictureFiles;
    private readonly string? fontFile;
    private readonly int frames;

    /// <summary>A floor run of <paramref name="frames"/> frames over the given pictures (PNG files) and font.</summary>
    public BoardFloor(RaylibHostOptions options, IReadOnlyList<string> pictureFiles, string? fontFile, int frames)
    {
        this.options = options;
        this.pictureFiles = pictureFiles;
        this.fontFile = fontFile;
        this.frames = frames;
    }

    /// <summary>Frame times, recorded as the host records them (engine time is zero: there is none).</summary>
    public FrameStats stats { get; } = new();

    /// <summary>Opens the window, draws the frames and closes everything it loaded.</summary>
    public void Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags and log level take effect at window creation, so both are set before
        // InitWindow.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(options.windowWidth, options.windowHeight, options.title + " floor");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        // A negative setting becomes 0, which raylib takes as no frame rate cap.
        RL.SetTargetFPS(Math.Max(0, options.targetFps));
        var letterbox = new Letterbox(Canvas, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()));
        // Rounds the viewport-to-canvas ratio up to the next quarter, within 0.25 to 1. A viewport
        // 600 wide gives 600 / 1080 * 4 = 2.22, rounded up to 3, so the scale is 0.75 and the
        // target 810 by 1440.
        var scale = options.fullResolutionTarget ? 1f : Math.Clamp(MathF.Ceiling(letterbox.viewport.width / Canvas.X * 4f) / 4f, 0.25f, 1f);
        var target = RL.LoadRenderTexture((int)MathF.Round(Canvas.X * scale), (int)MathF.Round(Canvas.Y * scale));
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Loading needs the graphics context, so it follows InitWindow. ToList makes it happen
        // once, here, and not again at each enumeration.
        var pictures = pictureFiles.Take(75).Select(f => RL.LoadTexture(f)).ToList();
        foreach (var p in pictures) RL.SetTextureFilter(p, TextureFilter.Bilinear);
        // Glyphs are rasterised at the size that 40-unit labels occupy in the target; the 72-unit
        // title enlarges them.
        var font = fontFile != null ? RL.LoadFontEx(fontFile, (int)(40 * scale), null, 0) : RL.GetFontDefault();
        var background = new Raylib_cs.Color(0x1B, 0x1F, 0x4B, 0xFF);
        var watch = Stopwatch.StartNew();
        var last = -1.0;
        try
        {
            for (var frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
            {
                var start = watch.Elapsed.TotalMilliseconds;
                var time = (float)watch.Elapsed.TotalSeconds;
                RL.BeginTextureMode(target);
                RL.ClearBackground(background);
                Rlgl.PushMatrix();
                // Lets DrawBoard work in canvas units whatever the target's resolution.
                Rlgl.Scalef(scale, scale, 1f);
                DrawBoard(pictures, font, scale, time);
                Rlgl.PopMatrix();
                RL.EndTextureMode();

                RL.BeginDrawing();
                RL.ClearBackground(background);
                // Recomputed each frame because the window can be resized; the target keeps the
                // size chosen at the start.
                var (x, y, w, h) = new Letterbox(Canvas, new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight())).viewport;
                // The negative source height flips the image, since OpenGL stores render textures
                // bottom row first.
                RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
                    new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
                RL.EndDrawing();
                var drawEnd = watch.Elapsed.TotalMilliseconds;
                // Frame time runs from the previous start to this one, so the first pass has none
                // and n passes give n - 1 samples. Draw time includes EndDrawing, with any wait it
                // makes for the frame rate cap.
                if (last >= 0) stats.Add(start - last, 0, drawEnd - start);
                last = start;
            }
        }
        finally
        {
            // GPU resources must go before CloseWindow destroys their context. The default font
            // belongs to raylib, so only a loaded one is unloaded.
            foreach (var p in pictures) RL.UnloadTexture(p);
            if (fontFile != null) RL.UnloadFont(font);
            RL.UnloadRenderTexture(target);
            RL.CloseWindow();
        }
    }

    private static void DrawBoard(List<Raylib_cs.Texture2D> pictures, Font font, float scale, float time)
    {
        var lime = new Raylib_cs.Color(0xCF, 0xFB, 0x66, 0xFF);
        var accent = new Raylib_cs.Color(0xFF, 0xC8, 0x3D, 0xFF);
        var tabColor = new Raylib_cs.Color(0x2A, 0x2F, 0x6B, 0xFF);
        var tileColor = new Raylib_cs.Color(0x3A, 0x40, 0x80, 0xFF);
        Label(font, "Letter  B", new Vector2(540, 90), 72, lime);
        for (var i = 0; i < 5; i++)
        {
            // Tabs are 196 wide at a step of 208, leaving gaps of 12; the last spans 858 to 1054.
            var r = new Rectangle(20 + 6 + i * 208, 220 - 65, 196, 130);
            RL.DrawRectangleRounded(r, 32f / 130f, 8, i == 0 ? accent : tabColor);
            Label(font, TabLabels[i], new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 40, i == 0 ? tabColor : Raylib_cs.Color.White);
        }
        RL.DrawRectangleRounded(new Rectangle(20, 320, 1040, 1560), 32f / 1040f, 8, tabColor);
        // The viewport's scissor is in target pixels, as the host's clip is.
        RL.BeginScissorMode((int)(36 * scale), (int)(336 * scale), (int)(1008 * scale), (int)(1528 * scale));
        for (var i = 0; i < 75; i++)
        {
            var row = i / 3;
            var col = i % 3;
            var cell = new Rectangle(36 + col * 330 + 9, 336 + row * 330, 300, 300);
            // Row 4 starts at 1656 and is partly clipped; row 5 would start at 1986, so the loop
            // ends at i = 15.
            if (cell.Y > 1920) break;
            if (i < 20)
            {
                // Breathing tiles, as the bench scene's twenty yoyo tweens do.
                var period = 0.6f + i * 0.02f;
                // Phase runs from 0 to 2 and t folds it into 0 to 1 and back. For tile 0 at 0.9 s,
                // phase is 1.5, t is 0.5 and s is 1.03; s stays between 1 and 1.06.
                var phase = time / period % 2f;
                var t = phase < 1f ? phase : 2f - phase;
                var s = 1f + 0.06f * (0.5f - 0.5f * MathF.Cos(MathF.PI * t));
                // Grows the tile about its centre: at s = 1.03 the side is 309 and the corner
                // moves out by 4.5.
                cell = new Rectangle(cell.X + cell.Width * (1 - s) / 2, cell.Y + cell.Height * (1 - s) / 2, cell.Width * s, cell.Height * s);
            }
            RL.DrawRectangleRounded(cell, 32f / cell.Width, 8, tileColor);
            // Also keeps the modulo below from dividing by zero; a shorter picture list repeats
            // across the tiles.
            if (pictures.Count > 0)
            {
                var p = pictures[i % pictures.Count];
                var box = new Rectangle(cell.X + 30, cell.Y + 20, cell.Width - 60, cell.Height - 90);
                // The picture fills the largest centred square, whatever its own proportions. An
                // unscaled tile leaves 240 by 210, so the side is 210.
                var side = MathF.Min(box.Width, box.Height);
                var dest = new Rectangle(box.X + (box.Width - side) / 2, box.Y + (box.Height - side) / 2, side, side);
                RL.DrawTexturePro(p, new Rectangle(0, 0, p.Width, p.Height), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            Label(font, Words[i % Words.Length], new Vector2(cell.X + cell.Width / 2, cell.Y + cell.Height - 35), 40, Raylib_cs.Color.White);
        }
        RL.EndScissorMode();
    }

    private static void Label(Font font, string text, Vector2 centre, float size, Raylib_cs.Color color)
    {
        // Size and spacing must match those passed to DrawTextEx, or the text drifts off centre.
        var extent = RL.MeasureTextEx(font, text, size, 0f);
        RL.DrawTextEx(font, text, centre - extent / 2, size, 0f, color);
    }
}
