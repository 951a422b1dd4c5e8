/*
 * Builds small UI scenes, turns them into a DrawList and checks how much area that list would
 * blend and what it paints. Area is measured with CoveredArea and stated in canvases; appearance
 * is measured by painting the list with SoftwareRasterizer and comparing pixels. Tests of a saving
 * build one scene twice, with the saving and in a variant that prevents it, then ask for less area
 * and the same picture. The UI scenes call Step before the list is built, while the last test
 * fills a DrawList by hand to check the area measure itself.
 */
using System.Numerics;
using Vokar.Engine.Tests.Text;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

/// <summary>What a frame leaves for the renderer to blend: nothing for clear graphics, a clear colour for an
/// opaque layer over the canvas, only the showing rim of a shadow under an opaque body.</summary>
public class DrawnAreaTests
{
    /// <summary>
    /// Equals 2,073,600 square units and has to match the canvas size of UIFixture, because
    /// Canvases measures against the runtime's own size but divides by this constant.
    /// </summary>
    private const float CanvasArea = 1080f * 1920f;

    /// <summary>
    /// Returns the area to blend as a multiple of the canvas. Overlapping graphics add up, so a
    /// quarter-canvas card under a full mask gives 1.25, not 1.
    /// </summary>
    private static double Canvases(UIFixture ui)
    {
        var list = new DrawList();
        UIRenderer.Build(ui.runtime, list);
        return list.CoveredArea(ui.runtime.canvasSize) / CanvasArea;
    }

    /// <summary>
    /// Each zero case sends one of the factors that make up a graphic's opacity to 0 and leaves the
    /// others alone, so a factor missing from the check for visibility fails its own row.
    /// </summary>
    [Theory]
    [InlineData("visible", 1.0)]
    [InlineData("colour alpha 0", 0.0)]
    [InlineData("tint alpha 0", 0.0)]
    [InlineData("renderer opacity 0", 0.0)]
    [InlineData("group alpha 0", 0.0)]
    public void A_mask_over_the_canvas_blends_pixels_only_when_something_of_it_shows(string how, double maskCanvases)
    {
        using var ui = new UIFixture();
        // 540 x 960 is a quarter of the canvas. The card stays visible in all cases and supplies
        // the constant 0.25 in the expected sum.
        var card = ui.Add<Image>(ui.Box("Card", 0, 0, 540, 960));
        card.color = Color.Hex("#3A4080");
        var maskObject = ui.Box("Mask", 0, 0, 1080, 1920);
        var mask = ui.Add<RawImage>(maskObject);
        mask.color = new Color(0, 0, 0, 0.5f);
        // "visible" matches no case and keeps the half-transparent black mask, which counts as a
        // full canvas although it is not opaque.
        switch (how)
        {
            case "colour alpha 0": mask.color = Color.Clear; break;
            case "tint alpha 0": mask.tint = Color.White.WithAlpha(0f); break;
            case "renderer opacity 0": mask.canvasAlpha = 0f; break;
            case "group alpha 0": ui.Add<CanvasGroup>(maskObject).alpha = 0f; break;
        }
        ui.Step();

        // Three decimals of a canvas still amount to about a thousand square units, so the
        // comparison absorbs small edge effects.
        Assert.Equal(0.25 + maskCanvases, Canvases(ui), 3);
    }

