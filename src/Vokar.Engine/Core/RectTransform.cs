using System.Numerics;

namespace Vokar.Engine;

/// <summary>
/// Places an object inside its parent's rectangle: anchors (fractions of the parent), a pivot (fraction
/// of its own rectangle), an anchored position (pivot offset from the anchor point), a size delta
/// (added to the anchored span), plus local scale and rotation. Space is y-up; a root's parent is the
/// canvas rectangle (0, 0)-(width, height).
/// </summary>
public sealed class RectTransform
{
    private readonly List<RectTransform> childList = new();
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100, 100);
    private Vector3 localScaleValue = Vector3.One;
    private Vector3 localEulerValue;
    private float localZ;

    private long cachedEpoch = -1;
    private Matrix4x4 cachedWorld;
    private Rect cachedRect;

    internal RectTransform(GameObject owner) => gameObject = owner;

    /// <summary>The object this transform places.</summary>
    public GameObject gameObject { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public RectTransform? parent { get; private set; }

    /// <summary>The children in sibling (draw) order.</summary>
    public IReadOnlyList<RectTransform> children => childList;

    public int childCount => childList.Count;

    public RectTransform GetChild(int index) => childList[index];

    public Vector2 anchorMin { get => anchorMinValue; set { anchorMinValue = value; Touch(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { anchorMaxValue = value; Touch(); } }
    public Vector2 pivot { get => pivotValue; set { pivotValue = value; Touch(); } }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set { anchoredPositionValue = value; Touch(); } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { sizeDeltaValue = value; Touch(); } }
    public Vector3 localScale { get => localScaleValue; set { localScaleValue = value; Touch(); } }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 localEulerAngles { get => localEulerValue; set { localEulerValue = value; Touch(); } }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            sizeDeltaValue -= offset;
            anchoredPositionValue += offset * (Vector2.One - pivotValue);
            Touch();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            sizeDeltaValue += offset;
            anchoredPositionValue += offset * pivotValue;
            Touch();
        }
    }

    /// <summary>The pivot's position in the parent's space (z kept apart for 3-vector tweens).</summary>
    public Vector3 localPosition
    {
        get
        {
            var layout = Layout(ParentRect(), anchorMinValue, anchorMaxValue, pivotValue, anchoredPositionValue, sizeDeltaValue);
            return new Vector3(layout.pivotPosition, localZ);
        }
        set
        {
            var layout = Layout(ParentRect(), anchorMinValue, anchorMaxValue, pivotValue, Vector2.Zero, sizeDeltaValue);
            anchoredPositionValue = new Vector2(value.X, value.Y) - layout.pivotPosition;
            localZ = value.Z;
            Touch();
        }
    }

    /// <summary>This object's rectangle in its own space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return cachedRect;
        }
    }

    /// <summary>From this object's space to canvas space.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return cachedWorld;
        }
    }

    /// <summary>The pivot in canvas space; setting it moves the object there.</summary>
    public Vector2 position
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector2(m.M41, m.M42);
        }
        set
        {
            var parentWorld = parent?.localToWorldMatrix ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentWorld, out var inverse);
            var local = Vector3.Transform(new Vector3(value, 0), inverse);
            localPosition = new Vector3(local.X, local.Y, localZ);
        }
    }

    /// <summary>The four corners in canvas space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Transform2(m, r.xMin, r.yMin);
        corners[1] = Transform2(m, r.xMin, r.yMax);
        corners[2] = Transform2(m, r.xMax, r.yMax);
        corners[3] = Transform2(m, r.xMax, r.yMin);
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public Rect worldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = c[0].X, y0 = c[0].Y, x1 = x0, y1 = y0;
            for (var i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); y0 = MathF.Min(y0, c[i].Y);
                x1 = MathF.Max(x1, c[i].X); y1 = MathF.Max(y1, c[i].Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Maps a canvas point into this object's space (relative to the pivot).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inverse);
        return Transform2(inverse, world.X, world.Y);
    }

    /// <summary>Whether a canvas point falls inside this object's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inverse)) return false;
        return rect.Contains(Transform2(inverse, world.X, world.Y));
    }

    /// <summary>Sets the size along one axis keeping the anchors (0 = horizontal, 1 = vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().size;
        var span = (anchorMaxValue - anchorMinValue) * parentSize;
        var d = sizeDeltaValue;
        if (axis == 0) d.X = size - span.X;
        else d.Y = size - span.Y;
        sizeDelta = d;
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        anchoredPositionValue = Vector2.Zero;
        sizeDeltaValue = Vector2.Zero;
        Touch();
    }

    /// <summary>Moves under a new parent (null makes it a root of its scene), as the last child.</summary>
    public void SetParent(RectTransform? newParent)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself.");
        }
        var wasActive = gameObject.activeInHierarchy;
        if (parent != null) parent.childList.Remove(this);
        else gameObject.scene.RemoveRoot(gameObject);
        parent = newParent;
        if (newParent != null)
        {
            newParent.childList.Add(this);
            if (newParent.gameObject.scene != gameObject.scene) MoveToScene(newParent.gameObject.scene);
        }
        else gameObject.scene.AddRoot(gameObject);
        Touch();
        var nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive && !gameObject.destroyed)
        {
            if (nowActive) gameObject.runtime.Lifecycle.Activate(gameObject);
            else gameObject.runtime.Lifecycle.Deactivate(gameObject);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        gameObject.scene = scene;
        foreach (var child in childList) child.MoveToScene(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent != null) parent.childList.Remove(this);
        else gameObject.scene.RemoveRoot(gameObject);
        parent = null;
        Touch();
    }

    /// <summary>This transform's index among its siblings.</summary>
    public int GetSiblingIndex() => parent != null ? parent.childList.IndexOf(this) : gameObject.scene.RootIndex(gameObject);

    /// <summary>Moves this transform to a sibling index (clamped); later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            gameObject.scene.SetRootIndex(gameObject, index);
        }
        else
        {
            parent.childList.Remove(this);
            parent.childList.Insert(Math.Clamp(index, 0, parent.childList.Count), this);
        }
        Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(RectTransform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>Result of laying out one rectangle inside its parent's rectangle.</summary>
    public readonly record struct LayoutResult(Vector2 pivotPosition, Rect localRect);

    /// <summary>
    /// The layout of a rectangle inside a parent rectangle (both in the parent's space): where its pivot
    /// lands, and its own rectangle relative to that pivot.
    /// </summary>
    public static LayoutResult Layout(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var parentMin = parentRect.position;
        var parentSize = parentRect.size;
        var anchorLow = parentMin + anchorMin * parentSize;
        var anchorHigh = parentMin + anchorMax * parentSize;
        var size = anchorHigh - anchorLow + sizeDelta;
        var reference = anchorLow + (anchorHigh - anchorLow) * pivot;
        var pivotPosition = reference + anchoredPosition;
        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return new LayoutResult(pivotPosition, local);
    }

    private Rect ParentRect() => parent?.rect ?? gameObject.runtime.canvasRect;

    private void Refresh()
    {
        var runtime = gameObject.runtime;
        if (cachedEpoch == runtime.transformEpoch) return;
        var layout = Layout(ParentRect(), anchorMinValue, anchorMaxValue, pivotValue, anchoredPositionValue, sizeDeltaValue);
        cachedRect = layout.localRect;
        var local = Matrix4x4.CreateScale(localScaleValue);
        if (localEulerValue.X == 0f && localEulerValue.Y == 0f)
        {
            // A turn in the screen's plane, as nearly every one in a UI is.
            if (localEulerValue.Z != 0f) local *= Matrix4x4.CreateRotationZ(localEulerValue.Z * Mathf.Deg2Rad);
        }
        else
        {
            local *= Matrix4x4.CreateFromYawPitchRoll(localEulerValue.Y * Mathf.Deg2Rad, localEulerValue.X * Mathf.Deg2Rad,
                localEulerValue.Z * Mathf.Deg2Rad);
        }
        local *= Matrix4x4.CreateTranslation(layout.pivotPosition.X, layout.pivotPosition.Y, localZ);
        cachedWorld = parent != null ? local * parent.localToWorldMatrix : local;
        cachedEpoch = runtime.transformEpoch;
    }

    private void Touch()
    {
        var scene = gameObject.scene;
        if (scene != null) scene.runtime.transformEpoch++;
    }

    private static Vector2 Transform2(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
