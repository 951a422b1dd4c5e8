/*
 * Feeds pointer presses, moves, wheel turns and drags into a headless UI and checks which
 * component reacts. A test builds its boxes, steps once, sends input through the host helpers or
 * directly through ui.input, and then reads click counts, scroll offsets, tints or hover logs.
 * Input set directly on ui.input is handled by the next step, so the order of setting and stepping
 * matters.
 */
using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class PointerRoutingTests
{
    private static Button MakeButton(UIFixture ui, string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        // The Image gives the button an area to hit, and the tint test relies on it being the
        // button's targetGraphic.
        var go = ui.Box(name, x, y, w, h, parent);
        ui.Add<Image>(go);
        return ui.Add<Button>(go);
    }

    /// <summary>
    /// Each block is lifted before the next is applied, so every refused click has a single cause.
    /// The last click proves that the button still works once all of them are gone.
    /// </summary>
    [Fact]
    public void Click_reaches_the_button_only_while_it_and_the_dispatcher_allow_it()
    {
        using var ui = new UIFixture();
        var button = MakeButton(ui, "Button", 100, 100, 200, 200);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Step();
        var centre = new Vector2(200, 200);

        ui.host.ClickAt(centre);
        Assert.Equal(1, clicks);

        ui.eventSystem.enabled = false;
        ui.host.ClickAt(centre);
        Assert.Equal(1, clicks);
        // The pointer is at the button's centre, but a disabled dispatcher reports nothing under
        // it.
        Assert.False(ui.eventSystem.IsPointerOverGameObject());

        ui.eventSystem.enabled = true;
        button.interactable = false;
        ui.host.ClickAt(centre);
        Assert.Equal(1, clicks);

        button.interactable = true;
        var group = ui.Add<CanvasGroup>(button.gameObject);
        group.interactable = false;
        ui.host.ClickAt(centre);
        Assert.Equal(1, clicks);

        group.interactable = true;
        ui.host.ClickAt(centre);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Presses_and_releases_queued_between_two_frames_each_land_where_they_happened()
    {
        using var ui = new UIFixture();
        var a = MakeButton(ui, "A", 0, 0, 100, 100);
        var b = MakeButton(ui, "B", 110, 0, 100, 100);
        var clicks = new List<string>();
        a.onClick.AddListener(() => clicks.Add("A"));
        b.onClick.AddListener(() => clicks.Add("B"));
        ui.Step();

        // A click shorter than a frame.
        ui.host.TapAt(new Vector2(50, 50));
        Assert.Equal(new[] { "A" }, clicks);

        // Two clicks in one frame, then a press on A released over B (no click): all in one step.
        ui.input.QueuePointer(new Vector2(160, 50), true);
        ui.input.QueuePointer(new Vector2(160, 50), false);
        ui.input.QueuePointer(new Vector2(50, 50), true);
        ui.input.QueuePointer(new Vector2(50, 50), false);
        ui.input.QueuePointer(new Vector2(60, 60), true);
        ui.input.QueuePointer(new Vector2(160, 60), false);
        ui.Step();
        Assert.Equal(new[] { "A", "B", "A" }, clicks);

        // A press queued and still held clicks when it is let go in a later frame.
        ui.input.QueuePointer(new Vector2(160, 50), true);
        // pointerHeld has to match the last queued entry: true while the press is open, false once
        // the release is queued.
        ui.input.pointerHeld = true;
        ui.Step();
        // Still three, because the press alone does not click.
        Assert.Equal(3, clicks.Count);
        ui.input.QueuePointer(new Vector2(160, 50), false);
        ui.input.pointerHeld = false;
        ui.Step();
        Assert.Equal(new[] { "A", "B", "A", "B" }, clicks);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        using var ui = new UIFixture();
        var a = MakeButton(ui, "A", 0, 0, 100, 100);
        var b = MakeButton(ui, "B", 110, 0, 100, 100);
        var clicks = 0;
        a.onClick.AddListener(() => clicks++);
        b.onClick.AddListener(() => clicks++);
        ui.Step();
        ui.Press(new Vector2(50, 50));
        ui.MoveHeld(new Vector2(160, 50));
        ui.Release();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Dispatcher_of_a_scene_loaded_on_top_governs_input_until_it_is_unloaded()
    {
        using var ui = new UIFixture();
        var button = MakeButton(ui, "Button", 0, 0, 200, 200);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        EventSystem? top = null;
        // The builder runs when the scene loads and hands its dispatcher out through the captured
        // variable.
        ui.runtime.scenes.Register("Store", s => top = UIBuilder.CreateEventSystem(s));
        ui.runtime.scenes.LoadAdditive("Store");
        ui.Step();
        Assert.Same(top, ui.runtime.GetSystem<UIInputSystem>()!.currentEventSystem);

        top!.enabled = false; // blocks everything, the base scene's dispatcher included
        ui.host.ClickAt(new Vector2(100, 100));
        Assert.Equal(0, clicks);

        // Unloading removes the disabled dispatcher, and the next step returns control to the
        // fixture's own one, which was enabled all along.
        ui.runtime.scenes.Unload("Store");
        ui.Step();
        Assert.Same(ui.eventSystem, ui.runtime.GetSystem<UIInputSystem>()!.currentEventSystem);
        ui.host.ClickAt(new Vector2(100, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_a_dispatcher_nothing_is_clicked()
    {
        using var ui = new UIFixture();
        var button = MakeButton(ui, "Button", 0, 0, 200, 200);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The button stays enabled and interactable, so the missing dispatcher is the only thing
        // that stops the click.
        Component.Destroy(ui.eventSystem.gameObject);
        ui.Step();
        ui.host.ClickAt(new Vector2(100, 100));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Builds a 400-high view over 1200 units of content, which leaves 800 to scroll. Box takes
    /// canvas coordinates even for children: tile 0 covers y 200 to 390, tile 1 covers 0 to 190,
    /// and each later tile starts 200 lower. Inertia is off so that the content stops where the
    /// drag leaves it.
    /// </summary>
    private static (ScrollRect scroll, Button[] tiles) ScrollWithTiles(UIFixture ui)
    {
        var view = ui.Box("Scroll", 0, 0, 400, 400);
        ui.Add<Image>(view);
        var scroll = ui.Add<ScrollRect>(view);
        scroll.inertia = false;
        var content = ui.Box("Content", 0, -800, 400, 1200, view); // top aligned with the view's top
        scroll.content = content.transform;
        var tiles = new Button[6];
        for (var i = 0; i < 6; i++) tiles[i] = MakeButton(ui, "Tile " + i, 0, 200 - i * 200, 400, 190, content);
        return (scroll, tiles);
    }

    [Fact]
    public void Drag_started_on_a_tile_scrolls_the_view_and_cancels_the_click()
    {
        using var ui = new UIFixture();
        var (scroll, tiles) = ScrollWithTiles(ui);
        var clicks = new int[tiles.Length];
        for (var i = 0; i < tiles.Length; i++)
        {
            // The lambda needs its own copy, since a for loop shares one variable between all its
            // passes and every listener would see the final value.
            var k = i;
            tiles[i].onClick.AddListener(() => clicks[k]++);
        }
        ui.Step();
        var start = scroll.content!.anchoredPosition.Y;

        // The finger moves 200 up and the content follows by the same 200, well inside the 800
        // range.
        ui.host.Drag(new Vector2(200, 300), new Vector2(200, 500));
        Assert.Equal(new int[6], clicks);
        Assert.Equal(start + 200, scroll.content.anchoredPosition.Y, 1);

        // A wobble under the drag threshold is still a tap, on the tile that is there now.
        ui.host.Drag(new Vector2(200, 300), new Vector2(205, 305));
        Assert.Equal(new[] { 0, 1, 0, 0, 0, 0 }, clicks);
        Assert.Equal(start + 200, scroll.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Wheel_over_a_tile_goes_to_the_scroll_view_and_stops_at_the_end()
    {
        using var ui = new UIFixture();
        var (scroll, _) = ScrollWithTiles(ui);
        scroll.movementType = ScrollMovementType.Clamped;
        ui.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        ui.input.pointerPosition = new Vector2(200, 300);
        ui.input.wheelDelta = -1f; // towards the user: content moves up, showing what is below
        ui.Step();
        // The content starts at -800 here because of how Box places it, so the difference is the
        // distance scrolled: 120 for one wheel unit.
        Assert.Equal(120f, scroll.content!.anchoredPosition.Y - (-800f), 1);
        // Twenty more units would be 2400, three times the whole range, so the clamp has to stop
        // the content at the bottom.
        for (var i = 0; i < 20; i++)
        {
            ui.input.wheelDelta = -1f;
            ui.Step();
        }
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // Three units back are 360 of the 800 range, which gives about 0.45.
        ui.input.wheelDelta = 3f;
        ui.Step();
        Assert.True(scroll.verticalNormalizedPosition > 0.3f);
    }

    [Fact]
    public void Pressed_button_is_tinted_and_fades_back()
    {
        using var ui = new UIFixture();
        var button = MakeButton(ui, "Button", 0, 0, 200, 200);
        // The pointer is parked away from the button so that hovering cannot affect the normal
        // tint.
        ui.input.pointerPosition = new Vector2(900, 900);
        ui.Step(2);
        var image = (Image)button.targetGraphic!;
        Assert.Equal(button.colors.normalColor, image.tint);
        ui.Press(new Vector2(100, 100));
        // The tint fades over several frames, and ten are enough for it to reach its target
        // exactly.
        ui.Step(10);
        Assert.Equal(button.colors.pressedColor, image.tint);
        Assert.Equal(Color.White, image.color); // the game's own colour is untouched
        ui.Release();
        // The pointer must leave as well, or the button would be hovered after the release.
        ui.input.pointerPosition = new Vector2(900, 900);
        ui.Step(10);
        Assert.Equal(button.colors.normalColor, image.tint);
        button.interactable = false;
        ui.Step(10);
        Assert.Equal(button.colors.disabledColor, image.tint);
    }

    /// <summary>
    /// Records enter and exit events with the object's name, one list per object, so each list
    /// shows only what its own object received.
    /// </summary>
    private sealed class HoverLog : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> events = new();
        public void OnPointerEnter(PointerEventData eventData) => events.Add("enter " + name);
        public void OnPointerExit(PointerEventData eventData) => events.Add("exit " + name);
    }

    [Fact]
    public void Hover_enters_and_exits_along_the_hierarchy_and_stops_in_the_letterbox()
    {
        using var ui = new UIFixture();
        var card = ui.Box("Card", 0, 0, 400, 400);
        ui.Add<Image>(card);
        var cardLog = ui.Add<HoverLog>(card);
        var icon = ui.Box("Icon", 0, 0, 100, 100, card);
        ui.Add<Image>(icon);
        var iconLog = ui.Add<HoverLog>(icon);
        ui.input.pointerPosition = new Vector2(900, 900);
        ui.Step();

        ui.MoveHeld(new Vector2(50, 50));   // straight onto the icon: both enter, outer first
        ui.MoveHeld(new Vector2(300, 300)); // still on the card: only the icon is left
        ui.input.pointerInside = false;     // pointer in a letterbox bar
        ui.Step();
        // The last position was still over the card, so its exit comes from pointerInside alone.
        // The single enter also shows that moving from the icon to the card around it does not
        // enter the card again.
        Assert.Equal(new[] { "enter Card", "exit Card" }, cardLog.events);
        Assert.Equal(new[] { "enter Icon", "exit Icon" }, iconLog.events);
        Assert.False(ui.eventSystem.IsPointerOverGameObject());
    }
}
