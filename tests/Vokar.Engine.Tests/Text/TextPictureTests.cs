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

        Assert.True(arabic.lineCount > 1, "the Arabic sentence should wrap at 420 units");
        var (inEnglish, inArabic, outside) = CountInk(canvas, english.transform.worldBounds, arabic.transform.worldBounds);
        Assert.True(inEnglish > 2000, $"English label painted {inEnglish} pixels");
        Assert.True(inArabic > 2000, $"Arabic label painted {inArabic} pixels");
        Assert.Equal(0, outside);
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