    [Fact]
    public void An_opaque_layer_over_the_whole_canvas_becomes_the_clear_colour_and_hides_what_lies_below()
    {
        using var ui = new UIFixture();
        ui.Add<Image>(ui.Box("Background", 0, 0, 1080, 1920)).color = Color.Hex("#1B1F4B");
        ui.Add<Image>(ui.Box("Below", 100, 100, 200, 200)).color = Color.Hex("#FF0000");
        // Reaches 10 units past the canvas on each side, so covering has to be judged by
        // containing the canvas and not by equal rectangles.
        var screen = ui.Add<Image>(ui.Box("Screen", -10, -10, 1100, 1940));
        screen.color = Color.Hex("#2A2F6B");
        ui.Add<Image>(ui.Box("Above", 100, 100, 200, 200)).color = Color.Hex("#00FF00");
        ui.Step();

        var list = new DrawList();
        UIRenderer.Build(ui.runtime, list);
        Assert.Equal(Color.Hex("#2A2F6B"), list.clearColor);
        // Green alone may remain: the background and the red box are hidden, and the screen itself
        // adds no triangles because clearing already paints it.
        Assert.Equal(new[] { Color.Hex("#00FF00") }, list.Vertices.ToArray().Select(v => v.color).Distinct());
        // Starts black, so finding the screen's colour at a bare pixel proves that Draw applies
        // the clear colour. At scale 0.1 the green box spans x 10 to 30 and, with rows counted
        // from the top, y 162 to 182; (20, 172) is its middle and (60, 10) lies well outside.
        var painted = new SoftwareRasterizer(108, 192, Color.Black);
        painted.Draw(list, 0.1f);
        Assert.Equal(Color.Hex("#2A2F6B"), painted.Pixel(60, 10), new ColourTolerance());
        Assert.Equal(Color.Hex("#00FF00"), painted.Pixel(20, 172), new ColourTolerance());
    }

    /// <summary>
    /// Each row breaks one condition for becoming the clear colour, starting from a layer that
    /// otherwise meets them. If one were overlooked, the red box below would vanish although part
    /// of it should still show or blend.
    /// </summary>
    [Theory]
    [InlineData("translucent")]
    [InlineData("short of the canvas")]
    [InlineData("turned")]
    [InlineData("shadowed")]
    [InlineData("clipped")]
    [InlineData("only its rim drawn")]
    public void A_layer_that_does_not_paint_every_pixel_opaque_is_drawn_over_what_lies_below(string how)
    {
        using var ui = new UIFixture();
        ui.Add<Image>(ui.Box("Below", 100, 100, 200, 200)).color = Color.Hex("#FF0000");
        // The layer sits in a holder so that the "clipped" case has a parent to carry the
        // RectMask. That mask is as large as the canvas, yet a clipped layer is still expected to
        // be drawn normally.
        var parent = ui.Box("Holder", 0, 0, 1080, 1920);
        var layerObject = ui.Box("Layer", 0, 0, 1080, 1920, parent);
        var layer = ui.Add<Image>(layerObject);
        layer.color = Color.Hex("#2A2F6B");
        switch (how)
        {
            case "translucent": layer.color = layer.color.WithAlpha(0.9f); break;
            case "short of the canvas": layerObject.transform.sizeDelta = new Vector2(1080, 1900); break;
            // One degree is enough: the turned rectangle no longer reaches the canvas corners.
            case "turned": layerObject.transform.localEulerAngles = new Vector3(0, 0, 1f); break;
            case "shadowed": layer.shadowColor = new Color(0, 0, 0, 0.4f); break;
            case "clipped": ui.Add<RectMask>(parent); break;
            case "only its rim drawn": layer.rimWidth = 40f; break;
        }
        ui.Step();

        var list = new DrawList();
        UIRenderer.Build(ui.runtime, list);
        Assert.Null(list.clearColor);
        Assert.Contains(Color.Hex("#FF0000"), list.Vertices.ToArray().Select(v => v.color));
    }

