/*
 * Builds right-to-left labels on a fixture whose font registry has Arabic shaping switched on,
 * then checks shaped letters, line breaks and word order through each label's display text. The
 * picture test also runs the labels through a draw list and SoftwareRasterizer into a PNG, whose
 * pixels are not asserted. Shaping is enabled in the constructor, before a label exists, and the
 * fixture lives for one test.
 */
using System.Numerics;
using Vokar.Engine.Text;
using UIText = Vokar.Engine.UI.Text;

namespace Vokar.Engine.Tests.Text;

/// <summary>Right-to-left labels with the Arabic shaper, painted to a picture a person can check.</summary>
public sealed class ArabicLabelPictureTests : IDisposable
{
    private const string Caption = "حاول مجدداً";
    private const string Description = "لا تملك ما يكفي من العملات لهذه المساعدة. شاهد فيديو واربح عملات مجانية!";
    private const string Mixed = "لديك 250 عملة في لعبة Vokar Word Game اليوم";

    private readonly LabelFixture fx = new();

    public ArabicLabelPictureTests() => fx.fonts.UseArabicShaping();

    public void Dispose() => fx.Dispose();

    private UIText RightToLeft(string text, float width, float height, float y, float size = 48)
    {
        var label = fx.Label(text, width, height, size);
        label.isRightToLeftText = true;
        label.alignment = TextAlignment.TopRight;
        label.color = new Color(0.1f, 0.1f, 0.3f);
        // The fixture anchors and pivots the label at the canvas centre, so y moves the label's
        // centre up from there, or down when negative.
        label.transform.anchoredPosition = new Vector2(0, y);
        return label;
    }

    [Fact]
    public void Game_texts_paint_joined_right_to_left_with_lines_in_reading_order()
    {
        // The mixed text comes twice, the second time only 420 wide, so that a line breaks inside
        // its Latin phrase. The asserts pick labels[1] and labels[3] by position, so keep the
        // order.
        var labels = new[]
        {
            RightToLeft(Caption, 600, 100, 700, 64),
            RightToLeft(Description, 560, 260, 400),
            RightToLeft(Mixed, 600, 200, 60),
            RightToLeft(Mixed, 420, 260, -260),
        };
        var list = new DrawList();
        foreach (var l in labels) l.Populate(list, 1f);
        var canvas = new SoftwareRasterizer(1080, 1920, Color.White);
        canvas.Draw(list);
        canvas.SavePng(Path.Combine(TextTestFonts.RepositoryRoot(), "artifacts", "text", "arabic-labels.png"));
        Assert.Equal(4, labels[1].lineCount);
        foreach (var l in labels)
        {
            // Shaping replaces base letters with presentation forms such as U+FEE3, which lie
            // outside this range, so a hit here is a letter left unshaped.
            Assert.DoesNotContain(l.displayText, c => c >= '\u0621' && c <= '\u064A'); // every letter in a joined form
        }
        // The first words of the sentence are on the top line, at its right end.
        Assert.EndsWith(Shaped("لا"), labels[1].displayText.Split('\n')[0]);
        // A Latin phrase across a break keeps its words in reading order from line to line.
        var lines = labels[3].displayText.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Contains("Vokar Word", lines[1]);
        Assert.Contains("Game", lines[2]);
    }

    [Theory]
    [InlineData("one two three four five six", new[] { "one two three", "four five six" })]
    [InlineData("one two\nthree", new[] { "one two", "three" })]
    public void English_in_a_right_to_left_label_keeps_its_words_and_lines_in_order(string text, string[] expected)
    {
        var label = RightToLeft(text, 420, 300, 0);
        // Trimming keeps a space left at a line break from deciding the result.
        Assert.Equal(expected, label.displayText.Split('\n').Select(l => l.Trim()).ToArray());
    }

    /// <summary>
    /// The expected word goes through the shaper too, so the assert using it tests where the word
    /// lands, not which letter forms were chosen.
    /// </summary>
    private static string Shaped(string word) => ArabicShaper.Shape(word, true, false);
}
