namespace Vokar.Engine.UI;

/// <summary>One entry of a drop-down: a text and an optional picture.</summary>
public sealed class DropdownOption
{
    public DropdownOption(string text = "", Sprite? image = null)
    {
        this.text = text;
        this.image = image;
    }

    /// <summary>The option's label.</summary>
    public string text;

    /// <summary>The option's picture, or null.</summary>
    public Sprite? image;
}
