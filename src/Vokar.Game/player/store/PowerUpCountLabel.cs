using System.Globalization;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>Shows how many of one power-up kind the player owns, in a format with one item ("You have: {0}").</summary>
public class PowerUpCountLabel : Component
{
    public Text? text;
    public int kind;
    public string format = "{0}";

    private int shown = int.MinValue;

    protected override void Update()
    {
        var count = PlayerDataManager.Instance?.GetPowerUp(kind) ?? 0;
        if (count == shown || text == null) return;
        shown = count;
        try
        {
            text.text = string.Format(CultureInfo.InvariantCulture, format, count);
        }
        catch (FormatException)
        {
            text.text = count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
