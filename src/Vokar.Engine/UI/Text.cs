using System.Numerics;
using Vokar.Engine.Text;

namespace Vokar.Engine.UI;

/// <summary>
/// A text label. With <see cref="richText"/> it understands colour, bold and sprite tags. With
/// <see cref="isRightToLeftText"/> it draws visual-order text whose lines fill from the end of the
/// string, so the top line holds the start of the right-to-left sentence; the text is shaped first by
/// the registry's <see cref="FontRegistry.shaper"/> when there is one (and <see cref="shapeRightToLeft"/>
/// is set), otherwise it must already be shaped. Layout is lazy and cached: it runs again only when a
/// field, the rectangle or the fonts change. Fonts come from the runtime's <see cref="FontRegistry"/>.
/// </summary>
public class Text : Graphic
{
    /// <summary>The text as given (for a right-to-left label with a shaper, still unshaped).</summary>
    public string text = "";

    /// <summary>Em size in canvas units.</summary>
    public float fontSize = 48;

    /// <summary>Draw with the registry's bold font.</summary>
    public bool bold;

    /// <summary>Where the block of lines sits in the rectangle; absolute, not mirrored for right-to-left text.</summary>
    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>Break lines at spaces to fit the rectangle's width (line feeds always break).</summary>
    public bool wrap = true;

    /// <summary>Read colour, bold and sprite tags.</summary>
    public bool richText = true;

    /// <summary>Lines fill from the end of the (visual-order) string; see the class summary.</summary>
    public bool isRightToLeftText;

    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>Shrink the text (down to <see cref="minFontSize"/>) until it fits the rectangle.</summary>
    public bool autoSize;

    public float minFontSize = 10;

    /// <summary>Whether lines below the rectangle are drawn.</summary>
    public TextOverflow overflow = TextOverflow.Overflow;

    /// <summary>The pictures that <c>&lt;sprite=N&gt;</c> tags draw, or null.</summary>
    public TextSpriteSheet? spriteSheet;

    /// <summary>Whether a right-to-left label runs its text through the registry's shaper (when it has one).</summary>
    public bool shapeRightToLeft = true;

    /// <summary>Fonts to use instead of the runtime's registry (for tools and tests).</summary>
    public FontRegistry? fonts;

    private readonly TextLayout drawLayout = new();
    private readonly TextLayout measureLayout = new();
    private readonly TextLayout wrapLayout = new();
    private string laidOutText = "";
    private string logicalSource = "";
    private string logicalText = "";
    private ILineShaper? logicalWith;
    private bool logicalRich;
    private LayoutKey drawKey;
    private LayoutKey measureKey;
    private bool drawValid;
    private bool measureValid;
    private float measureWidth;
    private bool warnedNoFonts;
    private string shapedSource = "";
    private string shapedText = "";
    private ITextShaper? shapedWith;
    private bool shapedRich;

    /// <summary>The layout of the current text in the current rectangle (laid out now if anything changed).</summary>
    public TextLayout layout
    {
        get
        {
            ForceLayout();
            return drawLayout;
        }
    }

    /// <summary>
    /// The string that is laid out: <see cref="text"/>, or its shaped visual-order form for a right-to-left
    /// label with a shaper. Line starts, caret indices and element spans index into this string.
    /// </summary>
    public string displayText
    {
        get
        {
            var registry = ResolveFonts();
            if (LineShaper(registry) == null) return DisplayText(registry);
            ForceLayout();
            return laidOutText;
        }
    }

    /// <summary>Raw-text index of each line's first character after layout, top line first.</summary>
    public IReadOnlyList<int> lineStartIndices => layout.lineStartIndices;

    /// <summary>The laid-out lines, top first.</summary>
    public IReadOnlyList<TextLine> lines => layout.lines;

    /// <summary>Number of laid-out lines (at least one, even for empty text).</summary>
    public int lineCount => layout.lines.Count;

