using System.Numerics;
using System.Text;

namespace Vokar.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it and places the caret; typed code points (Latin, Arabic, any
/// script) go in at the caret; Backspace, Delete, Left, Right, Home and End edit and move; Enter, Escape or a
/// click elsewhere ends the edit. The field edits the logical <see cref="text"/>; what the label shows is
/// <see cref="shownText"/>, which a right-to-left component may replace with a shaped version.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler, ITextInputHandler, IPointerClickHandler
{
    /// <summary>The label that shows the text.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    /// <summary>Longest text in characters (0 = no limit).</summary>
    public int characterLimit;

    /// <summary>Whether typing is refused (the field can still be focused).</summary>
    public bool readOnly;

    /// <summary>Which typed code points the field takes (all when null); see <see cref="Digits"/>.</summary>
    public Func<int, bool>? characterValidation;

    /// <summary>A <see cref="characterValidation"/> that takes the decimal digits 0-9 only (a numeric code).</summary>
    public static bool Digits(int codePoint) => codePoint is >= '0' and <= '9';

    /// <summary>Colour and width of the caret; its height follows the label's font size.</summary>
    public Color caretColor = Color.White;

    public float caretWidth = 4f;

    /// <summary>Seconds per caret blink (on and off once).</summary>
    public float caretBlinkRate = 1.06f;

    /// <summary>Raised with the text after every change.</summary>
    public readonly UIEvent<string> onValueChanged = new();

    /// <summary>Raised with the text when the edit ends.</summary>
    public readonly UIEvent<string> onEndEdit = new();

    /// <summary>Turns the logical text into what the label shows (shaping, masking); identity when null.</summary>
    public Func<string, string>? displayTransform;

    private readonly StringBuilder buffer = new();
    private string textValue = "";
    private int caret;
    private float blinkClock;
    private Image? caretImage;
    private string? shownCache;
    private string? shownSource;

    /// <summary>The logical text; setting it (cut to the limit) raises <see cref="onValueChanged"/> when it changes.</summary>
    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without raising the change event.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>What the label shows for the current text.</summary>
    public string shownText
    {
        get
        {
            if (displayTransform == null) return textValue;
            if (!ReferenceEquals(shownSource, textValue))
            {
                shownSource = textValue;
                shownCache = displayTransform(textValue);
            }
            return shownCache ?? textValue;
        }
    }

    /// <summary>True while the field has keyboard focus.</summary>
    public bool isFocused { get; private set; }

    /// <summary>Caret index in the logical text (0..length).</summary>
    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, textValue.Length);
    }

    /// <summary>Focuses the field from code.</summary>
    public void ActivateInputField() => UIInputSystem.For(runtime).SetSelected(gameObject);

    /// <summary>Ends the edit from code.</summary>
    public void DeactivateInputField()
    {
        var system = UIInputSystem.For(runtime);
        if (system.selectedObject == gameObject) system.SetSelected(null);
        else if (isFocused) EndEdit();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = Cut(value, characterLimit);
        if (value == textValue) return;
        textValue = value;
        caret = Math.Clamp(caret, 0, textValue.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(textValue);
    }

    private static string Cut(string s, int length)
    {
        if (length > 0 && length < s.Length && char.IsHighSurrogate(s[length - 1])) length--;
        return s[..length];
    }

    protected internal override void Awake()
    {
        base.Awake();
        var caretObject = new GameObject("Caret", textComponent != null ? textComponent.gameObject : gameObject);
        caretImage = caretObject.AddComponent<Image>();
        caretImage.raycastTarget = false;
        caretImage.enabled = false;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
    }

    private void Refresh()
    {
        if (textComponent != null && textComponent.text != shownText) textComponent.text = shownText;
        if (placeholder != null) placeholder.enabled = textValue.Length == 0;
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        isFocused = true;
        blinkClock = 0f;
    }

    public void OnDeselect()
    {
        if (isFocused) EndEdit();
    }

    private void EndEdit()
    {
        isFocused = false;
        if (caretImage != null) caretImage.enabled = false;
        onEndEdit.Invoke(textValue);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || textComponent == null) return;
        var local = textComponent.transform.WorldToLocal(eventData.position);
        caret = Math.Clamp(textComponent.GetCharacterIndexAt(local), 0, textValue.Length);
        blinkClock = 0f;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && !isFocused) ActivateInputField();
    }

    public void OnTextInput(InputState input)
    {
        if (!isFocused) return;
        var keys = input.keysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            if (!isFocused) return;
            HandleKey(keys[i]);
        }
        if (!isFocused || readOnly) return;
        var typed = input.typedText;
        if (typed.Count == 0) return;
        buffer.Clear();
        buffer.Append(textValue, 0, caret);
        var inserted = 0;
        for (var i = 0; i < typed.Count; i++)
        {
            var cp = typed[i];
            if (cp < 0x20 || cp == 0x7F || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF)) continue;
            if (characterValidation != null && !characterValidation(cp)) continue;
            var units = cp > 0xFFFF ? 2 : 1;
            if (characterLimit > 0 && textValue.Length + inserted + units > characterLimit) break;
            if (units == 1) buffer.Append((char)cp);
            else buffer.Append(char.ConvertFromUtf32(cp));
            inserted += units;
        }
        if (inserted == 0) return;
        buffer.Append(textValue, caret, textValue.Length - caret);
        var newCaret = caret + inserted;
        caret = newCaret;
        SetText(buffer.ToString(), notify: true);
        caret = Math.Min(newCaret, textValue.Length);
        blinkClock = 0f;
    }

    private void HandleKey(Key key)
    {
        blinkClock = 0f;
        switch (key)
        {
            case Key.Enter:
            case Key.Escape:
                DeactivateInputField();
                break;
            case Key.Left:
                caret = Math.Max(0, caret - Step(caret, -1));
                break;
            case Key.Right:
                caret = Math.Min(textValue.Length, caret + Step(caret, 1));
                break;
            case Key.Home:
            case Key.Up:
                caret = 0;
                break;
            case Key.End:
            case Key.Down:
                caret = textValue.Length;
                break;
            case Key.Backspace when !readOnly && caret > 0:
            {
                var n = Step(caret, -1);
                caret -= n;
                SetText(textValue.Remove(caret, n), notify: true);
                break;
            }
            case Key.Delete when !readOnly && caret < textValue.Length:
                SetText(textValue.Remove(caret, Step(caret, 1)), notify: true);
                break;
        }
    }

    /// <summary>Code units of the character next to the caret (2 for a surrogate pair).</summary>
    private int Step(int at, int direction)
    {
        if (direction < 0) return at >= 2 && char.IsLowSurrogate(textValue[at - 1]) && char.IsHighSurrogate(textValue[at - 2]) ? 2 : 1;
        return at + 1 < textValue.Length && char.IsHighSurrogate(textValue[at]) && char.IsLowSurrogate(textValue[at + 1]) ? 2 : 1;
    }

    protected internal override void Update()
    {
        base.Update();
        Refresh();
        if (caretImage == null || textComponent == null) return;
        if (caretImage.transform.parent != textComponent.transform) caretImage.transform.SetParent(textComponent.transform);
        if (!isFocused)
        {
            if (caretImage.enabled) caretImage.enabled = false;
            return;
        }
        blinkClock += time.unscaledDeltaTime;
        var visible = caretBlinkRate <= 0f || blinkClock % caretBlinkRate < caretBlinkRate * 0.5f;
        if (caretImage.enabled != visible) caretImage.enabled = visible;
        caretImage.color = caretColor;
        var t = caretImage.transform;
        var textPivot = textComponent.transform.pivot;
        if (t.anchorMin != textPivot) t.anchorMin = textPivot;
        if (t.anchorMax != textPivot) t.anchorMax = textPivot;
        var size = new Vector2(caretWidth, textComponent.fontSize * 1.2f);
        if (t.sizeDelta != size) t.sizeDelta = size;
        var shownCaret = Math.Min(caret, shownText.Length);
        var position = textComponent.GetCaretPosition(shownCaret);
        if (t.anchoredPosition != position) t.anchoredPosition = position;
    }
}