    [Theory]
    [InlineData(24f)] // the blur reaches past the offset: the hole starts where the full shadow ends
    [InlineData(6f)] // a tight shadow: the hole is cut deeper than the offset
    public void A_shadow_under_an_opaque_panel_looks_as_a_whole_one_does_but_leaves_the_inside_out(float blur)
    {
        // Both scenes come from here and differ in alpha alone, so a difference in area or picture
        // can come only from how the shadow is cut.
        Image Panel(UIFixture ui, float alpha)
        {
            var panel = ui.Add<Image>(ui.Box("Panel", 240, 560, 600, 800));
            panel.color = Color.Hex("#3A4080").WithAlpha(alpha);
            panel.shape = ImageShape.RoundedRectangle;
            panel.cornerRadius = 32f;
            panel.shadowColor = new Color(0, 0, 0, 0.4f);
            panel.shadowBlur = blur;
            ui.Step();
            return panel;
        }
        using var hollow = new UIFixture();
        Panel(hollow, 1f);
        // A body a hair short of opaque keeps its whole shadow (it would show through) and paints the same.
        using var whole = new UIFixture();
        Panel(whole, 0.9999f);

        // 600 x 800 is about 0.23 canvases. With the hollow shadow the total stays within a
        // quarter above the body alone; with the whole shadow it is roughly body plus shadow,
        // about twice the body.
        var panelArea = 600.0 * 800.0 / CanvasArea;
        Assert.InRange(Canvases(hollow), panelArea, panelArea * 1.25);
        Assert.InRange(Canvases(whole), panelArea * 1.9, panelArea * 2.3);
        // Painted at one pixel per unit, so a row is 1920 minus the height in the scene. The
        // sample at height 556 below therefore lies 4 units under the panel's lower edge at 560.
        var a = Paint(hollow);
        var b = Paint(whole);
        var worst = LargestDifference(a, b);
        Assert.True(worst < 0.01f, $"the hollow shadow differs from the whole one by {worst}");
        // And the shadow is there: below the panel's lower edge the background is darkened.
        Assert.True(a.Pixel(540, 1920 - 556).b < Color.Hex("#1B1F4B").b - 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_card_drawn_as_a_rim_under_an_opaque_paper_paints_as_the_whole_card_does_with_a_fraction_of_its_pixels(bool shadowed)
    {
        // A tile: a rounded card, its paper inset 16 over it, the card's rim reaching 6 under the paper.
        void Tile(UIFixture ui, float rim)
        {
            // The paper's side of 268 is the card's 300 less 16 on both sides. It is a child of
            // the card and so is drawn over it.
            var cardObject = ui.Box("Card", 240, 560, 300, 300);
            var card = ui.Add<Image>(cardObject);
            card.color = Color.Hex("#FFC83D");
            card.shape = ImageShape.RoundedRectangle;
            card.cornerRadius = 36f;
            card.rimWidth = rim;
            if (shadowed) card.shadowColor = new Color(0, 0, 0, 0.35f);
            var paper = ui.Add<Image>(ui.Box("Paper", 256, 576, 268, 268, cardObject));
            paper.color = Color.Hex("#F6F4FF");
            paper.shape = ImageShape.RoundedRectangle;
            paper.cornerRadius = 24f;
            ui.Step();
        }
        using var rimmed = new UIFixture();
        // 22 is the 16 units of card left visible plus the 6 hidden under the paper. That overlap
        // keeps the background from showing through at the paper's soft edge and rounded corners.
        Tile(rimmed, 22f);
        using var whole = new UIFixture();
        // A rim width of 0 draws the card whole, which makes this the reference picture.
        Tile(whole, 0f);

        var a = Paint(rimmed);
        var b = Paint(whole);
        var worst = LargestDifference(a, b);
        Assert.True(worst < 0.01f, $"the rimmed tile differs from the whole one by {worst}");
        // The card's edge still shows its colour between the tile's edge and the paper.
        Assert.Equal(Color.Hex("#FFC83D"), a.Pixel(248, 1920 - 710), new ColourTolerance());
        // The saving is bounded by the card's own area, about 0.043 canvases. A rim of 22 leaves
        // an opening of 256 x 256, some 0.73 of the card, which falls between the limits of 0.6
        // and 1.
        var card = 300.0 * 300.0 / CanvasArea;
        Assert.InRange(Canvases(whole) - Canvases(rimmed), card * 0.6, card);
    }

    /// <summary>
    /// The second value says whether a hole is expected. A card that is inactive, translucent,
    /// faded or turned does not reliably hide the layer, so the layer must then keep its full area.
    /// </summary>
    [Theory]
    [InlineData("shown", true)]
    [InlineData("the other one shown", true)]
    [InlineData("hidden", false)]
    [InlineData("see-through", false)]
    [InlineData("faded by its group", false)]
    [InlineData("turned", false)]
    public void A_darkening_layer_leaves_out_what_the_opaque_card_above_it_hides_and_paints_the_same(string how, bool holed)
    {
        // A textured darkening layer over a picture, a speech card above it (one of two: only one shows).
        void Scene(UIFixture ui, bool cover)
        {
            var below = ui.Add<Image>(ui.Box("Below", 100, 300, 400, 900));
            below.color = Color.Hex("#FF0000");
            var mask = ui.Add<RawImage>(ui.Box("Mask", 0, 0, 1080, 1920));
            // Four copies of one pixel make the texture uniform, so a hole cannot change the
            // layer's look through its texture coordinates.
            mask.texture = new Texture2D(2, 2, Enumerable.Repeat(new byte[] { 10, 12, 36, 217 }, 4).SelectMany(b => b).ToArray());
            var cards = new List<Image>();
            foreach (var (name, y) in new[] { ("Upper", 1300f), ("Lower", 300f) })
            {
                // Each card has a holder of its own with the same rectangle, so a CanvasGroup can
                // fade the card from its parent without touching the card's colour.
                var holder = ui.Box(name, 40, y, 1000, 520);
                var card = ui.Add<Image>(ui.Box("Card", 40, y, 1000, 520, holder));
                card.color = Color.Hex("#FFFFFF");
                card.shape = ImageShape.RoundedRectangle;
                card.cornerRadius = 40f;
                card.shadowColor = new Color(0, 0, 0, 0.5f);
                cards.Add(card);
            }
            // The lower card is shown by default. It covers part of the red picture, so a hole cut
            // there without an opaque card above would expose bright red and fail the comparison.
            var (shown, other) = how == "the other one shown" ? (cards[0], cards[1]) : (cards[1], cards[0]);
            // The inactive card stays in the list given to coveredBy, which checks that a listed
            // card cuts a hole only while it shows.
            other.gameObject.SetActive(false);
            switch (how)
            {
                case "hidden": shown.gameObject.SetActive(false); break;
                case "see-through": shown.color = shown.color.WithAlpha(0.95f); break;
                case "faded by its group": ui.Add<CanvasGroup>(shown.transform.parent!.gameObject).alpha = 0.9f; break;
                case "turned": shown.transform.localEulerAngles = new Vector3(0, 0, 2f); break;
            }
            if (cover)
            {
                // Set in one of the two scenes only; the other keeps the full layer as the
                // reference for both area and picture.
                mask.coveredBy = cards;
                // Slightly more than the corner radius of 40, so the corners of the rectangular
                // hole stay clear of the card's rounded corners and soft edge.
                mask.coverInset = 42f;
            }
            ui.Step();
        }
        using var holedUi = new UIFixture();
        Scene(holedUi, cover: true);
        using var wholeUi = new UIFixture();
        Scene(wholeUi, cover: false);

        // The inset of 42 comes off both sides of each dimension: 916 x 436 is about 0.193
        // canvases saved.
        var left = (1000.0 - 84) * (520 - 84) / CanvasArea;
        Assert.Equal(holed ? left : 0.0, Canvases(wholeUi) - Canvases(holedUi), 3);
        var a = Paint(holedUi);
        var b = Paint(wholeUi);
        var worst = LargestDifference(a, b);
        Assert.True(worst < 0.01f, $"the layer with its hole paints differently, by {worst}");
    }

    /// <summary>
    /// Zero on either axis flattens the mark to no area. A scale of 0.01 still leaves 2 x 2 units
    /// and must be drawn, so the cut-off has to be zero and not merely small.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(1f, 0f, false)]
    [InlineData(0.01f, 0.01f, true)]
    [InlineData(1f, 1f, true)]
    public void A_mark_shrunk_to_nothing_adds_no_triangles_for_itself_or_what_it_holds(float sx, float sy, bool drawn)
    {
        using var ui = new UIFixture();
        var markObject = ui.Box("Mark", 100, 100, 200, 200);
        var mark = ui.Add<Image>(markObject);
        mark.shape = ImageShape.RoundedRectangle;
        mark.color = Color.Hex("#3DDC84");
        // The icon inherits the mark's scale as its child, so an index count of 0 shows that both
        // were left out.
        ui.Add<Image>(ui.Box("Icon", 150, 150, 100, 100, markObject)).color = Color.White;
        markObject.transform.localScale = new Vector3(sx, sy, 1f);
        ui.Step();

        var list = new DrawList();
        UIRenderer.Build(ui.runtime, list);
        Assert.Equal(drawn, list.indexCount > 0);
    }

    // The largest difference of a colour channel between two paintings of the same size.
    private static float LargestDifference(SoftwareRasterizer a, SoftwareRasterizer b)
    {
        // Stays 0 for identical pictures. Alpha is not compared, and the loop runs over the size
        // of the first painting, so the second must be at least as large. The limit of 0.01 used
        // by the callers is about two and a half steps of an 8-bit channel.
        var worst = 0f;
        for (var y = 0; y < a.height; y++)
        for (var x = 0; x < a.width; x++)
        {
            var p = a.Pixel(x, y);
            var q = b.Pixel(x, y);
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(p.r - q.r), MathF.Max(MathF.Abs(p.g - q.g), MathF.Abs(p.b - q.b))));
        }
        return worst;
    }

