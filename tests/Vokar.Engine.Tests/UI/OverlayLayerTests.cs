/*
 * Checks that drawing and hit testing agree on the order of a kept root, a scene loaded later and
 * a kept root with an OverlayLayer. Colours in the vertex list give the draw order, and raycasts
 * at two points give the hit order.
 */
using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class OverlayLayerTests
{
    [Fact]
    public void A_kept_overlay_root_is_drawn_and_hit_above_scenes_loaded_after_it_and_a_plain_kept_root_below()
    {
        using var ui = new UIFixture();
        // Short of the whole canvas, so neither layer turns into the frame's clear colour.
        var kept = ui.Box("Kept", 0, 0, 1080, 1900);
        ui.Add<Image>(kept).color = Color.Hex("#111111");
        Component.DontDestroyOnLoad(kept);
        var overlay = ui.Box("Overlay", 0, 0, 400, 400);
        ui.Add<Image>(overlay).color = Color.Hex("#FF0000");
        ui.Add<OverlayLayer>(overlay);
        Component.DontDestroyOnLoad(overlay);
        ui.runtime.scenes.Register("Top", s =>
        {
            var go = s.CreateObject("Popup");
            go.transform.Stretch();
            go.transform.offsetMax = new Vector2(0, -20);
            go.AddComponent<Image>().color = Color.Hex("#00FF00");
        });
        ui.runtime.scenes.LoadAdditive("Top");
        ui.Step();

        var list = new DrawList();
        UIRenderer.Build(ui.runtime, list);
        // Distinct keeps the order of first appearance, so the list runs from the bottom layer to
        // the top.
        var colours = list.Vertices.ToArray().Select(v => v.color).Distinct().ToList();
        Assert.Equal(new[] { Color.Hex("#111111"), Color.Hex("#00FF00"), Color.Hex("#FF0000") }, colours.Where(c => c.a == 1f).Take(3).ToArray());
        // The first point lies in all three boxes, the second only in Kept and Popup, so it shows
        // Popup above the plain kept root.
        Assert.Equal(overlay, UIRaycaster.Raycast(ui.runtime, new Vector2(100, 100)));
        Assert.Equal("Popup", UIRaycaster.Raycast(ui.runtime, new Vector2(700, 700))?.name);

        // Without the layer the overlay sorts below Popup again, with no step needed in between.
        overlay.GetComponent<OverlayLayer>()!.enabled = false;
        Assert.Equal("Popup", UIRaycaster.Raycast(ui.runtime, new Vector2(100, 100))?.name);
    }
}
