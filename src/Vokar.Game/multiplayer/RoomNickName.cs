using System.Text.Json.Nodes;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>What a player shows the other player of a room: name, avatar address and country, as the nickname's JSON.</summary>
[Serializable]
public class RoomNickName
{
    public string name = "";
    public string avatar = "";
    public string countryCode = "";

    /// <summary>
    /// The other player's nickname read back. Text that is not the expected JSON object is shown as it stands,
    /// as a plain name with no avatar and no flag; a member of the wrong kind reads as empty.
    /// </summary>
    public static RoomNickName Parse(string? nickName)
    {
        var text = nickName ?? "";
        try
        {
            if (text.StartsWith('{') && EngineJson.Parse(text, out _) is JsonObject json)
            {
                return new RoomNickName
                {
                    name = Cap(Text(json, "name"), MaxNameLength),
                    avatar = Cap(Text(json, "avatar"), MaxAvatarLength),
                    countryCode = Cap(Text(json, "countryCode"), MaxCountryCodeLength),
                };
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            // A repeated member or a value of another kind: the text is not a record this build writes.
        }
        Log.Warning("RoomNickName: the other player's nickname is not a nickname record; it is shown as a plain name.");
        return new RoomNickName { name = Cap(text, MaxNameLength) };
    }

    // A peer's text is shown on screen every frame: far longer than any name this game writes is cut.
    private const int MaxNameLength = 64;
    private const int MaxAvatarLength = 2048;
    private const int MaxCountryCodeLength = 8;

    private static string Cap(string text, int length) => text.Length <= length ? text : text[..length];

    private static string Text(JsonObject json, string key) =>
        json.TryGetPropertyValue(key, out var value) && value is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";
}
