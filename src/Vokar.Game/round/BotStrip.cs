using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>The bots a gameplay screen can play against (each with its own pace) and the card that shows the playing one.</summary>
public class BotStrip : Component
{
    public BotPlayer[] bots = Array.Empty<BotPlayer>();
    public BotCard? card;
}
