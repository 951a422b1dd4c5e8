/*
 * Checks that the caption of a results tile fits its column, with words in Latin and Arabic
 * script. The constructor registers the game fonts, then a scene whose builder fills `screen`, and
 * loads it, so `screen` is set before a test body runs. The theory builds a real results tile
 * there, sets a word and compares the caption with what TextEllipsis.Fit returns. xUnit makes a
 * new instance for each case, so the cases share no host.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Finish;

/// <summary>The word under a results tile stays inside its tile's column: a long one is cut with "…", a short one is left whole.</summary>
public sealed class TileCaptionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FontRegistry fonts;
    private GameObject screen = null!;

    public TileCaptionTests()
    {
        fonts = FontSetup.AddGameFonts(host.runtime);
        host.runtime.scenes.Register("Screen", scene =>
        {
            UIBuilder.CreateEventSystem(scene);
            screen = scene.CreateObject("Screen");
            screen.transform.Stretch();
        });
        host.runtime.scenes.LoadNow("Screen");
        host.Step();
    }

    public void Dispose()
    {
        fonts.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData("Ukraine", false)]
    [InlineData("UFO", false)]
    [InlineData("موز", false)]
    [InlineData("United Arab Emirates", true)]
    [InlineData("Bosnia and Herzegovina", true)]
    [InlineData("الإمارات العربية المتحدة", true)]
    [InlineData("جمهورية أفريقيا الوسطى", true)]
    public void TheCaptionFitsItsColumn(string word, bool cut)
    {
        // The tile as the results rows lay them out: a 100-unit card in a 180-unit column.
        var tile = ResultsPanelBuilder.Tile(screen, "Pick", System.Numerics.Vector2.Zero, 100f, false, caption: 170f);
        var caption = tile.textTitle!;
        GameTexts.SetDataText(caption, word);

        // Fit runs on a caption that already holds its text, so the next check also requires that
        // fitting the full word again gives the text already shown.
        var shown = TextEllipsis.Fit(caption, word);

        Assert.Equal(shown, caption.text);
        Assert.True(caption.layout.size.X <= caption.transform.rect.width + 0.5f, $"'{shown}' needs {caption.layout.size.X} of {caption.transform.rect.width}");
        if (cut)
        {
            Assert.EndsWith(TextEllipsis.Mark, shown);
            // An empty string would pass the prefix check below, so the kept part must first have
            // three characters or more.
            var kept = shown[..^TextEllipsis.Mark.Length];
            Assert.True(kept.Length >= 3, $"only '{kept}' of {word} kept");
            Assert.StartsWith(kept, word);
        }
        else
        {
            Assert.Equal(word, shown);
        }
    }
}
