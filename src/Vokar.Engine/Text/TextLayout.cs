using System.Numerics;

namespace Vokar.Engine.Text;

/// <summary>
/// Lays out a label's text inside a rectangle: elements from the rich-text parser, measured with the
/// registry's fonts, broken into lines (at line feeds, at spaces when wrapping, inside a word only when
/// it alone is too wide), aligned, and turned into textured quads from the glyph atlas. Left-to-right
/// text fills lines from the start of the string; right-to-left text is in visual order, so its lines
/// fill from the end of the string and the top line holds the string's tail. One instance is reused
/// for every layout of a label, so steady layouts do not allocate.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextElement> elementList = new();
    private readonly List<TextLine> lineList = new();
    private readonly List<TextQuad> quadList = new();
    private readonly List<int> lineStarts = new();
    private readonly BreakState breaker = new();
    private int textLength;

    /// <summary>The parsed elements, in string order, with their positions after layout.</summary>
    public IReadOnlyList<TextElement> elements => elementList;

    /// <summary>The lines from top to bottom.</summary>
    public IReadOnlyList<TextLine> lines => lineList;

    /// <summary>The raw-text index at which each line starts, top line first.</summary>
    public IReadOnlyList<int> lineStartIndices => lineStarts;

    /// <summary>What to draw; empty after <see cref="Measure"/>.</summary>
    public IReadOnlyList<TextQuad> quads => quadList;

    /// <summary>The same quads as a span, for drawing every frame without copying through the list's interface.</summary>
    internal ReadOnlySpan<TextQuad> quadSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(quadList);

    /// <summary>The em size actually used (smaller than asked when auto-sizing shrank it).</summary>
    public float fontSize { get; private set; }

    /// <summary>Widest line and the height of the block of lines.</summary>
    public Vector2 size { get; private set; }

    /// <summary>Lines drawn (fewer than <see cref="lines"/> when overflow truncates).</summary>
    public int visibleLineCount { get; private set; }

    /// <summary>Whether a word had to be broken because it alone was wider than the rectangle.</summary>
    public bool brokeWords { get; private set; }

    /// <summary>The line height (baseline to baseline) of the last layout.</summary>
    public float lineHeight { get; private set; }

    /// <summary>Lays the text out in <paramref name="rect"/> and builds the quads to draw.</summary>
    public void Run(string text, in TextSettings settings, Rect rect, FontRegistry? fonts, Logger? log = null)
    {
        Prepare(text, settings, rect, fonts, log);
        BuildQuads(settings, fonts);
    }

    /// <summary>Lays the text out without making quads (no glyphs are rasterised).</summary>
    public void Measure(string text, in TextSettings settings, Rect rect, FontRegistry? fonts)
    {
        Prepare(text, settings, rect, fonts, null);
        quadList.Clear();
    }

    private void Prepare(string text, in TextSettings settings, Rect rect, FontRegistry? fonts, Logger? log)
    {
        text ??= "";
        textLength = text.Length;
        RichTextParser.Parse(text, settings.richText, settings.bold, elementList);
        var maxWidth = settings.wrap && rect.width > 0 ? rect.width : float.PositiveInfinity;
        var size = MathF.Max(1f, settings.fontSize);
        if (settings.autoSize && fonts?.regular != null)
        {
            size = FitSize(settings, rect, maxWidth, fonts);
        }
        fontSize = size;
        MeasureElements(size, settings.spriteSheet, fonts, log);
        BreakLines(settings.rightToLeft, maxWidth);
        Place(settings, rect, fonts);
    }

    // Largest whole size between the minimum and the asked size at which the block fits the rectangle
    // without breaking a word; the minimum when none does.
    private float FitSize(TextSettings settings, Rect rect, float maxWidth, FontRegistry fonts)
    {
        int lo = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(settings.minFontSize, settings.fontSize)));
        int hi = (int)MathF.Floor(MathF.Max(1f, settings.fontSize));
        if (Fits(MathF.Max(1f, settings.fontSize))) return settings.fontSize;
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Fits(mid)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;

        bool Fits(float s)
        {
            MeasureElements(s, settings.spriteSheet, fonts, null);
            BreakLines(settings.rightToLeft, maxWidth);
            var (asc, desc, height) = LineMetrics(fonts, s, settings.lineSpacing);
            var block = asc + desc + (lineList.Count - 1) * height;
            var widest = 0f;
            foreach (var l in lineList) widest = MathF.Max(widest, l.width);
            return !brokeWords && block <= rect.height + 0.5f && widest <= rect.width + 0.5f;
        }
    }

    private static (float asc, float desc, float height) LineMetrics(FontRegistry? fonts, float size, float spacing)
    {
        var f = fonts?.regular;
        if (f == null) return (0, 0, 0);
        var s = f.ScaleFor(size);
        return (f.ascent * s, f.descent * s, (f.ascent + f.descent + f.lineGap) * s * MathF.Max(0f, spacing));
    }

    private void MeasureElements(float size, TextSpriteSheet? sheet, FontRegistry? fonts, Logger? log)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(elementList);
        var regular = fonts?.regular;
        for (var i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            e.font = null;
            e.glyph = 0;
            e.kernToNext = 0;
            e.advance = 0;
            if (regular == null || fonts == null) continue;
            var preferred = fonts.Get(e.bold) ?? regular;
            var scale = preferred.ScaleFor(size);
            if (e.sprite >= 0)
            {
                var h = (regular.ascent + regular.descent) * regular.ScaleFor(size);
                var aspect = 1f;
                if (sheet != null && sheet.TryGet(e.sprite, out var r)) aspect = r.width / r.height;
                else log?.Warning($"Text: sprite {e.sprite} is not in the label's sprite sheet");
                e.advance = h * aspect;
                continue;
            }
            if (IsInvisible(e.codepoint)) continue;
            if (e.codepoint == '\t')
            {
                var (sf, sg) = fonts.Resolve(preferred, ' ');
                e.advance = 4 * sf.GetAdvance(sg) * sf.ScaleFor(size);
                continue;
            }
            var (font, glyph) = fonts.Resolve(preferred, e.codepoint);
            e.font = font;
            e.glyph = glyph;
            e.advance = font.GetAdvance(glyph) * (font == preferred ? scale : font.ScaleFor(size));
        }
        for (var i = 0; i + 1 < span.Length; i++)
        {
            ref var a = ref span[i];
            ref readonly var b = ref span[i + 1];
            if (a.font != null && a.font == b.font) a.kernToNext = a.font.GetKerning(a.glyph, b.glyph) * a.font.ScaleFor(size);
        }
    }

    /// <summary>Control and format characters take no room and draw nothing.</summary>
    internal static bool IsInvisible(int cp) =>
        (cp < 32 && cp != '\t') || cp is >= 0x200B and <= 0x200F || cp is 0xFEFF or 0x061C or 0x2028 or 0x2029;

    // Width of the elements [lo, hi) in string order, with the kerning between them.
    private float Width(int lo, int hi)
    {
        var w = 0f;
        for (var i = lo; i < hi; i++)
        {
            w += elementList[i].advance;
            if (i + 1 < hi) w += elementList[i].kernToNext;
        }
        return w;
    }

    private void BreakLines(bool rtl, float maxWidth)
    {
        lineList.Clear();
        lineStarts.Clear();
        brokeWords = false;
        var n = elementList.Count;
        breaker.Reset(rtl, n);
        var p = 0;
        while (p < n)
        {
            var e = breaker.Element(p);
            var el = elementList[e];
            if (el.isLineFeed)
            {
                EmitLine(breaker.lineStart, p + 1, rtl);
                breaker.NewLine(p + 1);
                p++;
                continue;
            }
            var add = el.advance;
            if (p > breaker.lineStart) add += rtl ? el.kernToNext : elementList[e - 1].kernToNext;
            if (el.isSpace)
            {
                breaker.width += add;
                breaker.lastBreak = p + 1;
                p++;
                continue;
            }
            if (p > breaker.lineStart && breaker.hasContent && breaker.width + add > maxWidth + 0.01f)
            {
                if (breaker.lastBreak > breaker.lineStart)
                {
                    EmitLine(breaker.lineStart, breaker.lastBreak, rtl);
                    var carried = breaker.lastBreak;
                    breaker.NewLine(carried);
                    breaker.hasContent = carried < p;
                    breaker.width = LogicalWidth(carried, p, rtl);
                }
                else
                {
                    EmitLine(breaker.lineStart, p, rtl);
                    breaker.NewLine(p);
                    brokeWords = true;
                }
                continue;
            }
            breaker.width += add;
            breaker.hasContent = true;
            p++;
        }
        if (breaker.lineStart < n || lineList.Count == 0) EmitLine(breaker.lineStart, n, rtl);
    }

    private float LogicalWidth(int pa, int pb, bool rtl)
    {
        var n = elementList.Count;
        return rtl ? Width(n - pb, n - pa) : Width(pa, pb);
    }

    // A line over the logical positions [pa, pb); stores its string-order element range and raw span.
    private void EmitLine(int pa, int pb, bool rtl)
    {
        var n = elementList.Count;
        int lo = rtl ? n - pb : pa, hi = rtl ? n - pa : pb;
        int vlo = lo, vhi = hi;
        // Line feeds and the spaces at the line's logical end are not part of its visible width.
        if (rtl)
        {
            while (vlo < vhi && (elementList[vlo].isLineFeed || elementList[vlo].isSpace)) vlo++;
        }
        else
        {
            if (vhi > vlo && elementList[vhi - 1].isLineFeed) vhi--;
            while (vhi > vlo && elementList[vhi - 1].isSpace) vhi--;
        }
        var start = RawStart(lo);
        lineList.Add(new TextLine
        {
            startIndex = start,
            length = RawStart(hi) - start,
            firstElement = lo,
            endElement = hi,
            visibleStart = vlo,
            visibleEnd = vhi,
            width = Width(vlo, vhi),
        });
        lineStarts.Add(start);
    }

    private int RawStart(int element) =>
        element == 0 ? 0 : element >= elementList.Count ? textLength : elementList[element - 1].rawEnd;

    private void Place(in TextSettings settings, Rect rect, FontRegistry? fonts)
    {
        var (asc, desc, height) = LineMetrics(fonts, fontSize, settings.lineSpacing);
        lineHeight = height;
        var count = lineList.Count;
        var block = asc + desc + (count - 1) * height;
        var v = (int)settings.alignment / 3;
        var h = (int)settings.alignment % 3;
        var blockTop = v switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + block * 0.5f,
            _ => rect.yMin + block,
        };
        var widest = 0f;
        visibleLineCount = count;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lineList);
        var elems = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(elementList);
        for (var i = 0; i < span.Length; i++)
        {
            ref var line = ref span[i];
            line.baseline = MathF.Round(blockTop - asc - i * height);
            line.ascent = asc;
            line.descent = desc;
            line.x = MathF.Round(h switch
            {
                0 => rect.xMin,
                1 => rect.center.X - line.width * 0.5f,
                _ => rect.xMax - line.width,
            });
            widest = MathF.Max(widest, line.width);
            if (settings.overflow == TextOverflow.Truncate && visibleLineCount == count && line.bottom < rect.yMin - 0.5f)
            {
                visibleLineCount = i;
            }
            var pen = line.x - Width(line.firstElement, line.visibleStart);
            for (var k = line.firstElement; k < line.endElement; k++)
            {
                ref var e = ref elems[k];
                e.line = i;
                e.x = pen;
                if (e.isLineFeed) e.advance = 0;
                if (k + 1 < line.endElement) e.advance += e.kernToNext;
                pen += e.advance;
            }
        }
        size = new Vector2(widest, count == 0 ? 0 : block);
    }

    private void BuildQuads(in TextSettings settings, FontRegistry? fonts)
    {
        quadList.Clear();
        if (fonts == null) return;
        var raster = GlyphAtlas.RasterSizeFor(fontSize * fonts.rasterScale);
        var f = fontSize / raster;
        var snap = fonts.rasterScale;
        var sheet = settings.spriteSheet;
        for (var li = 0; li < visibleLineCount; li++)
        {
            var line = lineList[li];
            for (var k = line.firstElement; k < line.endElement; k++)
            {
                var e = elementList[k];
                if (e.sprite >= 0)
                {
                    if (sheet == null || !sheet.TryGet(e.sprite, out var px)) continue;
                    var w = e.advance - (k + 1 < line.endElement ? e.kernToNext : 0);
                    float tw = sheet.texture.width, th = sheet.texture.height;
                    quadList.Add(new TextQuad
                    {
                        texture = sheet.texture,
                        rect = new Rect(e.x, line.bottom, w, line.ascent + line.descent),
                        uvLeft = px.xMin / tw, uvTop = px.yMin / th, uvRight = px.xMax / tw, uvBottom = px.yMax / th,
                        isSprite = true, element = k,
                    });
                    continue;
                }
                if (e.font == null || e.isSpace) continue;
                var g = fonts.atlas.Get(e.font, e.glyph, raster);
                if (g.isEmpty) continue;
                // Snapped to whole raster pixels so glyph texels land on screen pixels.
                var left = MathF.Round((e.x + g.left * f) * snap) / snap;
                var top = MathF.Round((line.baseline - g.top * f) * snap) / snap;
                quadList.Add(new TextQuad
                {
                    texture = g.page!,
                    rect = new Rect(left, top - g.height * f, g.width * f, g.height * f),
                    uvLeft = g.uvLeft, uvTop = g.uvTop, uvRight = g.uvRight, uvBottom = g.uvBottom,
                    color = e.color, hasColor = e.hasColor, element = k,
                });
            }
        }
    }

    private sealed class BreakState
    {
        private bool rtl;
        private int count;
        public int lineStart;
        public int lastBreak;
        public float width;
        public bool hasContent;

        public void Reset(bool rightToLeft, int n)
        {
            rtl = rightToLeft;
            count = n;
            NewLine(0);
        }

        public void NewLine(int start)
        {
            lineStart = start;
            lastBreak = -1;
            width = 0;
            hasContent = false;
        }

        public int Element(int p) => rtl ? count - 1 - p : p;
    }
}
