namespace Vokar.Engine.UI;

/// <summary>
/// Sizes its rectangle to what the layout group on the same object wants (a scroll view's content growing
/// with its grid of tiles), keeping the anchors; the pivot decides which edge stays put.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.PreferredSize;

    private ILayoutSource? source;

    public int layoutOrder => UILayoutSystem.Depth(transform) * 2 + 1;

    protected internal override void OnEnable() => UILayoutSystem.For(runtime).Register(this);

    protected internal override void OnDisable() => UILayoutSystem.For(runtime).Unregister(this);

    public void ApplyLayout()
    {
        source ??= GetComponent<ILayoutSource>();
        if (source == null) return;
        if (horizontalFit == FitMode.PreferredSize) Fit(0, source.preferredWidth);
        if (verticalFit == FitMode.PreferredSize) Fit(1, source.preferredHeight);
    }

    private void Fit(int axis, float size)
    {
        var current = axis == 0 ? transform.rect.width : transform.rect.height;
        if (MathF.Abs(current - size) > 0.001f) transform.SetSizeWithCurrentAnchors(axis, size);
    }
}
