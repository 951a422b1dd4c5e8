/*
 * Checks the triangles an Image makes for fills, shapes, shadows and sprites, and how UIRenderer
 * reuses, clips, culls and tints them. The shape tests read image.GetMesh directly, in coordinates
 * around the image's centre; the renderer tests build a DrawList and look at its vertices and
 * commands. MakeImage supplies the centred image, and ContainsPoint tells whether a mesh paints a
 * given point strongly enough.
 */
using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// The pivot in the middle makes mesh coordinates run from -w/2 to w/2 and -h/2 to h/2. The
    /// position moves by the same half size so that the rectangle still covers 0 to w and 0 to h.
    /// </summary>
    private static Image MakeImage(UIFixture ui, float w = 200, float h = 100)
    {
        var go = ui.Box("Image", 0, 0, w, h);
        go.transform.pivot = new Vector2(0.5f, 0.5f);
        go.transform.anchoredPosition = new Vector2(w / 2, h / 2);
        return ui.Add<Image>(go);
    }

    /// <summary>
    /// Compares area only: Vertical at 0.3 must leave 12,000 of 40,000. Which part remains is
    /// checked by the tests that follow. The last row makes sure an amount of 0 leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.25f)]
    [InlineData(FillMethod.Vertical, 0, 0.3f, 0.3f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 0, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 0, 0f, 0f)]
    public void Fill_amount_covers_its_share_of_the_rectangle(FillMethod method, int origin, float amount, float share)
    {
        using var ui = new UIFixture();
        var image = MakeImage(ui, 200, 200); // square, so radial fills at quarter steps cover exact shares
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        Assert.Equal(share * 200 * 200, image.GetMesh().Area(), 0);
    }

    [Fact]
    public void Horizontal_fill_from_the_left_keeps_every_vertex_in_the_left_part()
    {
        using var ui = new UIFixture();
        var image = MakeImage(ui);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0.5f;
        var mesh = image.GetMesh();
        // Goes through the indices, so only vertices that triangles use are checked. The upper
        // limit allows for rounding at the cut at x = 0.
        foreach (var i in mesh.Indices.ToArray()) Assert.InRange(mesh.Vertices[i].position.X, -100f, 0.001f);
        Assert.Equal(100 * 100, mesh.Area(), 0);
    }

    [Theory]
    [InlineData(true, 0.125f)]
    [InlineData(false, 0.125f)]
    [InlineData(true, 0.6f)]
    public void Radial_fill_vertices_lie_inside_the_swept_angle(bool clockwise, float amount)
    {
        using var ui = new UIFixture();
        var image = MakeImage(ui, 200, 200);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 2; // from the top
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        var mesh = image.GetMesh();
        // An amount of 0.125 sweeps 45 degrees and 0.6 sweeps 216, so the cases cover a sweep
        // within one quarter and one past the half turn.
        var sweep = amount * 360f;
        foreach (var i in mesh.Indices.ToArray())
        {
            var p = mesh.Vertices[i].position;
            // The centre belongs to any sweep and has no meaningful angle.
            if (p.Length() < 1e-3f) continue; // the centre
            var angle = MathF.Atan2(p.Y, p.X) * Mathf.Rad2Deg; // 90 = straight up
            // Measures the turn from straight up in the direction of the fill. A vertex straight
            // to the right has angle 0 and so counts as 90 clockwise, but as -90, later 270, the
            // other way.
            var turned = clockwise ? 90f - angle : angle - 90f;
            // The remainder keeps the sign of a negative number in C#, so 360 is added before the
            // second remainder to land in 0 to 360.
            turned = (turned % 360f + 360f) % 360f;
            // A vertex on the starting edge can come out just under 360 through rounding; it
            // belongs to 0.
            if (turned > 359.9f) turned = 0f;
            Assert.InRange(turned, 0f, sweep + 0.01f);
        }
        // Without this an empty mesh would pass, as the loop would have nothing to check.
        Assert.True(mesh.triangleCount > 0);
    }

    [Fact]
    public void A_ring_emptied_frame_by_frame_keeps_its_share_without_growing_its_vertices()
    {
        using var ui = new UIFixture();
        var image = MakeImage(ui, 280, 280);
        image.shape = ImageShape.Ellipse;
        image.fillCenter = false;
        image.outlineWidth = 21f;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 2;
        // The unfilled ring is measured first and gives both the area that each amount is a share
        // of and the vertex count to compare with.
        var whole = image.GetMesh();
        var wholeArea = whole.Area();
        var wholeVertices = whole.vertexCount;
        var most = 0;
        // Sixteen amounts, from 0.995 down to 0.0575, applied to the same image so that vertices
        // piling up from one frame to the next would show.
        for (var amount = 0.995f; amount > 0f; amount -= 0.0625f)
        {
            image.fillAmount = amount;
            var mesh = image.GetMesh();
            Assert.Equal(wholeArea * amount, mesh.Area(), wholeArea * 0.01f);
            // Keeps the highest count of all amounts, since one bad cut in the middle would not
            // show in the last mesh.
            most = Math.Max(most, mesh.vertexCount);
        }
        // Only triangles the cut crosses add vertices; the rest keep the ring's own.
        Assert.InRange(most, wholeVertices, wholeVertices + 200);
    }

    [Theory]
    [InlineData(ImageShape.RoundedRectangle, 32f)]
    [InlineData(ImageShape.RoundedRectangle, 500f)] // radius larger than the rectangle is clamped
    [InlineData(ImageShape.Ellipse, 0f)]
    public void Rounded_shapes_stay_inside_their_rectangle_and_cut_the_corners(ImageShape shape, float radius)
    {
        using var ui = new UIFixture();
        var image = MakeImage(ui, 300, 200);
        image.shape = shape;
        image.cornerRadius = radius;
        image.outlineWidth = 6f;
        var mesh = image.GetMesh();
        // Reads only up to vertexCount, the part of the buffer this mesh uses.
        foreach (var v in mesh.Vertices.ToArray()[..mesh.vertexCount])
        {
            Assert.InRange(v.position.X, -150.001f, 150.001f);
            Assert.InRange(v.position.Y, -100.001f, 100.001f);
        }
        Assert.True(mesh.Area() < 300 * 200 * 1.5f);
        // One unit in from the lower left corner at (-150, -100), a spot that both the rounded
        // corners and the ellipse leave out.
        var corner = new Vector2(-149, -99);
        Assert.False(ContainsPoint(mesh, corner, minAlpha: 0.01f), "the corner is cut off");
        Assert.True(ContainsPoint(mesh, Vector2.Zero, minAlpha: 0.99f));
    }

    [Fact]
    public void Edges_fade_out_over_the_feather_ring()
    {
        using var ui = new UIFixture();
        var image = MakeImage(ui, 300, 200);
        image.shape = ImageShape.RoundedRectangle;
        // The vertices themselves are either opaque or clear; the soft edge comes from blending
        // between them across the ring's triangles.
        var alphas = image.GetMesh().Vertices.ToArray().Select(v => v.color.a).Distinct().OrderBy(a => a).ToArray();
        Assert.Equal(new[] { 0f, 1f }, alphas);
    }

    [Fact]
    public void Shadow_is_drawn_below_and_before_the_shape_in_untextured_triangles()
    {
        using var ui = new UIFixture();
        var image = MakeImage(ui, 300, 200);
        image.shape = ImageShape.RoundedRectangle;
        image.shadowColor = new Color(0, 0, 0, 0.5f);
        image.shadowOffset = new Vector2(0, -10);
        image.shadowBlur = 20;
        image.sprite = Sprite.Create(new Texture2D(4, 4));
        var mesh = image.GetMesh();
        // The first index belongs to the triangle drawn first. Its zero red and missing texture
        // mark it as shadow, while the last triangle must carry the sprite.
        var first = mesh.Vertices[mesh.Indices[0]];
        Assert.Equal(0f, first.color.r);
        Assert.False(mesh.IsTextured(0));
        Assert.True(mesh.IsTextured(mesh.triangleCount - 1));
        var lowest = mesh.Vertices.ToArray()[..mesh.vertexCount].Min(v => v.position.Y);
        // The lower edge at -100 moves down 10 by the offset and another 10 by the blur, half of
        // its 20, giving -120.
        Assert.Equal(-100 - 10 - 10, lowest, 1);
    }

    [Fact]
    public void Sliced_sprite_keeps_its_border_size()
    {
        using var ui = new UIFixture();
        var image = MakeImage(ui, 300, 200);
        // A border of 16 keeps its size whatever the image's width, so the inner columns lie at
        // -150 + 16 = -134 and at 134. In the 64 wide texture the same border ends at 16 / 64 =
        // 0.25 and 0.75.
        image.sprite = new Sprite(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 1f, new Vector4(16, 16, 16, 16));
        image.type = ImageType.Sliced;
        var xs = image.GetMesh().Vertices.ToArray().Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -150f, -134f, 134f, 150f }, xs);
        var uvs = image.GetMesh().Vertices.ToArray().Select(v => v.uv.X).Distinct().OrderBy(u => u).ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, uvs);
    }

    [Fact]
    public void Preserve_aspect_narrows_the_drawn_rectangle()
    {
        using var ui = new UIFixture();
        var image = MakeImage(ui, 300, 200);
        image.sprite = Sprite.Create(new Texture2D(10, 10));
        // A square sprite in a 300 x 200 rectangle is limited by the height, so it is drawn 200
        // wide, from -100 to 100.
        image.preserveAspect = true;
        var xs = image.GetMesh().Vertices.ToArray().Select(v => v.position.X).ToArray();
        Assert.Equal(-100f, xs.Min(), 2);
        Assert.Equal(100f, xs.Max(), 2);
    }

    [Fact]
    public void Unchanged_image_reuses_its_triangles_and_a_change_rebuilds_them()
    {
        using var ui = new UIFixture();
        var image = MakeImage(ui, 300, 200);
        image.shape = ImageShape.RoundedRectangle;
        var list = new DrawList();
        for (var i = 0; i < 3; i++) UIRenderer.Build(ui.runtime, list);
        Assert.Equal(1, image.meshBuilds);
        // The mesh is kept in local coordinates, so a move needs only new vertex positions in the
        // draw list: the right edge goes from 300 to 350 without a rebuild.
        image.transform.anchoredPosition += new Vector2(50, 0); // moving does not reshape
        UIRenderer.Build(ui.runtime, list);
        Assert.Equal(1, image.meshBuilds);
        Assert.Contains(list.Vertices.ToArray(), v => v.position.X > 349);
        // Vertices carry the colour, so changing it has to rebuild the mesh.
        image.color = Color.Red;
        UIRenderer.Build(ui.runtime, list);
        Assert.Equal(2, image.meshBuilds);
    }

    [Fact]
    public void Mask_clips_what_is_drawn_below_it()
    {
        using var ui = new UIFixture();
        var viewport = ui.Box("Viewport", 100, 100, 200, 300);
        ui.Add<RectMask>(viewport);
        ui.Add<Image>(ui.Box("Inside", 0, 0, 600, 600, viewport));
        ui.Add<Image>(ui.Box("After", 0, 0, 50, 50));
        var list = new DrawList();
        UIRenderer.Build(ui.runtime, list);
        // The two images cannot share a command because their clips differ. The second one has no
        // clip, which shows that the mask ends with its own subtree.
        Assert.Equal(2, list.Commands.Count);
        Assert.Equal(new Rect(100, 100, 200, 300), list.Commands[0].clip);
        Assert.Null(list.Commands[1].clip);
    }

    [Fact]
    public void Graphics_scrolled_wholly_out_of_a_mask_are_not_drawn_but_partly_visible_ones_are()
    {
        using var ui = new UIFixture();
        // Covers y 100 to 400. The far image ends at -1900, while the edge image runs from 350 to
        // 450 and crosses the upper border.
        var viewport = ui.Box("Viewport", 100, 100, 200, 300);
        ui.Add<RectMask>(viewport);
        var far = ui.Add<Image>(ui.Box("Far below", 0, -2000, 100, 100, viewport));
        var edge = ui.Add<Image>(ui.Box("On the edge", 150, 350, 100, 100, viewport));
        var list = new DrawList();
        UIRenderer.Build(ui.runtime, list);
        var drawn = list.Vertices.ToArray();
        Assert.DoesNotContain(drawn, v => v.position.Y < -1000);
        Assert.Contains(drawn, v => v.position.Y > 400); // its part beyond the mask is clipped, not culled
        // A culled graphic must be skipped before its mesh is made, so scrolled-out content costs
        // no building either.
        Assert.Equal(0, far.meshBuilds);
        Assert.True(edge.meshBuilds > 0);
    }

    [Fact]
    public void Group_alpha_and_tint_reach_the_vertices()
    {
        using var ui = new UIFixture();
        var group = ui.Box("Group", 0, 0, 100, 100);
        // The group scales alpha only: 0.8 x 0.5 x the tint's 1 gives 0.4, while the tint halves
        // red, green and blue.
        ui.Add<CanvasGroup>(group).alpha = 0.5f;
        var image = ui.Add<Image>(ui.Box("Image", 0, 0, 100, 100, group));
        image.color = new Color(1, 1, 1, 0.8f);
        image.tint = new Color(0.5f, 0.5f, 0.5f, 1f);
        var list = new DrawList();
        UIRenderer.Build(ui.runtime, list);
        Assert.All(list.Vertices.ToArray(), v => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.4f), v.color));
    }

    /// <summary>
    /// Looks for a triangle that holds the point with at least minAlpha there, using barycentric
    /// weights. A triangle that is too faint does not end the search, because another one may cover
    /// the same point; alphas of overlapping triangles are not added up.
    /// </summary>
    private static bool ContainsPoint(UIMesh mesh, Vector2 p, float minAlpha)
    {
        var idx = mesh.Indices;
        var v = mesh.Vertices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            // Twice the signed area of the triangle. Near zero it is degenerate and would make the
            // divisions below meaningless, so it is skipped.
            var d = (b.position.Y - c.position.Y) * (a.position.X - c.position.X) + (c.position.X - b.position.X) * (a.position.Y - c.position.Y);
            if (MathF.Abs(d) < 1e-6f) continue;
            var l1 = ((b.position.Y - c.position.Y) * (p.X - c.position.X) + (c.position.X - b.position.X) * (p.Y - c.position.Y)) / d;
            var l2 = ((c.position.Y - a.position.Y) * (p.X - c.position.X) + (a.position.X - c.position.X) * (p.Y - c.position.Y)) / d;
            var l3 = 1 - l1 - l2;
            // A point is inside when no weight is negative. The small margin keeps points on an
            // edge shared by two triangles from being missed by both.
            if (l1 < -1e-4f || l2 < -1e-4f || l3 < -1e-4f) continue;
            // The weights blend the corner alphas as drawing would, so a point in the feather ring
            // gets its partial alpha and not that of a corner.
            var alpha = l1 * a.color.a + l2 * b.color.a + l3 * c.color.a;
            if (alpha >= minAlpha) return true;
        }
        return false;
    }
}
