namespace Quillmaren.Games.Vokar;

public partial class SocialManager
{
    /// <summary>One entry of a social service leaderboard answer.</summary>
    [Serializable]
    public class LeaderboardRecord
    {
        public long rank;
        public string playerId = "";
        public string playerName = "";
        public long score;
        public DateTime updateTime = DateTime.MinValue;

        /// <summary>URL-unescaped; the leaderboards read it as the player's flag emoji.</summary>
        public string customData = "";
        public string avatarUrl = "";
    }
}
