/*
 * Drives sliders, switches and text fields through simulated pointer and keyboard input, then
 * checks their state, the events raised and what they show. Helper methods build a slider or a
 * field at a known place, so clicks can be given as fixed coordinates. Typed text and key presses
 * are queued on the input and take effect at the next step, which is why tests step before
 * asserting.
 */
using System.Numerics;
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The track covers 100 to 500 on both axes, so one square slider serves all four directions.
    /// The fill area has the same bounds, which lets the fill's anchors be read directly as the
    /// share covered.
    /// </summary>
    private static Slider MakeSlider(UIFixture ui, SliderDirection direction)
    {
        var go = ui.Box("Slider", 100, 100, 400, 400);
        ui.Add<Image>(go);
        var fillArea = ui.Box("Fill Area", 100, 100, 400, 400, go);
        var fill = new GameObject("Fill", fillArea);
        fill.transform.Stretch();
        var slider = ui.Add<Slider>(go);
        slider.fillRect = fill.transform;
        slider.direction = direction;
        return slider;
    }

    /// <summary>
    /// The value is the distance from the starting edge over 400. At x = 200 that is 100 / 400 =
    /// 0.25 from the left and 0.75 from the right; Y grows upwards, so y = 400 is 0.75 from the
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 200f, 300f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 200f, 300f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 200f, 400f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 200f, 400f, 0.25f)]
    [InlineData(SliderDirection.LeftToRight, 100f, 300f, 0f)] // the very edge
    public void Slider_value_follows_a_click_along_its_track(SliderDirection direction, float x, float y, float expected)
    {
        using var ui = new UIFixture();
        var slider = MakeSlider(ui, direction);
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        // Starting from 0.5 makes every expected value a real change, including the 0 at the edge,
        // while the silent setter keeps the event list empty.
        slider.SetValueWithoutNotify(0.5f);
        ui.Step();
        Assert.Empty(changes);
        ui.Press(new Vector2(x, y));
        ui.Release();
        Assert.Equal(expected, slider.value, 3);
        // Single also fails if the press and the release each raise an event.
        Assert.Equal(expected, changes.Single(), 3);
        var fill = slider.fillRect!;
        // The filled share is the distance between the fill's anchors along the slider's axis,
        // whichever end it grows from.
        var covered = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? fill.anchorMax.X - fill.anchorMin.X
            : fill.anchorMax.Y - fill.anchorMin.Y;
        Assert.Equal(expected, covered, 3);
    }

    [Fact]
    public void A_switch_that_is_off_still_shows_its_knob_at_the_start_in_its_off_colour()
    {
        using var ui = new UIFixture();
        var holder = ui.Box("Holder", 100, 100, 200, 120);
        var on = Color.Hex("#FFC83D");
        var off = Color.Hex("#C0C4E0");
        // The switch starts on, so the first assertions need no click.
        var toggle = UIBuilder.CreateSwitch(holder, "Switch", Color.Hex("#232861"), on, off);
        toggle.transform.Stretch();
        ui.Step();
        var track = toggle.transform.worldBounds;
        var knob = toggle.knob!;
        Assert.True(knob.enabled);
        Assert.True(knob.transform.worldBounds.center.X > track.center.X, "on: the knob sits at the end");
        Assert.Equal(on, knob.color);

        // Being off must move and recolour the knob, not hide it, so the same knob is checked
        // again after the click.
        ui.host.Click(toggle.gameObject);
        Assert.False(toggle.isOn);
        Assert.True(knob.enabled && knob.gameObject.activeInHierarchy, "off: the knob is still drawn");
        Assert.True(knob.transform.worldBounds.center.X < track.center.X, "off: the knob sits at the start");
        Assert.Equal(off, knob.color);

        // Right to left the track's start is on the right.
        toggle.reversed = true;
        // Reversing is done from code rather than by a click, so a frame is stepped before the new
        // bounds are read.
        ui.Step();
        Assert.True(knob.transform.worldBounds.center.X > track.center.X, "reversed off: the knob sits at the right");
        ui.host.Click(toggle.gameObject);
        Assert.True(knob.transform.worldBounds.center.X < track.center.X, "reversed on: the knob sits at the left");
    }

    [Fact]
    public void Slider_drags_and_rounds_to_whole_numbers()
    {
        using var ui = new UIFixture();
        var slider = MakeSlider(ui, SliderDirection.LeftToRight);
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        ui.Step();
        ui.host.Drag(new Vector2(110, 300), new Vector2(383, 300));
        Assert.Equal(7f, slider.value); // 283 / 400 of 10 = 7.075
        // Setting the value from code is held to the range as well, so 42 becomes 10.
        slider.value = 42;
        Assert.Equal(10f, slider.value);
    }

    /// <summary>
    /// Covers (0, 0) to (600, 120), so a click at (300, 60) hits its centre. A limit of 0 leaves
    /// the length unrestricted.
    /// </summary>
    private static InputField MakeField(UIFixture ui, int limit = 0)
    {
        var go = ui.Box("Field", 0, 0, 600, 120);
        ui.Add<Image>(go);
        var label = new GameObject("Text", go);
        label.transform.Stretch();
        var text = label.AddComponent<Vokar.Engine.UI.Text>();
        // Keeps the label from catching the click, so the field behind it gets the focus.
        text.raycastTarget = false;
        var field = go.AddComponent<InputField>();
        field.textComponent = text;
        field.characterLimit = limit;
        return field;
    }

    [Fact]
    public void Field_takes_typed_latin_and_arabic_text_and_edits_at_the_caret()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        ui.Step();
        ui.input.Type("abc"); // not focused yet: ignored
        ui.Step();
        Assert.Equal("", field.text);

        ui.host.ClickAt(new Vector2(300, 60));
        Assert.True(field.isFocused);
        ui.input.Type("Sam");
        ui.Step();
        ui.input.Type(" سمير");
        ui.Step();
        Assert.Equal("Sam سمير", field.text);
        Assert.Equal(field.text, field.textComponent!.text);

        // Backspace removes the last character in logical order, the final Arabic letter,
        // whichever side it is drawn on.
        ui.input.Press(Key.Backspace);
        ui.Step();
        Assert.Equal("Sam سمي", field.text);
        // All three keys are handled in order within one frame: the caret goes to the start, S is
        // deleted and the caret passes the a, so X lands after it. Only the deletion changes the
        // text and raises an event.
        ui.input.Press(Key.Home);
        ui.input.Press(Key.Delete);
        ui.input.Press(Key.Right);
        ui.Step();
        ui.input.Type("X");
        ui.Step();
        Assert.Equal("aXm سمي", field.text);
        Assert.Equal(new[] { "Sam", "Sam سمير", "Sam سمي", "am سمي", "aXm سمي" }, changes);
    }

    [Fact]
    public void A_digits_field_drops_every_other_typed_character_and_keeps_its_limit()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui, limit: 9);
        field.characterValidation = InputField.Digits;
        ui.Step();
        ui.host.ClickAt(new Vector2(300, 60));
        // Ten plain digits are typed, so the limit of 9 drops the final 0. Refused characters, the
        // Arabic digit among them, must not use up the limit, or only 1234 would remain.
        ui.input.Type(" 12a-3٤ 4567890");
        ui.Step();
        Assert.Equal("123456789", field.text);
    }

    [Fact]
    public void Field_respects_its_limit_and_ends_the_edit_on_enter_or_a_click_elsewhere()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui, limit: 5);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        ui.Add<Image>(ui.Box("Elsewhere", 0, 500, 300, 300));
        ui.Step();
        ui.host.ClickAt(new Vector2(300, 60));
        ui.input.Type("abcdefgh");
        ui.Step();
        Assert.Equal("abcde", field.text);
        ui.input.Press(Key.Enter);
        ui.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "abcde" }, ended);
        // Enter has taken the focus away, so this letter must be ignored.
        ui.input.Type("z");
        ui.Step();
        Assert.Equal("abcde", field.text);

        ui.host.ClickAt(new Vector2(300, 60));
        // End fixes the caret position first, so Backspace removes the e wherever the click had
        // put the caret.
        ui.input.Press(Key.End);
        ui.input.Press(Key.Backspace);
        ui.Step();
        ui.host.ClickAt(new Vector2(100, 600));
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "abcde", "abcd" }, ended);

        field.text = "0123456789"; // set from code: cut to the limit
        Assert.Equal("01234", field.text);
    }

    [Fact]
    public void Field_shows_a_transformed_text_while_editing_the_logical_one()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        field.displayTransform = s => new string(s.Reverse().ToArray());
        ui.Step();
        ui.host.ClickAt(new Vector2(300, 60));
        ui.input.Type("abc");
        ui.Step(2);
        // Events and edits work on the logical text; only the label receives the reversed form.
        Assert.Equal("abc", field.text);
        Assert.Equal("cba", field.textComponent!.text);
    }

    [Fact]
    public void Caret_blinks_only_while_focused()
    {
        using var ui = new UIFixture();
        var field = MakeField(ui);
        // One blink a second shows the caret for the first half second and hides it for the next.
        // It is therefore hidden about 0.6 s after the focus and visible again at about 1.1 s.
        field.caretBlinkRate = 1f;
        ui.Step();
        var caret = field.textComponent!.gameObject.Find("Caret")!.GetComponent<Image>()!;
        Assert.False(caret.enabled);
        ui.host.ClickAt(new Vector2(300, 60));
        ui.Step();
        Assert.True(caret.enabled);
        ui.host.StepSeconds(0.6f);
        Assert.False(caret.enabled);
        ui.host.StepSeconds(0.5f);
        Assert.True(caret.enabled);
        // The caret was visible just before this, so its disappearance follows from the edit
        // ending.
        ui.input.Press(Key.Enter);
        ui.Step(2);
        Assert.False(caret.enabled);
    }
}
