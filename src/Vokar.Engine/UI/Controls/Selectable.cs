namespace Vokar.Engine.UI;

/// <summary>
/// Base of controls the player can use: whether it is interactable (also switched off by an enclosing
/// canvas group), and colour feedback on its target graphic, faded over a short time, for the normal,
/// hovered, pressed and disabled states. The graphic's own colour is left alone; the feedback goes
/// through its tint.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Whether the control responds to the player.</summary>
    public bool interactable = true;

    /// <summary>The graphic tinted for feedback (usually the control's own image).</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = ColorBlock.Default;

    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeElapsed;
    private float fadeLength;
    private bool hasState;

    /// <summary>True while the pointer is over the control.</summary>
    protected bool isPointerInside { get; private set; }

    /// <summary>True while a press on the control is held.</summary>
    protected bool isPointerDown { get; private set; }

    /// <summary>Interactable itself and allowed by every canvas group around it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(gameObject);

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        hasState = false;
        ApplyTint(instant: true);
    }

    protected internal override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        if (targetGraphic != null) targetGraphic.tint = Color.White;
    }

    protected internal override void Update() => ApplyTint(instant: false);

    private Color StateColor()
    {
        if (!IsInteractable()) return colors.disabledColor;
        if (isPointerDown) return colors.pressedColor;
        if (isPointerInside) return colors.highlightedColor;
        return colors.normalColor;
    }

    private void ApplyTint(bool instant)
    {
        if (targetGraphic == null) return;
        var target = StateColor();
        if (!hasState || target != fadeTo)
        {
            fadeFrom = hasState ? targetGraphic.tint : target;
            fadeTo = target;
            fadeElapsed = 0f;
            fadeLength = instant || !hasState ? 0f : colors.fadeDuration;
            hasState = true;
        }
        if (fadeElapsed >= fadeLength)
        {
            if (targetGraphic.tint != fadeTo) targetGraphic.tint = fadeTo;
            return;
        }
        fadeElapsed += time.unscaledDeltaTime;
        targetGraphic.tint = Color.Lerp(fadeFrom, fadeTo, fadeLength <= 0f ? 1f : fadeElapsed / fadeLength);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;
}
