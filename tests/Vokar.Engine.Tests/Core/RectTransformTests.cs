/*
 * Checks how anchors, pivot, offset and size become a world rectangle, and how parents, siblings
 * and activity affect objects placed under them. The test framework builds a new instance for each
 * case, so each one gets its own headless host with an empty scene already loaded, and disposing
 * the instance ends that host. Expected numbers are in a y-up space of 1080 x 1920 with the origin
 * at the lower left.
 */
using System.Numerics;
using Vokar.Engine;

namespace Vokar.Engine.Tests.Core;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public RectTransformTests()
    {
        host.runtime.scenes.Register("S", _ => { });
        host.runtime.scenes.LoadNow("S");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot lands on the anchor point plus
    /// anchoredPosition. For "right column" the width is 0 + 300 and the height 1920 - 200 = 1720;
    /// the pivot sits at x = 1080 - 20 = 1060 on the right edge, so the left edge is 1060 - 300 =
    /// 760.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected world rectangle (parent 1080 x 1920)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(440, 910, 200, 100) },
        { "stretched", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 1080, 1920) },
        { "stretched inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new(20, 20, 1040, 1880) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 150), new(0, 1760, 1080, 150) },
        { "bottom-left pivot", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(30, 40), new(100, 50), new(30, 40, 100, 50) },
        { "right column", new(1, 0), new(1, 1), new(1, 0.5f), new(-20, 0), new(300, -200), new(760, 100, 300, 1720) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotPositionAndSizePlaceTheRectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Rect expected)
    {
        var t = host.runtime.CreateObject(name).transform;
        t.anchorMin = anchorMin;
        t.anchorMax = anchorMax;
        t.pivot = pivot;
        t.anchoredPosition = anchoredPosition;
        t.sizeDelta = sizeDelta;
        AssertRect(expected, t.worldBounds);
    }

    [Fact]
    public void ChildrenFollowParentScaleRotationAndMoves()
    {
        var parent = host.runtime.CreateObject("P").transform;
        parent.sizeDelta = new Vector2(400, 400);
        var child = new GameObject("C", parent.gameObject).transform;
        child.Stretch();
        child.sizeDelta = new Vector2(-200, -200); // 200 x 200 in the middle
        AssertRect(new Rect(440, 860, 200, 200), child.worldBounds);

        // Scaling works about the parent's pivot at (540, 960), so the child doubles to 400 x 400
        // and keeps its centre: 540 - 200 = 340.
        parent.localScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(340, 760, 400, 400), child.worldBounds);

        parent.localScale = Vector3.One;
        parent.localEulerAngles = new Vector3(0, 0, 90);
        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetWorldCorners(corners);
        // A quarter turn counter-clockwise takes the lower-left corner to the lower-right.
        Assert.Equal(640, corners[0].X, 3);
        Assert.Equal(860, corners[0].Y, 3);

        parent.localEulerAngles = Vector3.Zero;
        parent.anchoredPosition = new Vector2(100, 0);
        Assert.Equal(new Vector2(640, 960), child.position);
        // Setting a world position is solved back into an offset: the anchor point stays at (640,
        // 960), so reaching the origin takes (-640, -960).
        child.position = new Vector2(0, 0);
        Assert.Equal(new Vector2(-640, -960), child.anchoredPosition);
    }

    [Fact]
    public void SiblingOrderAndReparentingKeepActivityConsistent()
    {
        var a = host.runtime.CreateObject("A");
        var b = new GameObject("B", a);
        var c = new GameObject("C", a);
        c.transform.SetAsFirstSibling();
        Assert.Equal(new[] { "C", "B" }, a.transform.children.Select(t => t.gameObject.name));
        var hidden = host.runtime.CreateObject("Hidden");
        hidden.SetActive(false);
        b.transform.SetParent(hidden.transform);
        Assert.False(b.activeInHierarchy);
        // B already sits under Hidden, so this move would close a loop in the hierarchy and must
        // be refused.
        Assert.Throws<InvalidOperationException>(() => hidden.transform.SetParent(b.transform));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Compared to three decimals, because scaling and rotation leave small float errors.
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }
}
