using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// Base of components that place their active children in sibling order inside their own rectangle. The
/// children are anchored to the group's upper-left corner and given their cell's size.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController, ILayoutSource
{
    /// <summary>Space kept free inside the group's rectangle.</summary>
    public RectOffset padding;

    /// <summary>Where the children sit when they do not fill the rectangle.</summary>
    public LayoutAlignment childAlignment = LayoutAlignment.UpperLeft;

    /// <summary>The active children being laid out (refilled on every layout).</summary>
    protected readonly List<RectTransform> rectChildren = new(16);

    public int layoutOrder => UILayoutSystem.Depth(transform) * 2;

    public abstract float preferredWidth { get; }
    public abstract float preferredHeight { get; }

    protected internal override void OnEnable() => UILayoutSystem.For(runtime).Register(this);

    protected internal override void OnDisable() => UILayoutSystem.For(runtime).Unregister(this);

    /// <summary>Places the children now.</summary>
    public void ApplyLayout()
    {
        CollectChildren();
        Arrange();
    }

    protected abstract void Arrange();

    /// <summary>Number of children that take part (active ones), counted without laying out.</summary>
    protected int ActiveChildCount()
    {
        var n = 0;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.activeSelf && !children[i].gameObject.destroyPending) n++;
        }
        return n;
    }

    private void CollectChildren()
    {
        rectChildren.Clear();
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.activeSelf && !children[i].gameObject.destroyPending) rectChildren.Add(children[i]);
        }
    }

    /// <summary>Horizontal (0, 0.5, 1) and downward vertical (0 top, 0.5, 1 bottom) alignment factors.</summary>
    protected Vector2 AlignmentFactors()
    {
        var i = (int)childAlignment;
        return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
    }

    /// <summary>Puts a child's rectangle at a distance from the group's upper-left corner (y measured downwards).</summary>
    protected static void SetChildRect(RectTransform child, float left, float top, float width, float height)
    {
        var corner = new Vector2(0, 1);
        if (child.anchorMin != corner) child.anchorMin = corner;
        if (child.anchorMax != corner) child.anchorMax = corner;
        var size = new Vector2(width, height);
        if (child.sizeDelta != size) child.sizeDelta = size;
        var pivot = child.pivot;
        var position = new Vector2(left + pivot.X * width, -(top + (1 - pivot.Y) * height));
        if (child.anchoredPosition != position) child.anchoredPosition = position;
    }
}
