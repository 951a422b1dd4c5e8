/*
 * Checks how ArabicTextUGUI turns a text into what its label shows: trimming, caching, shaping and
 * the order of wrapped lines. Make builds an object with a label of a chosen width, a test sets
 * Text, and the result is compared with ArabicShaper's output for the same words. Width decides
 * the path: at 900 the short texts stay on one line, while 500 or 300 makes the long sentence
 * wrap. The last test covers a separate component that mirrors an input field onto a label.
 */
using System.Numerics;
using Orvandel.ArabicSupport;
using Orvandel.RtlTextLocalization;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Arabic;

public sealed class ArabicTextUGUITests : IDisposable
{
    private const string Sentence = "لا تملك ما يكفي من العملات لهذه المساعدة. شاهد فيديو واربح عملات مجانية!";

    private readonly HeadlessHost host = new();
    private readonly FontRegistry fonts;
    /// <summary>
    /// Counts OnTextChanaged, which stands for the number of renders; a setter that leaves it alone
    /// was answered by the cache or had nothing to draw.
    /// </summary>
    private int changes;

    public ArabicTextUGUITests()
    {
        fonts = FontSetup.AddGameFonts(host.runtime);
        ArabicTextUGUI.OnTextChanaged += _ => changes++;
    }

    public void Dispose()
    {
        fonts.Dispose();
        host.Dispose();
    }

    private (ArabicTextUGUI arabic, Text label) Make(float width, bool fix = true)
    {
        // The label is added before the Arabic component, and fix is set in the initializer, so
        // both are in place by the time a text is assigned.
        var go = host.runtime.CreateObject("Desc");
        go.transform.sizeDelta = new Vector2(width, 400);
        var label = go.AddComponent<Text>();
        label.fontSize = 48;
        var arabic = go.AddComponent(new ArabicTextUGUI { fix = fix });
        return (arabic, label);
    }

    [Fact]
    public void The_cache_renders_a_text_once_and_again_after_it_was_cleared()
    {
        var (arabic, label) = Make(900);
        arabic.Text = "  العب الآن \n";
        // Outer spaces and the closing line feed are trimmed, which is why the clean text assigned
        // next counts as the same one.
        Assert.Equal("العب الآن", arabic.Text);
        Assert.Equal(1, changes);
        var shown = label.text;

        arabic.Text = "العب الآن";
        arabic.Tashkeel = true; // the cache looks at the text alone
        Assert.Equal(1, changes);

        // Clearing empties the label and lastText without raising the event. Because lastText is
        // now empty, the same words are rendered again below, and the "stale" label shows that it
        // is really rewritten.
        arabic.Text = "";
        Assert.Equal("", label.text);
        Assert.Equal("", arabic.lastText);
        Assert.Equal(1, changes);

        label.text = "stale";
        arabic.Text = "العب الآن";
        Assert.Equal(2, changes);
        Assert.Equal(shown, label.text);

        arabic.Text = null!; // keeps the previous text
        Assert.Equal("العب الآن", arabic.Text);
    }

    [Theory]
    [InlineData("العب الآن", true, false)]
    [InlineData("لديك 250 عملة", false, true)]
    [InlineData("مَرْحَبًا بِكَ", true, true)]
    public void A_one_line_text_is_exactly_the_shaper_output(string text, bool tashkeel, bool arabicNumbers)
    {
        var (arabic, label) = Make(900);
        // The options are set through the fields before Text, so the first render already uses
        // them; once a text is cached, changing an option alone does not redraw it.
        arabic.tashkeel = tashkeel;
        arabic.arabicNumbers = arabicNumbers;
        arabic.Text = text;
        Assert.Equal(ArabicShaper.Shape(text, tashkeel, arabicNumbers), label.text);
        Assert.False(label.text.EndsWith('\n'));
        Assert.Equal(1, label.lineCount);
    }

    [Fact]
    public void Wrapped_lines_are_stacked_so_the_sentence_starts_on_the_top_line()
    {
        var (arabic, label) = Make(500);
        arabic.Text = Sentence;
        var lines = label.text.Split('\n');
        // Each line closes with a line feed, so splitting yields one empty part more than there
        // are lines: three lines give four parts. The bottom line is therefore lines[^2], not
        // lines[^1].
        Assert.True(lines.Length >= 4, $"expected at least three lines and the closing line feed, got: {label.text}");
        Assert.Equal("", lines[^1]); // every line ends with a line feed
        // The first word is drawn at the right end of the top line, the last word at the left end of the bottom one.
        Assert.EndsWith(ArabicShaper.Shape("لا", false, false), lines[0]);
        Assert.StartsWith(ArabicShaper.Shape("مجانية!", false, false), lines[^2]);
        // Nothing is lost or doubled: the lines hold the shaped text's letters.
        Assert.Equal(
            ArabicShaper.Shape(Sentence, false, false).Replace(" ", "").Order(),
            label.text.Replace("\n", "").Replace(" ", "").Order());
    }

    [Fact]
    public void Line_feeds_in_the_text_are_not_doubled_and_keep_the_paragraph_order()
    {
        var (arabic, label) = Make(900);
        arabic.Text = "سطر أول\nسطر ثان";
        var first = ArabicShaper.Shape("سطر أول", false, false);
        var second = ArabicShaper.Shape("سطر ثان", false, false);
        // With more than one line the last one also gets a line feed, unlike the one-line text,
        // which has none.
        Assert.Equal(first + "\n" + second + "\n", label.text);
    }

    [Fact]
    public void Without_fix_a_wrapped_text_is_written_as_given()
    {
        var (arabic, label) = Make(300, fix: false);
        arabic.Text = Sentence;
        // Confirms that the text really wrapped, as otherwise the unchanged text would prove
        // nothing about wrapping.
        Assert.True(label.lineCount > 1);
        Assert.Equal(Sentence, label.text);
    }

    [Fact]
    public void A_label_given_later_is_rendered_at_once()
    {
        // Make is not used here because it adds a label; this object must have none when its text
        // is set.
        var go = host.runtime.CreateObject("Bare");
        var arabic = go.AddComponent<ArabicTextUGUI>();
        arabic.Text = "العب";
        Assert.Equal(0, changes); // no label yet
        var other = host.runtime.CreateObject("Label").AddComponent<Text>();
        // Assigning the label renders the waiting text, so the count goes from 0 to 1 without Text
        // being set again.
        arabic.TextUGUI = other;
        Assert.Equal(ArabicShaper.Shape("العب", false, false), other.text);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void The_input_mirror_copies_each_change_onto_the_right_to_left_label()
    {
        var target = host.runtime.CreateObject("Name").AddComponent<Text>();
        target.isRightToLeftText = true;
        var canvas = host.runtime.CreateObject("Canvas");
        var field = UIBuilder.CreateInputField(canvas, "Field", "", Color.Black);
        var mirror = field.gameObject.AddComponent(new RtlInputField { rtlText = target });
        field.text = "أحمد";
        Assert.Equal("أحمد", target.text);
        // Emptying the field must reach the label too, or the old name would stay visible.
        field.text = "";
        Assert.Equal("", target.text);
        Assert.NotNull(mirror);
    }
}
