using System.Numerics;
using Vokar.Engine.Text;

namespace Vokar.Engine.UI;

/// <summary>
/// A control that shows the chosen option (caption text and picture) and, when clicked, opens a scrollable
/// list of every option with its picture and text over the screen. Picking an option sets
/// <see cref="value"/> and closes the list; a click outside the list closes it without a change.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;

    /// <summary>Shows the chosen option's picture.</summary>
    public Image? captionImage;

    /// <summary>The options in list order.</summary>
    public readonly List<DropdownOption> options = new();

    /// <summary>Raised with the new index when the choice changes.</summary>
    public readonly UIEvent<int> onValueChanged = new();

    /// <summary>Look of the open list: row height, list height limit, label size and colours.</summary>
    public float itemHeight = 120f;
    public float listMaxHeight = 840f;
    public float itemFontSize = 44f;
    public Color listColor = Color.Hex("#2A2F6B");
    public Color itemColor = Color.Hex("#353B80");
    public Color selectedItemColor = Color.Hex("#4A52A8");
    public Color itemTextColor = Color.White;

    /// <summary>List items read right to left: the picture at the right end, the text shaped and right-aligned.</summary>
    public bool rightToLeft;

    private int valueField;
    private GameObject? listObject;
    private GameObject? blocker;

    /// <summary>The chosen index; setting a different one refreshes the caption and raises <see cref="onValueChanged"/>.</summary>
    public int value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the choice without raising the event.</summary>
    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>True while the list is open.</summary>
    public bool isExpanded => listObject != null && !listObject.destroyPending;

    /// <summary>The open list's root, or null (for tests and styling).</summary>
    public GameObject? list => isExpanded ? listObject : null;

    private void Set(int index, bool notify)
    {
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (index == valueField)
        {
            RefreshShownValue();
            return;
        }
        valueField = index;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(index);
    }

    public void AddOptions(IEnumerable<DropdownOption> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        valueField = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = valueField >= 0 && valueField < options.Count ? options[valueField] : null;
        if (captionText != null) captionText.text = option?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image != null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (isExpanded) Hide();
        else Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    /// <summary>Opens the list under (or, without room, above) the control.</summary>
    public void Show()
    {
        if (isExpanded || !isActiveAndEnabled || options.Count == 0) return;
        var scene = gameObject.scene;
        var canvas = runtime.canvasRect;

        blocker = scene.CreateObject("Dropdown Blocker");
        blocker.transform.Stretch();
        var blockerImage = blocker.AddComponent<Image>();
        blockerImage.color = Color.Clear;
        var blockerButton = blocker.AddComponent<Button>();
        blockerButton.onClick.AddListener(Hide);

        var bounds = transform.worldBounds;
        const float inset = 12f;
        const float gap = 6f;
        var contentHeight = options.Count * itemHeight + (options.Count - 1) * gap;
        var height = MathF.Min(listMaxHeight, contentHeight + inset * 2);
        var top = bounds.yMin - 8f;
        if (top - height < canvas.yMin && bounds.yMax + 8f + height <= canvas.yMax) top = bounds.yMax + 8f + height;

        listObject = scene.CreateObject("Dropdown List");
        var lt = listObject.transform;
        lt.anchorMin = lt.anchorMax = Vector2.Zero;
        lt.pivot = new Vector2(0, 1);
        lt.sizeDelta = new Vector2(bounds.width, height);
        lt.anchoredPosition = new Vector2(bounds.xMin, top);
        var background = listObject.AddComponent<Image>();
        background.color = listColor;
        background.shape = ImageShape.RoundedRectangle;
        background.cornerRadius = 24f;
        background.shadowColor = new Color(0, 0, 0, 0.45f);
        var scroll = listObject.AddComponent<ScrollRect>();
        scroll.movementType = ScrollMovementType.Clamped;

        var viewport = new GameObject("Viewport", listObject);
        viewport.transform.Stretch();
        viewport.transform.offsetMin = new Vector2(inset, inset);
        viewport.transform.offsetMax = new Vector2(-inset, -inset);
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport);
        var ct = content.transform;
        ct.anchorMin = new Vector2(0, 1);
        ct.anchorMax = new Vector2(1, 1);
        ct.pivot = new Vector2(0.5f, 1);
        ct.sizeDelta = new Vector2(0, contentHeight);
        ct.anchoredPosition = Vector2.Zero;
        content.AddComponent<VerticalLayoutGroup>().spacing = gap;
        content.AddComponent<ContentSizeFitter>();
        scroll.viewport = viewport.transform;
        scroll.content = ct;

        for (var i = 0; i < options.Count; i++) AddItem(content, i);
        UILayoutSystem.ForceRebuild(lt);
        var hidden = contentHeight - (height - inset * 2);
        if (hidden > 0) scroll.verticalNormalizedPosition = 1f - Math.Clamp(valueField * (itemHeight + gap) / hidden, 0f, 1f);
    }

    private void AddItem(GameObject content, int index)
    {
        var option = options[index];
        var item = new GameObject("Item " + index, content);
        item.transform.sizeDelta = new Vector2(0, itemHeight);
        var background = item.AddComponent<Image>();
        background.color = index == valueField ? selectedItemColor : itemColor;
        background.shape = ImageShape.RoundedRectangle;
        background.cornerRadius = 16f;
        var button = item.AddComponent<Button>();
        button.onClick.AddListener(() => Pick(index));
        var textLeft = 24f;
        if (option.image != null)
        {
            var picture = new GameObject("Image", item);
            var pt = picture.transform;
            var end = rightToLeft ? 1f : 0f;
            pt.anchorMin = new Vector2(end, 0.5f);
            pt.anchorMax = new Vector2(end, 0.5f);
            pt.pivot = new Vector2(end, 0.5f);
            pt.sizeDelta = new Vector2(itemHeight - 24f, itemHeight - 24f);
            pt.anchoredPosition = new Vector2(rightToLeft ? -16f : 16f, 0);
            var image = picture.AddComponent<Image>();
            image.sprite = option.image;
            image.preserveAspect = true;
            image.raycastTarget = false;
            textLeft = itemHeight + 8f;
        }
        var label = new GameObject("Text", item);
        label.transform.Stretch();
        label.transform.offsetMin = new Vector2(rightToLeft ? 16f : textLeft, 0);
        label.transform.offsetMax = new Vector2(rightToLeft ? -textLeft : -16f, 0);
        var text = label.AddComponent<Text>();
        text.text = option.text;
        text.fontSize = itemFontSize;
        text.color = itemTextColor;
        text.alignment = rightToLeft ? TextAlignment.Right : TextAlignment.Left;
        text.isRightToLeftText = rightToLeft;
        text.wrap = false;
        text.raycastTarget = false;
    }

    private void Pick(int index)
    {
        Hide();
        value = index;
    }

    /// <summary>Closes the list (at the end of the frame) without changing the choice.</summary>
    public void Hide()
    {
        if (listObject != null) Destroy(listObject);
        if (blocker != null) Destroy(blocker);
        listObject = null;
        blocker = null;
    }
}
