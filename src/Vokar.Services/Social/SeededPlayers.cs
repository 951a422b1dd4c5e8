namespace Vokar.Services.Social;

/// <summary>
/// The other players of the embedded leaderboard, so a podium and a table exist on a machine with no
/// server. Fixed names (English and Arabic), countries and scores.
/// </summary>
public static class SeededPlayers
{
    private static readonly (string id, string name, string country, long score)[] players =
    {
        ("seed-01", "Layla", "JO", 48250),
        ("seed-02", "سارة", "SA", 41730),
        ("seed-03", "Omar K.", "EG", 36900),
        ("seed-04", "يوسف", "MA", 29480),
        ("seed-05", "Noor", "AE", 22310),
        ("seed-06", "Amelia", "GB", 18075),
        ("seed-07", "خالد", "KW", 14420),
        ("seed-08", "Mateo", "ES", 9860),
        ("seed-09", "ريم", "LB", 6540),
        ("seed-10", "Hana", "TN", 3215),
        ("seed-11", "Daniel", "US", 1480),
        ("seed-12", "مريم", "QA", 620),
    };

    /// <summary>Fresh entries for the seeded players (the same every time).</summary>
    public static List<LeaderboardEntry> Create()
    {
        var origin = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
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
            });
        }
        return list;
    }
}
