using Quillmaren.Games.Vokar;
using Vokar.Game.Tests.Gameplay;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Shell;

/// <summary>The first screen over shipped files of the wrong shape: it still reaches the menu.</summary>
public sealed class BrokenAssetsTests : IDisposable
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "vokar-assets-" + Guid.NewGuid().ToString("N"));
    private readonly string savedAssets = GameAssets.Root;

    public void Dispose()
    {
        GameAssets.Root = savedAssets;
        Directory.Delete(assets, recursive: true);
    }

    // The shipped assets, linked, with one file replaced.
    private void AssetsWith(string folder, string file, string content)
    {
        var real = Repo.Path("src", "Vokar.Game", "assets");
        Directory.CreateDirectory(assets);
        foreach (var entry in Directory.GetFileSystemEntries(real))
        {
            var name = Path.GetFileName(entry);
            if (name == folder) continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(assets, name), entry);
            else File.CreateSymbolicLink(Path.Combine(assets, name), entry);
        }
        var copy = Path.Combine(assets, folder);
        Directory.CreateDirectory(copy);
        foreach (var entry in Directory.GetFileSystemEntries(Path.Combine(real, folder)))
        {
            var name = Path.GetFileName(entry);
            if (name == file) continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(copy, name), entry);
            else File.CreateSymbolicLink(Path.Combine(copy, name), entry);
        }
        File.WriteAllText(Path.Combine(copy, file), content);
    }

    public static TheoryData<string, string, string> WrongShapes => new()
    {
        { "texts", "texts.json", "[1, 2, 3]" },
        { "texts", "texts.json", "{\"localizedTexts\": {\"key\": 1}}" },
        { "texts", "texts.json", "{\"localizedTexts\": [{\"key\": \"a\", \"key\": \"b\", \"locals\": 5}]}" },
        { "content", "alphabets.json", "{\"name\": \"EN\"}" },
        { "content", "alphabets.json", "[{\"name\": \"EN\", \"letters\": \"abc\", \"path\": {\"deep\": true}}, null, 7]" },
        { "players", "dummy-players.json", "{\"dummyPlayers\": [{\"title\": [1]}, \"x\"]}" },
        { "flags", "flag_database.json", "{\"flags\": [{\"name\": {}}, 3]}" },
    };

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void TheGameStillReachesItsMenu(string folder, string file, string content)
    {
        AssetsWith(folder, file, content);
        // The constructor boots the splash screen and waits (with a time limit) for the main menu.
        using var game = new SinglePlayerGame(assets: assets);
        Assert.NotNull(SharedData.Instance);
        Assert.NotNull(PlayerDataManager.Instance);
        Assert.False(game.host.log.Contains("its builder failed", Vokar.Engine.LogLevel.Error));
    }
}