    /// <summary>
    /// Paints the built list over dark blue instead of black, so that a black shadow changes the
    /// pixels it falls on.
    /// </summary>
    private static SoftwareRasterizer Paint(UIFixture ui)
    {
        var list = new DrawList();
        UIRenderer.Build(ui.runtime, list);
        var painted = new SoftwareRasterizer(1080, 1920, Color.Hex("#1B1F4B"));
        painted.Draw(list);
        return painted;
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 100f, 10000.0)] // inside the clip and the canvas
    [InlineData(-50f, 0f, 100f, 100f, 5000.0)] // half off the canvas's left edge
    [InlineData(150f, 0f, 100f, 100f, 5000.0)] // half outside the clip
    [InlineData(300f, 300f, 100f, 100f, 0.0)] // wholly outside the clip
    public void Covered_area_counts_only_what_lands_inside_the_clip_and_the_canvas(float x, float y, float w, float h, double expected)
    {
        var list = new DrawList();
        // The clip spans x -100 to 200 and y 0 to 200. It reaches past the canvas on the left, so
        // for the rectangle at x -50 the canvas makes the cut, leaving 50 x 100 = 5000. For the
        // one at x 150 the clip cuts at 200, with the same result.
        list.PushClip(new Rect(-100, 0, 300, 200));
        list.AddRect(null, new Rect(x, y, w, h), Color.White);
        list.PopClip();

        Assert.Equal(expected, list.CoveredArea(new Vector2(1080, 1920)), 1);
    }

    /// <summary>
    /// Compares red, green and blue with room for rounding in the rasterizer; alpha is ignored.
    /// </summary>
    private sealed class ColourTolerance : IEqualityComparer<Color>
    {
        public bool Equals(Color x, Color y) => MathF.Abs(x.r - y.r) < 0.01f && MathF.Abs(x.g - y.g) < 0.01f && MathF.Abs(x.b - y.b) < 0.01f;
        /// <summary>
        /// Colours that compare equal must share a hash code, and a constant guarantees that for
        /// near matches too.
        /// </summary>
        public int GetHashCode(Color obj) => 0;
    }
}
