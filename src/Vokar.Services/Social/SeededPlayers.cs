namespace Vokar.Services.Social;

/// <summary>
/// The other players of the embedded leaderboard, so a podium and a table exist on a machine with no
/// server. Fixed names (English and Arabic), countries, scores and faces; their scores read as recent ones (the
/// latest some minutes before the table was made, the others hours and days before it), never a year old.
/// </summary>
public static class SeededPlayers
{
    private static readonly (string id, string name, string country, long score, string avatar)[] players =
    {
        ("seed-01", "Layla", "JO", 48250, "laila.png"),
        ("seed-02", "سارة", "SA", 41730, "sara.png"),
        ("seed-03", "Omar K.", "EG", 36900, "omar.png"),
        ("seed-04", "يوسف", "MA", 29480, "yusuf.png"),
        ("seed-05", "Noor", "AE", 22310, "noor.png"),
        ("seed-06", "Amelia", "GB", 18075, "emma.png"),
        ("seed-07", "خالد", "KW", 14420, "khalid.png"),
        ("seed-08", "Mateo", "ES", 9860, "leo.png"),
        ("seed-09", "ريم", "LB", 6540, "reem.png"),
        ("seed-10", "Hana", "TN", 3215, "hala.png"),
        ("seed-11", "Daniel", "US", 1480, "daniel.png"),
        ("seed-12", "مريم", "QA", 620, "maryam.png"),
    };

    /// <summary>
    /// Fresh entries for the seeded players, dated back from <paramref name="now"/> (default: the clock now). With
    /// <paramref name="avatarFolderUrl"/> (a folder address ending in a slash) each one's avatar is its picture in
    /// that folder; without it they have none.
    /// </summary>
    public static List<LeaderboardEntry> Create(string? avatarFolderUrl = null, DateTime? now = null)
    {
        var origin = (now ?? DateTime.UtcNow).ToUniversalTime().AddMinutes(-40);
        var list = new List<LeaderboardEntry>(players.Length);
        for (var i = 0; i < players.Length; i++)
        {
            var p = players[i];
            list.Add(new LeaderboardEntry
            {
                id = p.id,
                displayName = p.name,
                countryCode = p.country,
                score = p.score,
                updateTime = origin.AddHours(-7 * i),
                avatarUrl = string.IsNullOrEmpty(avatarFolderUrl) ? "" : avatarFolderUrl + p.avatar,
            });
        }
        return list;
    }
}
