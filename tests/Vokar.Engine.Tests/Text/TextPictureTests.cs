using System.Numerics;
using Vokar.Engine.Text;

namespace Vokar.Engine.Tests.Text;

/// <summary>Paints labels through the atlas on the CPU and keeps the pictures for a person to look at.</summary>
public class TextPictureTests
{
    private static string OutputPath(string name) =>
        Path.Combine(TextTestFonts.RepositoryRoot(), "artifacts", "text", name);

    [Fact]
    public void English_and_arabic_labels_paint_ink_inside_their_rectangles()
    {
        using var fx = new LabelFixture();
        var english = fx.Label("The quick brown fox <color=#FFC83D>jumps</color> over the <b>lazy</b> dog. AV To Wa", 900, 300, 52);
        english.alignment = TextAlignment.TopLeft;
        english.color = new Color(0.15f, 0.15f, 0.15f);
        english.transform.anchoredPosition = new Vector2(0, 300);
        // Visual order, as the shaping routine writes it: the last word of the sentence comes first.
        var arabic = fx.Label("\uFEEE\uFEA4\uFEE8\uFEDF\uFE8D \uFEEF\uFEE0\uFECB \uFE94\uFEE4\uFEE0\uFEDC\uFEDF\uFE8D \uFE8E\uFEE4\uFEDF\uFE8E\uFEA3 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3", 420, 300, 48);
        arabic.isRightToLeftText = true;
        arabic.alignment = TextAlignment.TopRight;
        arabic.transform.anchoredPosition = new Vector2(0, -100);
        arabic.color = new Color(0.1f, 0.1f, 0.3f);

        var list = new DrawList();
        english.Populate(list, 1f);
        arabic.Populate(list, 1f);
        var canvas = new SoftwareRasterizer(1080, 1920, Color.White);
        canvas.Draw(list);
        canvas.SavePng(OutputPath("labels.png"));

        // The same labels for a half-size window: glyphs rasterised for half the pixels.
        fx.fonts.rasterScale = 0.5f;
        var halfList = new DrawList();
        english.Populate(halfList, 1f);
        arabic.Populate(halfList, 1f);
        var half = new SoftwareRasterizer(540, 960, Color.White);
        half.Draw(halfList, 0.5f);
        half.SavePng(OutputPath("labels-half.png"));

        Assert.True(arabic.lineCount > 1, "the Arabic sentence should wrap at 420 units");
        var (inEnglish, inArabic, outside) = CountInk(canvas, english.transform.worldBounds, arabic.transform.worldBounds);
        Assert.True(inEnglish > 2000, $"English label painted {inEnglish} pixels");
        Assert.True(inArabic > 2000, $"Arabic label painted {inArabic} pixels");
        Assert.Equal(0, outside);
    }

    [Fact]
    public void Arabic_joins_stay_closed_at_sizes_between_raster_steps()
    {
        using var fx = new LabelFixture();
        var sheet = new Texture2D(64, 32);
        for (var py = 0; py < 32; py++)
        {
            for (var px = 0; px < 64; px++) sheet.SetPixel(px, py, px < 32 ? new Color(0.2f, 0.6f, 1f) : new Color(1, 0.78f, 0.24f));
        }
        var list = new DrawList();
        var y = 800f;
        var labels = new List<Vokar.Engine.UI.Text>();
        foreach (var size in new[] { 36f, 44f, 52f, 64f })
        {
            // One joined word (kaf-lam-meem-teh marbuta) in visual order, then a coin sprite and a number.
            var label = fx.Label($"{size} <sprite=1> \uFE94\uFEE4\uFEE0\uFEDC\uFEDF\uFE8D", 1000, size * 1.4f, size);
            label.color = Color.Black;
            label.spriteSheet = TextSpriteSheet.Grid(sheet, 2, 1);
            label.transform.anchoredPosition = new Vector2(0, y);
            y -= size * 1.6f;
            label.Populate(list, 1f);
            labels.Add(label);
        }
        var canvas = new SoftwareRasterizer(1080, 1920, Color.White);
        canvas.Draw(list);
        canvas.SavePng(OutputPath("sizes.png"));

        foreach (var label in labels)
        {
            // Every column of the joined word has ink near the baseline, where the letters connect.
            var line = label.lines[0];
            var word = label.layout.elements.Where(e => e.codepoint >= 0xFE80).ToList();
            var m = label.transform.localToWorldMatrix;
            var em = label.resolvedFontSize;
            // From the joining edge of the final teh marbuta (its loop is hollow) to the middle of the initial lam.
            var from = Vector2.Transform(new Vector2(word[0].x + word[0].advance * 0.9f, line.baseline + em * 0.15f), m);
            var to = Vector2.Transform(new Vector2(word[^2].x + word[^2].advance * 0.5f, line.baseline - em * 0.1f), m);
            var lightest = 0f;
            for (var x = (int)from.X; x <= (int)to.X; x++)
            {
                var darkest = 1f;
                for (var row = canvas.height - (int)from.Y; row <= canvas.height - (int)to.Y; row++)
                {
                    darkest = MathF.Min(darkest, canvas.Pixel(x, row).r);
                }
                lightest = MathF.Max(lightest, darkest);
            }
            Assert.True(lightest < 0.6f, $"the joined word at {label.fontSize} has a gap (lightest {lightest})");
        }
    }

    // Painted pixels inside each rectangle (with a small margin for descenders) and anywhere else.
    private static (int a, int b, int outside) CountInk(SoftwareRasterizer canvas, Rect ra, Rect rb)
    {
        int a = 0, b = 0, outside = 0;
        for (var y = 0; y < canvas.height; y++)
        {
            for (var x = 0; x < canvas.width; x++)
            {
                var p = canvas.Pixel(x, y);
                if (p.r + p.g + p.b > 2.9f) continue;
                var point = new Vector2(x, canvas.height - y);
                if (Grow(ra).Contains(point)) a++;
                else if (Grow(rb).Contains(point)) b++;
                else outside++;
            }
        }
        return (a, b, outside);
    }

    private static Rect Grow(Rect r) => new(r.x - 4, r.y - 4, r.width + 8, r.height + 8);
}
