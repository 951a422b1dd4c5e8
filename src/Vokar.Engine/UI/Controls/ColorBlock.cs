namespace Vokar.Engine.UI;

/// <summary>The tints a selectable fades its target graphic to in each state, and how fast.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor,
    float fadeDuration = 0.1f)
{
    /// <summary>White when idle, visibly darker when hovered, darker still when pressed, greyed and faded when disabled.</summary>
    public static ColorBlock Default => new(Color.White, new Color(0.86f, 0.86f, 0.9f), new Color(0.72f, 0.72f, 0.76f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
