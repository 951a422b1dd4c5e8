using System.Numerics;

namespace Vokar.Engine.UI;

/// <summary>
/// Base of everything the UI draws (images, raw images, text). The UI renderer walks the scenes' objects in
/// sibling order and asks each active graphic to add its triangles to the frame's draw list.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Tint and opacity; multiplied into every vertex.</summary>
    public Color color = Color.White;

    /// <summary>Feedback tint that selectables (buttons) fade in and out; multiplied with <see cref="color"/> when drawn.</summary>
    public Color tint = Color.White;

    /// <summary>Whether pointer raycasts stop at this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>The renderer's opacity of this graphic alone (0..1), applied on top of its colour; cross-fades use it so the colour stays put.</summary>
    public float canvasAlpha = 1f;

    /// <summary>Adds this graphic's triangles in canvas space; <paramref name="alpha"/> is the inherited group opacity.</summary>
    public abstract void Populate(DrawList list, float alpha);

    /// <summary>The colour to draw with: colour times tint, alpha scaled by the inherited group opacity.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = color * tint;
        return c.WithAlpha(c.a * alpha);
    }

    /// <summary>Whether a canvas point hits this graphic (its rectangle by default).</summary>
    public virtual bool IsRaycastHit(Vector2 canvasPoint) => transform.ContainsWorldPoint(canvasPoint);
}
