/*
 * Checks how ScrollRect turns normalized positions, drags and releases into a content offset. Make
 * builds the same 400-high view each time and varies only the content height, so the scroll range
 * is that height minus 400. Drag tests step once before the first press and then move the pointer
 * frame by frame.
 */
using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400-high view over a top-anchored content of the given height.</summary>
    private static ScrollRect Make(UIFixture ui, float contentHeight)
    {
        var view = ui.Box("Scroll", 0, 0, 400, 400);
        ui.Add<Image>(view);
        var scroll = ui.Add<ScrollRect>(view);
        var content = new GameObject("Content", view);
        var t = content.transform;
        // With anchors and pivot on the top edge, anchoredPosition.Y is 0 at the top and grows as
        // the content moves up. The tests read it directly as the distance scrolled.
        t.anchorMin = new Vector2(0, 1);
        t.anchorMax = new Vector2(1, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.sizeDelta = new Vector2(0, contentHeight);
        t.anchoredPosition = Vector2.Zero;
        scroll.content = t;
        return scroll;
    }

    /// <summary>
    /// The offset is (1 - normalized) * 800, so 0.25 gives 0.75 * 800 = 600.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]      // top: content's top at the view's top
    [InlineData(0f, 800f)]    // bottom: moved up by content - view = 800
    [InlineData(0.25f, 600f)]
    [InlineData(0.5f, 400f)]
    public void Vertical_normalized_position_maps_to_content_offset(float normalized, float offsetY)
    {
        using var ui = new UIFixture();
        var scroll = Make(ui, 1200);
        scroll.verticalNormalizedPosition = normalized;
        Assert.Equal(offsetY, scroll.content!.anchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.verticalNormalizedPosition, 3);
    }

    /// <summary>
    /// With 100 units of content in a 400 view there is no range, so the position reads 1 and
    /// writing 0 leaves the content in place.
    /// </summary>
    [Fact]
    public void Content_shorter_than_the_view_reads_as_top()
    {
        using var ui = new UIFixture();
        var scroll = Make(ui, 100);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(0f, scroll.content!.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Elastic_pull_past_the_top_resists_and_springs_back()
    {
        using var ui = new UIFixture();
        var scroll = Make(ui, 1200);
        scroll.inertia = false;
        ui.Step();
        ui.Press(new Vector2(200, 200));
        // The finger goes from y 200 to -100 in ten moves of 30.
        for (var i = 1; i <= 10; i++) ui.MoveHeld(new Vector2(200, 200 - 30 * i)); // pull the content down 300
        var pulled = scroll.content!.anchoredPosition.Y;
        Assert.InRange(pulled, -299f, -1f); // it moved, but less than the finger
        // The resistance depends on the whole 300 pull and the view size of 400, not on the sum of
        // ten separately damped moves.
        Assert.Equal(-ScrollRect.RubberDelta(300, 400), pulled, 1);
        ui.Release();
        // Inertia is off, so the return to 0 is the work of the elastic spring.
        ui.host.StepSeconds(1f);
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Clamped_drag_stops_at_the_end_and_inertia_keeps_moving_after_release()
    {
        using var ui = new UIFixture();
        var scroll = Make(ui, 3000);
        scroll.movementType = ScrollMovementType.Clamped;
        ui.Step();
        ui.host.Drag(new Vector2(200, 100), new Vector2(200, 50), frames: 5); // pull down at the top: no movement
        Assert.Equal(0f, scroll.content!.anchoredPosition.Y, 2);

        // The finger moves 300 up, and the content may be up to 100 further by the time the drag
        // returns.
        ui.host.Drag(new Vector2(200, 50), new Vector2(200, 350), frames: 5);
        var released = scroll.content.anchoredPosition.Y;
        Assert.InRange(released, 300f, 400f);
        ui.Step(10);
        Assert.True(scroll.content.anchoredPosition.Y > released + 10, "inertia carries the content on");
        ui.host.StepSeconds(5f);
        // The velocity must reach exactly zero, not merely become small.
        Assert.Equal(0f, scroll.velocity.Y);
    }

    [Fact]
    public void Moving_content_raises_value_changed()
    {
        using var ui = new UIFixture();
        var scroll = Make(ui, 1200);
        var seen = new List<float>();
        scroll.onValueChanged.AddListener(p => seen.Add(p.Y));
        ui.Step();
        scroll.verticalNormalizedPosition = 0.5f;
        ui.Step();
        // One entry also means that the first step raised nothing, as the content had not moved by
        // then.
        Assert.Single(seen);
        Assert.Equal(0.5f, seen[0], 3);
    }
}
