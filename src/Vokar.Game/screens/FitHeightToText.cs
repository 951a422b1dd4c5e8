using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>Keeps its rectangle as tall as the text of its label at the rectangle's width (a scroll view's content).</summary>
public class FitHeightToText : Component
{
    public Text? label;
    private string fitted = "";
    private float fittedWidth = -1f;

    protected override void LateUpdate()
    {
        if (label == null) return;
        var width = transform.rect.width;
        if (label.text == fitted && MathF.Abs(width - fittedWidth) < 0.5f) return;
        fitted = label.text;
        fittedWidth = width;
        transform.SetSizeWithCurrentAnchors(1, label.GetPreferredSize(width).Y + 24f);
    }
}
