using System.Collections;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Fetches the leaderboard when the menu loads, mirrors the local player's stored score and rank into the
/// player record, keeps the first three records with their avatars and announces when they are ready.
/// </summary>
public class TopThreeManager : Component
{
    public static event Action? OnTopThreeUpdate { add => onTopThreeUpdate.Add(value); remove => onTopThreeUpdate.Remove(value); }

    private static readonly RuntimeEvent<Action> onTopThreeUpdate = new();

    /// <summary>Copy a higher stored score from the leaderboard into the player record.</summary>
    public bool syncScoreOnFetch;

    /// <summary>Copy the leaderboard's rank of the local player into the player record.</summary>
    public bool syncRankOnFetch;

    public SocialManager.LeaderboardRecord[] topThreeRecords = { new(), new(), new() };
    public Sprite?[] avatars = new Sprite?[3];

    private Routine? loadingAvatars;

    protected override void OnEnable() => SocialManager.OnLeaderboardFetched += SocialManager_OnLeaderboardFetched;

    protected override void OnDisable() => SocialManager.OnLeaderboardFetched -= SocialManager_OnLeaderboardFetched;

    protected override void Start() => SocialManager.Instance?.FetchLeaderboard();

    private void SocialManager_OnLeaderboardFetched(List<SocialManager.LeaderboardRecord> records)
    {
        if (PlayerDataManager.Instance is { } player)
        {
            var id = player.GetPlayerId();
            var own = records.FirstOrDefault(r => r != null && string.Equals(r.playerId, id, StringComparison.Ordinal));
            if (own != null)
            {
                if (syncScoreOnFetch && player.GetScore() < own.score) player.SetScore(own.score);
                // The service's rank is the truth: a player who climbs from 12th to 5th must see 5th, so any
                // change of a real rank is taken, not only a larger number.
                if (syncRankOnFetch && own.rank > 0 && player.GetRank() != own.rank) player.SetRank(own.rank);
            }
        }
        if (records.Count < 3) return;
        for (var i = 0; i < 3; i++) topThreeRecords[i] = records[i];
        // A newer answer replaces the pictures of an older one still loading.
        StopRoutine(loadingAvatars);
        loadingAvatars = StartRoutine(LoadingAvatars());
    }

    private IEnumerator LoadingAvatars()
    {
        for (var i = 0; i < 3; i++)
        {
            avatars[i] = null;
            var url = topThreeRecords[i].avatarUrl;
            if (string.IsNullOrEmpty(url)) continue;
            var slot = i;
            yield return AvatarLoader.Loading(this, url, sprite => avatars[slot] = sprite);
        }
        loadingAvatars = null;
        onTopThreeUpdate.handlers?.Invoke();
    }
}
