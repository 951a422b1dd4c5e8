/*
 * Checks which object UIRaycaster finds at a canvas point when boxes overlap. Each test stacks
 * boxes over a fallback or a base layer, asks for the top hit, then changes one property and asks
 * again. Most changes are followed by a raycast without a step, so the result has to reflect the
 * current state of the objects at once.
 */
using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Vetoes every point until accept is set, since a bool field starts as false.
    /// </summary>
    private sealed class Rejecting : Component, IRaycastFilter
    {
        public bool accept;
        public bool IsRaycastLocationValid(Vector2 canvasPoint) => accept;
    }

    /// <summary>
    /// For the button spanning x 0 to 400 the centre is 200, so x 100 passes and x 300 is refused.
    /// </summary>
    private sealed class LeftHalfOnly : Component, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 canvasPoint) => canvasPoint.X < transform.worldBounds.center.X;
    }

    [Fact]
    public void Top_most_target_wins_and_non_targets_let_the_pointer_through()
    {
        using var ui = new UIFixture();
        var below = ui.Box("Below", 0, 0, 400, 400);
        ui.Add<Image>(below);
        var child = ui.Box("Child", 100, 100, 100, 100, below); // drawn after its parent, so on top
        ui.Add<Image>(child);
        var above = ui.Box("Above", 0, 0, 400, 200); // later root: on top of both
        var aboveImage = ui.Add<Image>(above);
        var p = new Vector2(150, 150);

        // The first point is inside all three boxes. The second is above the top edges of Above
        // and Child, both at y 200, so only Below remains.
        Assert.Equal(above, UIRaycaster.Raycast(ui.runtime, new Vector2(150, 150)));
        Assert.Equal(below, UIRaycaster.Raycast(ui.runtime, new Vector2(150, 250)));
        aboveImage.raycastTarget = false;
        Assert.Equal(child, UIRaycaster.Raycast(ui.runtime, p));
        // The flag is restored before the image is disabled, so each of the two is shown to remove
        // the box by itself.
        aboveImage.raycastTarget = true;
        aboveImage.enabled = false;
        Assert.Equal(child, UIRaycaster.Raycast(ui.runtime, p));
        child.SetActive(false);
        Assert.Equal(below, UIRaycaster.Raycast(ui.runtime, p));
        Assert.Null(UIRaycaster.Raycast(ui.runtime, new Vector2(500, 500)));
    }

    [Fact]
    public void Scene_loaded_on_top_is_hit_first()
    {
        using var ui = new UIFixture();
        // The base image fills the canvas, so Popup can only win by being in the scene loaded
        // later.
        ui.Add<Image>(ui.Box("Base", 0, 0, 1080, 1920));
        ui.runtime.scenes.Register("Top", s =>
        {
            var go = s.CreateObject("Popup");
            go.transform.Stretch();
            go.AddComponent<Image>();
        });
        ui.runtime.scenes.LoadAdditive("Top");
        ui.Step();
        Assert.Equal("Popup", UIRaycaster.Raycast(ui.runtime, new Vector2(500, 500))?.name);
    }

    [Fact]
    public void Filters_on_the_object_or_its_ancestors_veto_hits()
    {
        using var ui = new UIFixture();
        var below = ui.Box("Below", 0, 0, 400, 400);
        ui.Add<Image>(below);
        var panel = ui.Box("Panel", 0, 0, 400, 400);
        // The panel has no image of its own. Its filter still decides for the button inside it,
        // and a veto lets the ray go on to Below.
        var filter = ui.Add<Rejecting>(panel);
        var button = ui.Box("Button", 0, 0, 400, 400, panel);
        ui.Add<Image>(button);
        var halves = ui.Add<LeftHalfOnly>(button);

        Assert.Equal(below, UIRaycaster.Raycast(ui.runtime, new Vector2(100, 100)));
        filter.accept = true;
        Assert.Equal(button, UIRaycaster.Raycast(ui.runtime, new Vector2(100, 100)));
        Assert.Equal(below, UIRaycaster.Raycast(ui.runtime, new Vector2(300, 100)));
        // A disabled filter is not asked, so the right half counts again.
        halves.enabled = false;
        Assert.Equal(button, UIRaycaster.Raycast(ui.runtime, new Vector2(300, 100)));
    }

    [Fact]
    public void Canvas_group_not_blocking_raycasts_hides_its_subtree()
    {
        using var ui = new UIFixture();
        var below = ui.Box("Below", 0, 0, 400, 400);
        ui.Add<Image>(below);
        // The group has no image, so hits come from Inside, and the flag on the parent decides
        // whether they count.
        var group = ui.Box("Group", 0, 0, 400, 400);
        var cg = ui.Add<CanvasGroup>(group);
        ui.Add<Image>(ui.Box("Inside", 0, 0, 400, 400, group));
        Assert.Equal("Inside", UIRaycaster.Raycast(ui.runtime, new Vector2(50, 50))?.name);
        cg.blocksRaycasts = false;
        Assert.Equal(below, UIRaycaster.Raycast(ui.runtime, new Vector2(50, 50)));
        cg.blocksRaycasts = true;
        cg.alpha = 0f; // invisible but still catching taps
        Assert.Equal("Inside", UIRaycaster.Raycast(ui.runtime, new Vector2(50, 50))?.name);
    }

    [Fact]
    public void Point_outside_a_mask_does_not_hit_what_it_clips()
    {
        using var ui = new UIFixture();
        var below = ui.Box("Below", 0, 0, 1000, 1000);
        ui.Add<Image>(below);
        var viewport = ui.Box("Viewport", 0, 0, 200, 200);
        var mask = ui.Add<RectMask>(viewport);
        ui.Add<Image>(ui.Box("Tile", 0, 0, 600, 600, viewport)); // sticks out of the viewport
        Assert.Equal("Tile", UIRaycaster.Raycast(ui.runtime, new Vector2(100, 100))?.name);
        // The tile reaches to 600 but the mask ends at 200, so at 400 the tile is skipped and the
        // box behind it is hit.
        Assert.Equal(below, UIRaycaster.Raycast(ui.runtime, new Vector2(400, 400)));
        mask.enabled = false;
        Assert.Equal("Tile", UIRaycaster.Raycast(ui.runtime, new Vector2(400, 400))?.name);
    }

    [Fact]
    public void Rounded_and_round_images_are_hit_inside_their_shape_only()
    {
        using var ui = new UIFixture();
        var go = ui.Box("Round", 0, 0, 200, 200);
        var image = ui.Add<Image>(go);
        image.shape = ImageShape.Ellipse;
        Assert.True(image.IsRaycastHit(new Vector2(100, 100)));
        // The point is 95 units from the centre on both axes, about 134 in all, beyond the radius
        // of 100.
        Assert.False(image.IsRaycastHit(new Vector2(5, 5)));
        image.shape = ImageShape.RoundedRectangle;
        image.cornerRadius = 50;
        // The corner arc is centred at (50, 50). The point (5, 5) is about 64 from it, more than
        // the radius of 50, while (5, 100) lies beside the straight part of the edge.
        Assert.False(image.IsRaycastHit(new Vector2(5, 5)));
        Assert.True(image.IsRaycastHit(new Vector2(5, 100)));
    }
}
