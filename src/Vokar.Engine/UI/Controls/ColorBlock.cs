namespace Vokar.Engine.UI;

/// <summary>The tints a selectable fades its target graphic to in each state, and how fast.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor,
    float fadeDuration = 0.1f)
{
    /// <summary>White when idle, slightly darker when hovered and pressed, greyed and faded when disabled.</summary>
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
