using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// A scroll view: moves its content inside the viewport by dragging (with inertia after release), by the
/// mouse wheel, or by setting the normalized position (vertical 1 = top, 0 = bottom). At the ends the
/// content is clamped, or pulled with resistance and springs back when elastic.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The moving rectangle, usually a child of the viewport anchored to its top.</summary>
    public RectTransform? content;

    /// <summary>The visible area; the scroll view's own rectangle when null.</summary>
    public RectTransform? viewport;

    /// <summary>Axes the content may move along.</summary>
    public bool horizontal;

    public bool vertical = true;

    /// <summary>What happens at the ends of the content.</summary>
    public ScrollMovementType movementType = ScrollMovementType.Elastic;

    /// <summary>Spring-back time of elastic movement, in seconds.</summary>
    public float elasticity = 0.1f;

    /// <summary>Whether content keeps moving after a drag is released.</summary>
    public bool inertia = true;

    /// <summary>Fraction of velocity left after one second of free movement.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity = 120f;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public readonly UIEvent<Vector2> onValueChanged = new();

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 velocity;

    private bool dragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private Rect previousContentBounds;
    private bool hasPrevious;

    private RectTransform viewRect => viewport ?? transform;

    /// <summary>True while the player drags the content.</summary>
    public bool isDragging => dragging;

    /// <summary>Horizontal (0 = left) and vertical (0 = bottom) positions of the view over the content.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>Horizontal position: 0 shows the left end of the content, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>Vertical position: 1 shows the top of the content, 0 the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Stops any inertia or spring movement.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>The content's bounds in the viewport's space, grown to at least the viewport's size around the content's pivot.</summary>
    public Rect ContentBounds()
    {
        if (content == null) return default;
        var view = viewRect;
        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = view.WorldToLocal(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        var viewSize = view.rect.size;
        var pivot = content.pivot;
        if (size.X < viewSize.X)
        {
            var grow = viewSize.X - size.X;
            min.X -= grow * pivot.X;
            max.X += grow * (1 - pivot.X);
        }
        if (size.Y < viewSize.Y)
        {
            var grow = viewSize.Y - size.Y;
            min.Y -= grow * pivot.Y;
            max.Y += grow * (1 - pivot.Y);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0f;
        var c = ContentBounds();
        var v = viewRect.rect;
        var cMin = axis == 0 ? c.xMin : c.yMin;
        var cSize = axis == 0 ? c.width : c.height;
        var vMin = axis == 0 ? v.xMin : v.yMin;
        var vSize = axis == 0 ? v.width : v.height;
        // Content that fits shows its top (and its left end): nothing is hidden.
        if (cSize <= vSize + 1e-3f) return axis == 1 ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        UILayoutSystem.ForceRebuild(content);
        var c = ContentBounds();
        var v = viewRect.rect;
        var cMin = axis == 0 ? c.xMin : c.yMin;
        var hidden = axis == 0 ? c.width - v.width : c.height - v.height;
        var vMin = axis == 0 ? v.xMin : v.yMin;
        var targetMin = vMin - value * hidden;
        var position = content.anchoredPosition;
        var shift = targetMin - cMin;
        if (MathF.Abs(shift) < 0.01f) return;
        if (axis == 0) position.X += shift;
        else position.Y += shift;
        content.anchoredPosition = position;
        if (axis == 0) velocity.X = 0;
        else velocity.Y = 0;
    }

    /// <summary>How far content moved by <paramref name="delta"/> would have to move back to cover the viewport.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        var c = ContentBounds();
        var v = viewRect.rect;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            var min = c.xMin + delta.X;
            var max = c.xMax + delta.X;
            if (min > v.xMin) offset.X = v.xMin - min;
            else if (max < v.xMax) offset.X = v.xMax - max;
        }
        if (vertical)
        {
            var min = c.yMin + delta.Y;
            var max = c.yMax + delta.Y;
            if (max < v.yMax) offset.Y = v.yMax - max;
            else if (min > v.yMin) offset.Y = v.yMin - min;
        }
        return offset;
    }

    /// <summary>The distance content actually moves when pulled <paramref name="overStretching"/> past an end.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || !isActiveAndEnabled) return;
        dragging = true;
        velocity = Vector2.Zero;
        // Measured from where the press went down, so the content stays under the finger.
        pointerStart = viewRect.WorldToLocal(eventData.pressPosition);
        contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null) return;
        var delta = viewRect.WorldToLocal(eventData.position) - pointerStart;
        var position = contentStart + delta;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        var offset = CalculateOffset(position - current);
        position += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            var viewSize = viewRect.rect.size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null || !isActiveAndEnabled) return;
        var amount = eventData.scrollDelta * scrollSensitivity;
        var position = content.anchoredPosition;
        if (vertical) position.Y -= amount;
        else if (horizontal) position.X += amount;
        if (movementType != ScrollMovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.anchoredPosition = position;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        var dt = time.unscaledDeltaTime;
        var position = content.anchoredPosition;
        if (!dragging && dt > 0f)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero || velocity != Vector2.Zero)
            {
                for (var axis = 0; axis < 2; axis++)
                {
                    var o = axis == 0 ? offset.X : offset.Y;
                    var v = axis == 0 ? velocity.X : velocity.Y;
                    var p = axis == 0 ? position.X : position.Y;
                    if (movementType == ScrollMovementType.Elastic && o != 0)
                    {
                        p = SmoothDamp(p, p + o, ref v, elasticity, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        if (MathF.Abs(o) < 0.05f) p += o;
                    }
                    else if (inertia)
                    {
                        v *= MathF.Pow(decelerationRate, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    if (axis == 0) { velocity.X = v; position.X = p; }
                    else { velocity.Y = v; position.Y = p; }
                }
                if (movementType == ScrollMovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
                SetContentPosition(position);
            }
        }
        if (dragging && inertia && dt > 0f)
        {
            var newVelocity = (content.anchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(dt * 10f, 1f));
        }
        var bounds = ContentBounds();
        if (!hasPrevious || content.anchoredPosition != previousPosition || bounds != previousContentBounds)
        {
            if (hasPrevious) onValueChanged.Invoke(normalizedPosition);
            previousPosition = content.anchoredPosition;
            previousContentBounds = bounds;
            hasPrevious = true;
        }
    }

    /// <summary>A critically damped spring step towards a target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
