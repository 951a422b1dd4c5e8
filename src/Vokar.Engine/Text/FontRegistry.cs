namespace Vokar.Engine.Text;

/// <summary>
/// The fonts labels draw with and the glyph atlas they share. The game registers a regular and a bold
/// font at start (<c>runtime.AddSystem(new FontRegistry(runtime.log))</c>, then <see cref="Load"/>);
/// labels find it with <c>runtime.GetSystem&lt;FontRegistry&gt;()</c>. Everything is CPU-side, so text
/// measures the same with or without a window.
/// </summary>
public sealed class FontRegistry : IRuntimeSystem, IDisposable
{
    private readonly List<Font> fontList = new();
    private readonly Logger? log;
    private Font? regularFont;
    private Font? boldFont;
    private ITextShaper? textShaper;
    private float rasterScaleValue = 1f;

    /// <summary>A registry whose atlas pages have the given side; failures are logged to <paramref name="log"/>.</summary>
    public FontRegistry(Logger? log = null, int atlasPageSize = 1024)
    {
        this.log = log;
        atlas = new GlyphAtlas(atlasPageSize, log);
    }

    /// <summary>The glyph pages every label of this registry draws from.</summary>
    public GlyphAtlas atlas { get; }

    /// <summary>Every loaded font, in load order.</summary>
    public IReadOnlyList<Font> fonts => fontList;

    /// <summary>Bumped when a font is added, so cached layouts measure again.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Shapes the text of right-to-left labels before layout (see <see cref="RightToLeftRichText"/>); when
    /// null, right-to-left labels draw their text as given, which must then be shaped already.
    /// </summary>
    public ITextShaper? shaper
    {
        get => textShaper;
        set
        {
            textShaper = value;
            version++;
        }
    }

    /// <summary>
    /// Screen pixels per canvas unit that glyphs are rasterised for (1 when the canvas is drawn at its
    /// reference size, 0.5 for a half-size window drawn directly). Only the atlas resolution follows it;
    /// layout and measuring stay in canvas units.
    /// </summary>
    public float rasterScale
    {
        get => rasterScaleValue;
        set
        {
            var v = float.IsFinite(value) && value > 0 ? value : 1f;
            if (v.Equals(rasterScaleValue)) return;
            rasterScaleValue = v;
            version++;
        }
    }

    /// <summary>The font of plain text, or null before one is loaded.</summary>
    public Font? regular => regularFont ?? boldFont;

    /// <summary>The font of bold text (the regular one when no bold font is loaded).</summary>
    public Font? bold => boldFont ?? regularFont;

    /// <summary>Loads a TrueType file and makes it the regular or bold font; null (logged) when it cannot be read.</summary>
    public Font? Load(string path, bool isBold = false)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Error($"FontRegistry: cannot read font {path}: {e.Message}");
            return null;
        }
        return Add(Path.GetFileNameWithoutExtension(path), data, isBold);
    }

    /// <summary>Adds a font from TrueType bytes as the regular or bold font; null (logged) when they are not a font.</summary>
    public Font? Add(string name, byte[] data, bool isBold = false)
    {
        var font = Font.FromBytes(name, data, fontList.Count + 1, out var error);
        if (font == null)
        {
            log?.Error($"FontRegistry: {name} is not a usable font: {error}");
            return null;
        }
        fontList.Add(font);
        if (isBold) boldFont = font;
        else regularFont = font;
        version++;
        return font;
    }

    /// <summary>The regular or bold font, or null when none is loaded.</summary>
    public Font? Get(bool isBold) => isBold ? bold : regular;

    /// <summary>
    /// The font and glyph that draw a code point: the preferred font's own glyph, else the first other font
    /// that has one, else the preferred font's missing-glyph box.
    /// </summary>
    public (Font font, int glyph) Resolve(Font preferred, int codepoint)
    {
        var g = preferred.GetGlyph(codepoint);
        if (g != 0) return (preferred, g);
        foreach (var f in fontList)
        {
            if (f == preferred) continue;
            var fg = f.GetGlyph(codepoint);
            if (fg != 0) return (f, fg);
        }
        return (preferred, 0);
    }

    void IRuntimeSystem.Tick(FrameTime time)
    {
    }

    void IRuntimeSystem.OnDestroyed(object target)
    {
    }

    public void Dispose()
    {
        atlas.Dispose();
        foreach (var f in fontList) f.Dispose();
        fontList.Clear();
        regularFont = boldFont = null;
    }
}
