namespace Vokar.Engine.UI;

/// <summary>
/// Stacks active children one after another along an axis with spacing; across the axis a child either
/// fills the padded rectangle or keeps its size and follows the alignment.
/// </summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbouring children.</summary>
    public float spacing;

    /// <summary>Whether children are stretched across the stacking axis.</summary>
    public bool childControlCross = true;

    /// <summary>True for a vertical stack (top to bottom), false for a horizontal one (left to right).</summary>
    protected abstract bool isVertical { get; }

    private float StackLength()
    {
        var total = 0f;
        var n = 0;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.gameObject.activeSelf || c.gameObject.destroyPending) continue;
            total += isVertical ? c.rect.height : c.rect.width;
            n++;
        }
        return total + Math.Max(0, n - 1) * spacing;
    }

    private float CrossLength()
    {
        var max = 0f;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.gameObject.activeSelf || c.gameObject.destroyPending) continue;
            max = MathF.Max(max, isVertical ? c.rect.width : c.rect.height);
        }
        return max;
    }

    public override float preferredWidth => padding.horizontal + (isVertical ? CrossLength() : StackLength());
    public override float preferredHeight => padding.vertical + (isVertical ? StackLength() : CrossLength());

    protected override void Arrange()
    {
        var r = transform.rect;
        var align = AlignmentFactors();
        var availableWidth = r.width - padding.horizontal;
        var availableHeight = r.height - padding.vertical;
        var length = StackLength();
        var cursor = isVertical
            ? padding.top + (availableHeight - length) * align.Y
            : padding.left + (availableWidth - length) * align.X;
        for (var i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            var size = child.rect.size;
            if (isVertical)
            {
                var w = childControlCross ? availableWidth : size.X;
                SetChildRect(child, padding.left + (availableWidth - w) * align.X, cursor, w, size.Y);
                cursor += size.Y + spacing;
            }
            else
            {
                var h = childControlCross ? availableHeight : size.Y;
                SetChildRect(child, cursor, padding.top + (availableHeight - h) * align.Y, size.X, h);
                cursor += size.X + spacing;
            }
        }
    }
}
