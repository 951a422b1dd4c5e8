using System.Numerics;
using Vokar.Engine.Text;

namespace Vokar.Engine.UI;

/// <summary>
/// Builds ready-wired widgets for scene builders: each returns the control with its parts (track, fill,
/// handle, viewport, content, caret label...) created as child objects and linked, in the house style.
/// </summary>
public static class UIBuilder
{
    /// <summary>Puts an object at a fixed size, its pivot at <paramref name="position"/> from an anchor point of the parent.</summary>
    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var t = go.transform;
        t.anchorMin = anchor;
        t.anchorMax = anchor;
        t.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        t.sizeDelta = size;
        t.anchoredPosition = position;
        return t;
    }

    /// <summary>The scene's UI input dispatcher.</summary>
    public static EventSystem CreateEventSystem(Scene scene) => scene.CreateObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A rounded, shadowed card in a plain colour.</summary>
    public static Image CreatePanel(GameObject parent, string name, Color color, float radius = 32f, bool shadow = true)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.shape = radius > 0 ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        image.cornerRadius = radius;
        if (shadow) image.shadowColor = new Color(0, 0, 0, 0.4f);
        return image;
    }

    /// <summary>A text label stretched over its parent.</summary>
    public static Text CreateLabel(GameObject parent, string name, string text, float fontSize = 48f, Color? color = null,
        TextAlignment alignment = TextAlignment.Center)
    {
        var go = new GameObject(name, parent);
        go.transform.Stretch();
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? Color.White;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button CreateButton(GameObject parent, string name, string label, Color color, Color? labelColor = null,
        float fontSize = 48f)
    {
        var image = CreatePanel(parent, name, color, 32f);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        CreateLabel(image.gameObject, "Text", label, fontSize, labelColor ?? Color.Hex("#1B1F4B"));
        return button;
    }

    /// <summary>A horizontal slider: rounded track, accent fill and a round handle.</summary>
    public static Slider CreateSlider(GameObject parent, string name, Color trackColor, Color fillColor, Color handleColor)
    {
        var root = new GameObject(name, parent);
        var hit = root.AddComponent<Image>();
        hit.color = Color.Clear;
        var track = CreatePanel(root, "Background", trackColor, 16f, shadow: false);
        track.transform.Stretch();
        track.transform.offsetMin = new Vector2(0, 0);
        track.raycastTarget = false;
        SetVerticalInset(track.transform, 0.35f);

        var fillArea = new GameObject("Fill Area", root);
        fillArea.transform.Stretch();
        SetVerticalInset(fillArea.transform, 0.35f);
        var fill = CreatePanel(fillArea, "Fill", fillColor, 16f, shadow: false);
        fill.raycastTarget = false;
        fill.transform.Stretch();

        var handleArea = new GameObject("Handle Slide Area", root);
        handleArea.transform.Stretch();
        var handle = CreatePanel(handleArea, "Handle", handleColor, 0f);
        handle.shape = ImageShape.Ellipse;
        handle.raycastTarget = false;
        var ht = handle.transform;
        ht.anchorMin = new Vector2(0, 0);
        ht.anchorMax = new Vector2(0, 1);
        ht.sizeDelta = new Vector2(72, 0);

        var slider = root.AddComponent<Slider>();
        slider.fillRect = fill.transform;
        slider.handleRect = ht;
        slider.targetGraphic = handle;
        return slider;
    }

    private static void SetVerticalInset(RectTransform t, float fraction)
    {
        t.anchorMin = new Vector2(0, fraction);
        t.anchorMax = new Vector2(1, 1 - fraction);
    }

    /// <summary>Sets the width of a slider's handle (it spans the slider's height).</summary>
    public static void SizeSliderHandle(Slider slider, float size)
    {
        if (slider.handleRect != null) slider.handleRect.sizeDelta = new Vector2(size, 0);
    }

    /// <summary>
    /// An on/off switch (about 180 x 100): a rounded track and a round knob, on the right in <paramref name="onColor"/>
    /// while on and on the left in <paramref name="knobOffColor"/> (default a light grey) while off.
    /// </summary>
    public static Toggle CreateSwitch(GameObject parent, string name, Color offColor, Color onColor, Color? knobOffColor = null)
    {
        var track = CreatePanel(parent, name, offColor, 60f, shadow: false);
        var toggle = track.gameObject.AddComponent<Toggle>();
        var knob = CreatePanel(track.gameObject, "Knob", onColor, 0f, shadow: true);
        knob.shape = ImageShape.Ellipse;
        knob.raycastTarget = false;
        Place(knob.gameObject, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(76, 76), new Vector2(1, 0.5f));
        toggle.knob = knob;
        toggle.knobOnColor = onColor;
        toggle.knobOffColor = knobOffColor ?? new Color(0.78f, 0.8f, 0.9f, 1f);
        toggle.targetGraphic = track;
        return toggle;
    }

    /// <summary>A vertical scroll view: a clipped viewport and a top-anchored content that grows downwards.</summary>
    public static ScrollRect CreateScrollView(GameObject parent, string name, Color background, bool shadow = true)
    {
        var panel = CreatePanel(parent, name, background, 32f, shadow);
        var viewport = new GameObject("Viewport", panel.gameObject);
        viewport.transform.Stretch();
        viewport.transform.offsetMin = new Vector2(16, 16);
        viewport.transform.offsetMax = new Vector2(-16, -16);
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport);
        var ct = content.transform;
        ct.anchorMin = new Vector2(0, 1);
        ct.anchorMax = new Vector2(1, 1);
        ct.pivot = new Vector2(0.5f, 1);
        ct.sizeDelta = Vector2.Zero;
        ct.anchoredPosition = Vector2.Zero;
        var scroll = panel.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport.transform;
        scroll.content = ct;
        return scroll;
    }

    /// <summary>Gives a scroll view's content a grid of fixed columns whose height follows its tiles.</summary>
    public static GridLayoutGroup AddGrid(ScrollRect scroll, Vector2 cellSize, Vector2 spacing, int columns)
    {
        var content = scroll.content!.gameObject;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = cellSize;
        grid.spacing = spacing;
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.childAlignment = LayoutAlignment.UpperCenter;
        grid.padding = new RectOffset(0, 0, spacing.Y, spacing.Y);
        content.AddComponent<ContentSizeFitter>();
        return grid;
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField CreateInputField(GameObject parent, string name, string placeholder, Color background, float fontSize = 48f)
    {
        var panel = CreatePanel(parent, name, background, 24f, shadow: false);
        panel.outlineWidth = 3f;
        panel.outlineColor = new Color(1, 1, 1, 0.35f);
        var area = new GameObject("Text Area", panel.gameObject);
        area.transform.Stretch();
        area.transform.offsetMin = new Vector2(28, 8);
        area.transform.offsetMax = new Vector2(-28, -8);
        var hint = CreateLabel(area, "Placeholder", placeholder, fontSize, new Color(1, 1, 1, 0.5f), TextAlignment.Left);
        var text = CreateLabel(area, "Text", "", fontSize, Color.White, TextAlignment.Left);
        var field = panel.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.targetGraphic = panel;
        return field;
    }

    /// <summary>A drop-down with a caption picture on the left, the caption text and an arrow mark.</summary>
    public static Dropdown CreateDropdown(GameObject parent, string name, Color background, float fontSize = 44f)
    {
        var panel = CreatePanel(parent, name, background, 24f);
        var picture = new GameObject("Picture", panel.gameObject);
        Place(picture, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(80, 80), new Vector2(0, 0.5f));
        var captionImage = picture.AddComponent<Image>();
        captionImage.preserveAspect = true;
        captionImage.raycastTarget = false;
        var caption = CreateLabel(panel.gameObject, "Label", "", fontSize, Color.White, TextAlignment.Left);
        caption.transform.offsetMin = new Vector2(120, 0);
        caption.transform.offsetMax = new Vector2(-90, 0);
        var arrow = new GameObject("Arrow", panel.gameObject);
        Place(arrow, new Vector2(1, 0.5f), new Vector2(-45, 0), new Vector2(36, 36));
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.shape = ImageShape.Ellipse;
        arrowImage.color = Color.Hex("#FFC83D");
        arrowImage.raycastTarget = false;
        var dropdown = panel.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.captionImage = captionImage;
        dropdown.targetGraphic = panel;
        return dropdown;
    }
}
