using System.Numerics;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The bots of a gameplay screen, one object each with its own pace, and the opponent's card: the robot's
/// face, its name and its pick count. The card is a row, so it is mirrored in right-to-left languages.
/// </summary>
public static class BotStripBuilder
{
    /// <summary>Seconds between picks of the screen's bots: a quick, a steady and a slow one.</summary>
    public static readonly int[] DefaultPaces = { 4, 6, 8 };

    public static readonly Color Card = Color.Hex("#2A2F6B");
    public static readonly Color Badge = Color.Hex("#3A4090");
    public static readonly Color Lime = Color.Hex("#CFFB66");

    /// <summary>Builds the card (680 × 170, centred in the parent) with one bot per pace under it.</summary>
    public static BotStrip Build(GameObject parent, int[]? paces = null, bool? rightToLeft = null)
    {
        var rtl = rightToLeft ?? LocalizationManager.Instance?.IsRightToLeft() ?? false;
        var side = rtl ? -1f : 1f;
        var card = UIBuilder.CreatePanel(parent, "Bot Card", Card, 40f);
        card.raycastTarget = false;
        UIBuilder.Place(card.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 170));

        var badge = UIBuilder.CreatePanel(card.gameObject, "Avatar", Badge, 0f, shadow: false);
        badge.shape = ImageShape.Ellipse;
        badge.outlineWidth = 6f;
        badge.outlineColor = Lime.WithAlpha(0.8f);
        badge.raycastTarget = false;
        var edge = new Vector2(rtl ? 1f : 0f, 0.5f);
        UIBuilder.Place(badge.gameObject, edge, new Vector2(side * 95f, 0), new Vector2(130, 130));
        var face = GameIcons.Create(badge.gameObject, "Face", "robot-face");
        face.transform.Stretch();
        face.transform.offsetMin = new Vector2(16, 16);
        face.transform.offsetMax = new Vector2(-16, -16);

        var name = UIBuilder.CreateLabel(card.gameObject, "Name", "Bot", 48f,
            Color.White, rtl ? TextAlignment.Right : TextAlignment.Left);
        name.bold = true;
        name.isRightToLeftText = rtl;
        name.transform.offsetMin = new Vector2(rtl ? 200f : 185f, 0);
        name.transform.offsetMax = new Vector2(rtl ? -185f : -200f, 0);

        var count = UIBuilder.CreateLabel(card.gameObject, "Count", "0", 72f, Lime);
        count.bold = true;
        count.wrap = false;
        UIBuilder.Place(count.gameObject, new Vector2(rtl ? 0f : 1f, 0.5f), new Vector2(-side * 100f, 0), new Vector2(160, 120));

        var botCard = card.gameObject.AddComponent<BotCard>();
        botCard.textCount = count;
        botCard.textName = name;
        botCard.avatarTrans = badge.transform;

        var bots = new List<BotPlayer>();
        var holder = new GameObject("Bots", card.gameObject);
        foreach (var pace in paces ?? DefaultPaces)
        {
            var bot = new GameObject($"Bot {pace}s", holder).AddComponent<BotPlayer>();
            bot.pickSpeed = pace;
            bots.Add(bot);
        }
        var strip = card.gameObject.AddComponent<BotStrip>();
        strip.bots = bots.ToArray();
        strip.card = botCard;
        botCard.bot = strip.bots.FirstOrDefault();
        return strip;
    }
}
