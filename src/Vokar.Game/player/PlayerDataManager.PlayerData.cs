namespace Quillmaren.Games.Vokar;

public partial class PlayerDataManager
{
    /// <summary>
    /// The local player's persistent record. Field order is the order of the stored JSON members; the
    /// defaults are a new player's values (the guest name is given when the record is created).
    /// </summary>
    [Serializable]
    public class PlayerData
    {
        public string playerId = "";
        public string name = "";
        public int coins = 100;
        public long score;
        public long bestScore;
        public int[] powerUps = { 10, 10, 10 };
        public string avatarUrl = "";
        public long rank;
        public long wins;
        public long defeats;
        public long draws;
        public long gamesPlayed;
        public long correctChoices;
        public long wrongChoices;
        public string countryCode = "GO";
    }
}
