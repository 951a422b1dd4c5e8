namespace Vokar.Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle when drawn, and stops pointer hits outside it
/// (the viewport of a scroll view, for example).
/// </summary>
public sealed class RectMask : Component, IClipper
{
    /// <summary>Clipping is in force while the component is enabled and its object active.</summary>
    public bool isClipping => isActiveAndEnabled;

    /// <summary>The clip rectangle in canvas space.</summary>
    public Rect canvasRect => transform.worldBounds;
}
