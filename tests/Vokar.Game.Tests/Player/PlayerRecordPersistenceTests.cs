using Quillmaren.Games.Vokar;

namespace Vokar.Game.Tests.Player;

/// <summary>
/// What a player keeps when the game dies without quitting: every change of the record must be on disk by
/// itself, not only when a later change or the quit happens to write the record too.
/// </summary>
public sealed class PlayerRecordPersistenceTests : IDisposable
{
    private readonly List<PlayerGame> games = new();
    private readonly List<string> copies = new();

    public void Dispose()
    {
        foreach (var g in games) g.Dispose();
        foreach (var folder in copies)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private PlayerGame Boot()
    {
        var game = new PlayerGame();
        games.Add(game);
        game.Boot();
        return game;
    }

    /// <summary>
    /// The record manager alone over a profile folder: the record as read from disk, before a sign-in
    /// could bring the service's own avatar or name.
    /// </summary>
    private PlayerGame Restart(string folder)
    {
        var game = new PlayerGame(folder);
        games.Add(game);
        game.host.runtime.scenes.Register("Record", s => s.CreateObject("PlayerDataManager").AddComponent<PlayerDataManager>());
        game.host.runtime.scenes.LoadNow("Record");
        return game;
    }

    /// <summary>
    /// The profile folder as a kill leaves it: only what has reached the disk, no quit-time save (the
    /// preferences write that was started is let finish).
    /// </summary>
    private string CopyOfDisk(PlayerGame game)
    {
        game.host.runtime.prefs.Flush();
        var copy = Path.Combine(Path.GetTempPath(), "vokar-killed-" + Guid.NewGuid().ToString("N"));
        copies.Add(copy);
        foreach (var file in Directory.GetFiles(game.folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(game.folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    // Each operation with a value no new player has, and how the restarted game shows it.
    private static readonly Dictionary<string, (Action<PlayerDataManager> change, Func<PlayerDataManager, string> read, string expected)> Changes = new()
    {
        ["SetPlayerId"] = (p => p.SetPlayerId("svc-7"), p => p.GetPlayerId(), "svc-7"),
        ["AddCoins"] = (p => p.AddCoins(-37), p => p.GetCoins().ToString(), "63"),
        ["AddPowerUp"] = (p => p.AddPowerUp(1, 4), p => $"{p.GetPowerUp(0)},{p.GetPowerUp(1)},{p.GetPowerUp(2)}", "10,14,10"),
        ["SetName"] = (p => p.SetName("Rana", sync: false), p => p.GetName(), "Rana"),
        ["SetAvatar"] = (p => p.SetAvatar("https://pics.example/r.png"), p => p.GetAvatar(), "https://pics.example/r.png"),
        ["SetRank"] = (p => p.SetRank(12), p => p.GetRank().ToString(), "12"),
        ["SetCountryCode"] = (p => p.SetCountryCode("JO"), p => p.GetCountryCode(), "JO"),
        ["RecordGameState"] = (p => p.RecordGameState(Enums.GameState.Draw), p => $"{p.GetWins()}/{p.GetDefeats()}/{p.GetDraws()}", "0/0/1"),
        ["RecordGameStat"] = (p => p.RecordGameStat(6, 2), p => $"{p.GetGamesPlayed()}/{p.GetCorrectChoices()}/{p.GetWrongChoices()}", "1/6/2"),
        ["AddScore"] = (p => p.AddScore(40), p => $"{p.GetScore()}/{p.GetBestScore()}", "40/40"),
    };

    public static TheoryData<string> Operations => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachChangeIsOnDiskByItselfWithinAFrameOrTwo(string operation)
    {
        var (change, read, expected) = Changes[operation];
        var first = Boot();
        // After the guest sign-in and its avatar lookup, which set the record themselves.
        first.WaitFor(() => first.player.playerData.playerId != "", "the guest sign-in");
        first.host.Step(5);
        change(first.player);
        Assert.Equal(expected, read(first.player));
        first.host.Step(2);

        var restarted = Restart(CopyOfDisk(first));
        Assert.Equal(expected, read(restarted.player));
    }

    [Fact]
    public void ABrandNewPlayerIsOnDiskAndKeepsNoUnreadableCopy()
    {
        var first = Boot();
        var name = first.player.GetName();
        first.host.Step(2);
        Assert.False(first.prefs.HasKey(PlayerDataManager.PLayerPrefs_PlayerDataUnreadable));

        var restarted = Restart(CopyOfDisk(first));
        Assert.Equal(name, restarted.player.GetName());
        Assert.False(restarted.prefs.HasKey(PlayerDataManager.PLayerPrefs_PlayerDataUnreadable));
    }
}
