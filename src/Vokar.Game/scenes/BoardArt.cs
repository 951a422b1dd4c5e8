using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The board's palette and its emoji icons (pin, light bulb, hourglass), loaded once per screen build and
/// shared by every tile and button made from it. A missing icon is logged and drawn as a plain shape instead.
/// </summary>
public sealed class BoardArt
{
    public static readonly Color Night = Color.Hex("#1B1F4B");
    public static readonly Color Indigo = Color.Hex("#2A2F6B");
    public static readonly Color Card = Color.Hex("#3A4080");
    public static readonly Color Paper = Color.Hex("#F6F4FF");
    public static readonly Color Accent = Color.Hex("#FFC83D");
    public static readonly Color Lime = Color.Hex("#CFFB66");
    public static readonly Color Correct = Color.Hex("#3DDC84");
    public static readonly Color Wrong = Color.Hex("#FF5A5F");

    public Sprite? pin;
    public Sprite? bulb;
    public Sprite? hourglass;

    /// <summary>Loads the icons from the game's pictures folder.</summary>
    public static BoardArt Load()
    {
        return new BoardArt
        {
            pin = LoadIcon("pushpin.png"),
            bulb = LoadIcon("electric-light-bulb.png"),
            hourglass = LoadIcon("hourglass.png"),
        };
    }

    // Shared for the app's run, like every emoji picture of the screens (each board is built again per game).
    private static Sprite? LoadIcon(string file) => Art.Picture(Path.GetFileNameWithoutExtension(file));
}
