namespace Quillmaren.Games.Vokar;

/// <summary>What a player shows the other player of a room: name, avatar address and country, as the nickname's JSON.</summary>
[Serializable]
public class RoomNickName
{
    public string name = "";
    public string avatar = "";
    public string countryCode = "";
}
