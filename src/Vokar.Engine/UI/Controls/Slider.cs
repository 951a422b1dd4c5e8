using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// control. The fill rectangle's anchors and the handle's anchors follow the value; a press away from the
/// handle jumps there, a press on the handle drags it from where it was grabbed.
/// </summary>
public class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    /// <summary>Stretched from the start of its parent up to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value inside its parent.</summary>
    public RectTransform? handleRect;

    /// <summary>Which way the value grows along the track.</summary>
    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>The value at the start and at the end of the track.</summary>
    public float minValue;
    public float maxValue = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers;

    /// <summary>Raised with the new value when it changes.</summary>
    public readonly UIEvent<float> onValueChanged = new();

    private float valueField;
    private Vector2 grabOffset;

    /// <summary>The value; setting a different one (after clamping and rounding) raises <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => Clamp(valueField);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0..1).</summary>
    public float normalizedValue
    {
        get => minValue == maxValue ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    /// <summary>Sets the value without raising the event (loading a stored setting).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Clamp(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == valueField && gameObject != null)
        {
            UpdateVisuals();
            return;
        }
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        valueField = Clamp(valueField);
        UpdateVisuals();
    }

    /// <summary>Moves the fill and handle to the current value.</summary>
    public void UpdateVisuals()
    {
        if (gameObject == null) return;
        var axis = vertical ? 1 : 0;
        var n = normalizedValue;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed) SetAxis(ref min, axis, 1f - n);
            else SetAxis(ref max, axis, n);
            if (fillRect.anchorMin != min) fillRect.anchorMin = min;
            if (fillRect.anchorMax != max) fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = reversed ? 1f - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            if (handleRect.anchorMin != min) handleRect.anchorMin = min;
            if (handleRect.anchorMax != max) handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>The rectangle pointer positions are measured in: the handle's parent, else the fill's, else the slider's.</summary>
    private RectTransform TrackRect() => handleRect?.parent ?? fillRect?.parent ?? transform;

    /// <summary>The normalized value a canvas point stands for.</summary>
    public float NormalizedValueAt(Vector2 canvasPoint)
    {
        var track = TrackRect();
        var local = track.WorldToLocal(canvasPoint) - grabOffset;
        var r = track.rect;
        var n = vertical ? Mathf.InverseLerp(r.yMin, r.yMax, local.Y) : Mathf.InverseLerp(r.xMin, r.xMax, local.X);
        return reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        grabOffset = Vector2.Zero;
        if (handleRect != null && handleRect.ContainsWorldPoint(eventData.position))
        {
            var track = TrackRect();
            grabOffset = track.WorldToLocal(eventData.position) - track.WorldToLocal(handleRect.worldBounds.center);
            if (vertical) grabOffset.X = 0;
            else grabOffset.Y = 0;
            return;
        }
        normalizedValue = NormalizedValueAt(eventData.position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) normalizedValue = NormalizedValueAt(eventData.position);
    }
}
