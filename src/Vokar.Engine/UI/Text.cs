using System.Numerics;
using Vokar.Engine.Text;

namespace Vokar.Engine.UI;

/// <summary>
/// A text label. With <see cref="richText"/> it understands colour and sprite tags; with
/// <see cref="isRightToLeftText"/> lines run from right to left.
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public float fontSize = 48;
    public bool bold;
    public TextAlignment alignment = TextAlignment.Center;
    public bool wrap = true;
    public bool richText = true;
    public bool isRightToLeftText;
    public float lineSpacing = 1f;

    public override void Populate(DrawList list, float alpha)
    {
    }

    /// <summary>Size the text needs laid out at the given width (no wrapping when width is infinite).</summary>
    public virtual Vector2 GetPreferredSize(float width = float.PositiveInfinity) => Vector2.Zero;

    /// <summary>Local position (relative to the pivot) of the caret before the character at <paramref name="index"/>.</summary>
    public virtual Vector2 GetCaretPosition(int index) => Vector2.Zero;

    /// <summary>Index of the character nearest a local point, for placing the caret.</summary>
    public virtual int GetCharacterIndexAt(Vector2 localPoint) => 0;
}