    /// <summary>The em size drawn (below <see cref="fontSize"/> when auto-size shrank the text).</summary>
    public float resolvedFontSize => layout.fontSize;

    /// <summary>Lays the text out now if anything changed since the last layout.</summary>
    public void ForceLayout()
    {
        var registry = ResolveFonts();
        var rect = transform.rect;
        var key = MakeKey(registry, rect);
        if (drawValid && key.Equals(drawKey)) return;
        var lineShaper = LineShaper(registry);
        if (lineShaper == null || !RunLineShaped(lineShaper, key, rect, registry))
        {
            drawLayout.Run(key.text, key.settings, rect, registry, gameObject.runtime.log);
            laidOutText = key.text;
        }
        drawKey = key;
        drawValid = true;
    }

    /// <summary>Marks the layout stale, for changes the label cannot see (pixels of the sprite sheet, say).</summary>
    public void SetDirty()
    {
        drawValid = false;
        measureValid = false;
    }

    /// <summary>Adds one quad per glyph or sprite, in canvas space, tinted by the label or its colour tags.</summary>
    public override void Populate(DrawList list, float alpha)
    {
        var l = layout;
        var m = transform.localToWorldMatrix;
        var drawn = DrawColor(alpha); // colour x button tint x group alpha
        var a = drawn.a;
        if (a <= 0f) return;
        var quads = l.quadSpan;
        if (quads.Length == 0) return;
        var vertices = list.AddVertices(quads.Length * 4, out var first);
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            var c = q.isSprite ? Color.White.WithAlpha(a)
                : q.hasColor ? new Color(q.color.r * tint.r, q.color.g * tint.g, q.color.b * tint.b, q.color.a * a)
                : drawn;
            var r = q.rect;
            var v = vertices.Slice(i * 4, 4);
            v[0] = new UIVertex(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), new Vector2(q.uvLeft, q.uvBottom), c);
            v[1] = new UIVertex(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), new Vector2(q.uvLeft, q.uvTop), c);
            v[2] = new UIVertex(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), new Vector2(q.uvRight, q.uvTop), c);
            v[3] = new UIVertex(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), new Vector2(q.uvRight, q.uvBottom), c);
        }
        // Glyphs share the atlas page: consecutive quads of one texture go over as one run of triangles.
        for (var i = 0; i < quads.Length;)
        {
            var texture = quads[i].texture;
            var end = i + 1;
            while (end < quads.Length && quads[end].texture == texture) end++;
            var run = list.AddIndices(texture, (end - i) * 6);
            for (var k = 0; k < end - i; k++)
            {
                var b = first + (i + k) * 4;
                var o = k * 6;
                run[o] = b;
                run[o + 1] = b + 1;
                run[o + 2] = b + 2;
                run[o + 3] = b;
                run[o + 4] = b + 2;
                run[o + 5] = b + 3;
            }
            i = end;
        }
    }

    /// <summary>Size the text needs laid out at the given width (no wrapping when width is infinite), at <see cref="fontSize"/> without auto-size.</summary>
    public virtual Vector2 GetPreferredSize(float width = float.PositiveInfinity)
    {
        var registry = ResolveFonts();
        var key = MakeKey(registry, default);
        key.settings.autoSize = false;
        key.settings.overflow = TextOverflow.Overflow;
        if (!measureValid || !key.Equals(measureKey) || !measureWidth.Equals(width))
        {
            var unbounded = float.IsInfinity(width) || width <= 0;
            key.settings.wrap = wrap && !unbounded;
            var lineShaper = LineShaper(registry);
            var measured = key.text;
            if (lineShaper != null)
            {
                // Reordering moves letters within a line, not between lines, so the logical text measures the same.
                measured = LogicalText(lineShaper) ?? DisplayText(registry);
                key.settings.rightToLeft = false;
            }
            measureLayout.Measure(measured, key.settings, new Rect(0, 0, unbounded ? 0 : width, 0), registry);
            measureKey = key;
            measureWidth = width;
            measureValid = true;
        }
        return measureLayout.size;
    }

    /// <summary>
    /// Local position (relative to the pivot) of the caret before the character at <paramref name="index"/>
    /// of the raw text: the bottom of the caret, at the left edge of that character.
    /// </summary>
    public virtual Vector2 GetCaretPosition(int index)
    {
        var r = GetCaretRect(index);
        return new Vector2(r.x, r.y);
    }

    /// <summary>The caret before the character at <paramref name="index"/> as a zero-width local rectangle one line high.</summary>
    public Rect GetCaretRect(int index)
    {
        var l = layout;
        var elems = l.elements;
        var lines = l.lines;
        if (lines.Count == 0) return default;
        for (var k = 0; k < elems.Count; k++)
        {
            var e = elems[k];
            if (e.rawStart < index) continue;
            var line = lines[e.line];
            return new Rect(e.x, line.bottom, 0, line.ascent + line.descent);
        }
        if (elems.Count == 0)
        {
            var only = lines[0];
            return new Rect(only.x, only.bottom, 0, only.ascent + only.descent);
        }
        var last = elems[^1];
        var lastLine = lines[last.line];
        var end = last.x + (last.isLineFeed ? 0 : last.advance);
        return new Rect(end, lastLine.bottom, 0, lastLine.ascent + lastLine.descent);
    }

    /// <summary>Index in the raw text of the caret stop nearest a local point, for placing the caret.</summary>
    public virtual int GetCharacterIndexAt(Vector2 localPoint)
    {
        var l = layout;
        var lines = l.lines;
        if (lines.Count == 0) return 0;
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < lines.Count; i++)
        {
            var centre = (lines[i].top + lines[i].bottom) * 0.5f;
            var d = MathF.Abs(localPoint.Y - centre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        var line = lines[best];
        var elems = l.elements;
        for (var k = line.firstElement; k < line.endElement; k++)
        {
            var e = elems[k];
            if (e.isLineFeed) return e.rawStart;
            if (localPoint.X < e.x + e.advance * 0.5f) return e.rawStart;
        }
        if (line.endElement > line.firstElement) return elems[line.endElement - 1].rawEnd;
        return line.startIndex;
    }

    private FontRegistry? ResolveFonts()
    {
        var registry = fonts ?? gameObject.runtime.GetSystem<FontRegistry>();
        if ((registry == null || registry.regular == null) && !warnedNoFonts)
        {
            warnedNoFonts = true;
            gameObject.runtime.log.Warning($"Text: {name} has no fonts to draw with; register a FontRegistry with a font");
        }
        return registry;
    }

    // The line-by-line shaper of a right-to-left label, when it has one and the text suits it; bold tags
    // are the label's own and unknown to the shaper, so such texts take the whole-string path.
    private ILineShaper? LineShaper(FontRegistry? registry)
    {
        if (!isRightToLeftText || !shapeRightToLeft || registry?.shaper is not ILineShaper lineShaper) return null;
        var source = text ?? "";
        if (richText && (source.Contains("<b>", StringComparison.OrdinalIgnoreCase) || source.Contains("</b>", StringComparison.OrdinalIgnoreCase))) return null;
        return lineShaper;
    }

    // Wraps the logically ordered shaped text as left-to-right text, then reorders each wrapped line, so a
    // line holds the words that follow each other in reading order (a Latin phrase keeps its words
    // together across a break). The reordered lines are laid out top first without wrapping again.
    private bool RunLineShaped(ILineShaper lineShaper, LayoutKey key, Rect rect, FontRegistry? registry)
    {
        var logical = LogicalText(lineShaper);
        if (logical == null) return false;
        var settings = key.settings;
        settings.rightToLeft = false;
        wrapLayout.Measure(logical, settings, rect, registry);
        string visual;
        try
        {
            visual = lineShaper.ReorderLines(logical, wrapLayout.lineStartIndices, richText);
        }
        catch (Exception e)
        {
            gameObject.runtime.log.Error($"Text: {name} could not order its lines, drawing it unshaped: {e.Message}");
            return false;
        }
        settings.fontSize = wrapLayout.fontSize;
        settings.autoSize = false;
        settings.wrap = false;
        drawLayout.Run(visual, settings, rect, registry, gameObject.runtime.log);
        laidOutText = visual;
        return true;
    }

    // The shaped text in logical order, cached per source; null when shaping failed (logged).
    private string? LogicalText(ILineShaper lineShaper)
    {
        var source = text ?? "";
        if (ReferenceEquals(lineShaper, logicalWith) && logicalRich == richText && string.Equals(source, logicalSource, StringComparison.Ordinal)) return logicalText;
        try
        {
            logicalText = lineShaper.ShapeLogical(source, richText);
        }
        catch (Exception e)
        {
            gameObject.runtime.log.Error($"Text: {name} could not shape its text, drawing it unshaped: {e.Message}");
            logicalWith = null;
            return null;
        }
        logicalSource = source;
        logicalWith = lineShaper;
        logicalRich = richText;
        return logicalText;
    }

    private string DisplayText(FontRegistry? registry)
    {
        var source = text ?? "";
        var shaper = registry?.shaper;
        if (!isRightToLeftText || !shapeRightToLeft || shaper == null) return source;
        if (!ReferenceEquals(shaper, shapedWith) || shapedRich != richText || !string.Equals(source, shapedSource, StringComparison.Ordinal))
        {
            try
            {
                shapedText = RightToLeftRichText.Shape(source, richText, shaper);
            }
            catch (Exception e)
            {
                // A shaping fault must not take the screen down; the logical text is still readable.
                gameObject.runtime.log.Error($"Text: {name} could not shape its text, drawing it unshaped: {e.Message}");
                shapedText = source;
            }
            shapedSource = source;
            shapedWith = shaper;
            shapedRich = richText;
        }
        return shapedText;
    }

    private LayoutKey MakeKey(FontRegistry? registry, Rect rect) => new()
    {
        // A line-shaped label's display text depends on the rectangle too; it is made during layout.
        text = LineShaper(registry) != null ? text ?? "" : DisplayText(registry),
        rect = rect,
        registry = registry,
        registryVersion = registry?.version ?? 0,
        settings = new TextSettings
        {
            fontSize = fontSize,
            bold = bold,
            alignment = alignment,
            wrap = wrap,
            richText = richText,
            rightToLeft = isRightToLeftText,
            lineSpacing = lineSpacing,
            autoSize = autoSize,
            minFontSize = minFontSize,
            overflow = overflow,
            spriteSheet = spriteSheet,
        },
    };

    private struct LayoutKey : IEquatable<LayoutKey>
    {
        public string text;
        public Rect rect;
        public FontRegistry? registry;
        public int registryVersion;
        public TextSettings settings;

        public readonly bool Equals(LayoutKey o) =>
            string.Equals(text, o.text, StringComparison.Ordinal) && rect == o.rect &&
            ReferenceEquals(registry, o.registry) && registryVersion == o.registryVersion &&
            settings.fontSize.Equals(o.settings.fontSize) && settings.bold == o.settings.bold &&
            settings.alignment == o.settings.alignment && settings.wrap == o.settings.wrap &&
            settings.richText == o.settings.richText && settings.rightToLeft == o.settings.rightToLeft &&
            settings.lineSpacing.Equals(o.settings.lineSpacing) && settings.autoSize == o.settings.autoSize &&
            settings.minFontSize.Equals(o.settings.minFontSize) && settings.overflow == o.settings.overflow &&
            ReferenceEquals(settings.spriteSheet, o.settings.spriteSheet);

        public override readonly bool Equals(object? obj) => obj is LayoutKey k && Equals(k);

        public override readonly int GetHashCode() => HashCode.Combine(text, rect, registryVersion, settings.fontSize);
    }
}
