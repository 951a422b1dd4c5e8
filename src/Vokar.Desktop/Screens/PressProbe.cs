using System.Globalization;
using Vokar.Engine;

namespace Vokar.Desktop.Screens;

/// <summary>Turns its panel to another colour when the pointer goes down on it, and logs where the press landed.</summary>
public sealed class PressProbe : Component
{
    public Color pressedColor;

    protected override void Update()
    {
        var input = gameObject.runtime.input;
        if (!input.pointerDown || !transform.ContainsWorldPoint(input.pointerPosition)) return;
        if (GetComponent<RoundedPanel>() is { } panel) panel.color = pressedColor;
        var p = input.pointerPosition;
        gameObject.runtime.log.Info(string.Create(CultureInfo.InvariantCulture, $"Gallery press at {p.X:F1},{p.Y:F1}."));
    }
}
