/*
 * Boots the game over the shipped assets with one JSON file swapped for a badly shaped one, and
 * checks the card that ScreenFailure.Guard puts up when a scene's builder throws. AssetsWith has
 * to run before the game is created, because it builds the temporary assets folder that
 * SinglePlayerGame is given. The second test leaves the assets alone, registers a builder that
 * throws on purpose, and follows the card from its title and log line through painting to its Menu
 * button.
 */
using Quillmaren.Games.Vokar;
using Vokar.Game.Tests.Gameplay;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Shell;

/// <summary>The first screen over shipped files of the wrong shape: it still reaches the menu.</summary>
public sealed class BrokenAssetsTests : IDisposable
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "vokar-assets-" + Guid.NewGuid().ToString("N"));
    public void Dispose()
    {
        // The folder exists only in the tests that called AssetsWith, hence the check. A recursive
        // delete removes the symbolic links themselves and does not follow them, so the shipped
        // assets stay untouched.
        if (Directory.Exists(assets)) Directory.Delete(assets, recursive: true);
    }

    // The shipped assets, linked, with one file replaced.
    private void AssetsWith(string folder, string file, string content)
    {
        var real = Repo.Path("src", "Vokar.Game", "assets");
        Directory.CreateDirectory(assets);
        foreach (var entry in Directory.GetFileSystemEntries(real))
        {
            var name = Path.GetFileName(entry);
            // The folder holding the replaced file is not linked as a whole: writing into such a
            // link would land in the shipped assets. It is created below as an ordinary directory,
            // with its entries linked one by one.
            if (name == folder) continue;
            // Directory and file links are separate kinds on Windows, so the link has to match its
            // target.
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(assets, name), entry);
            else File.CreateSymbolicLink(Path.Combine(assets, name), entry);
        }
        var copy = Path.Combine(assets, folder);
        Directory.CreateDirectory(copy);
        foreach (var entry in Directory.GetFileSystemEntries(Path.Combine(real, folder)))
        {
            var name = Path.GetFileName(entry);
            // The replaced file must not be linked either, because WriteAllText would follow the
            // link and overwrite the shipped file.
            if (name == file) continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(copy, name), entry);
            else File.CreateSymbolicLink(Path.Combine(copy, name), entry);
        }
        File.WriteAllText(Path.Combine(copy, file), content);
    }

    /// <summary>
    /// The shapes go wrong at different depths: the root is an array instead of an object or the
    /// reverse, a list holds numbers, strings or null among its entries, a key appears twice, or a
    /// field has the wrong type, such as "letters" given as text.
    /// </summary>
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
        // Reaching the menu is not enough, since a screen whose builder threw could still be
        // replaced by something usable. The log shows that no builder failed on the way.
        Assert.False(game.host.log.Contains("its builder failed", Vokar.Engine.LogLevel.Error));
    }

    [Fact]
    public void AScreenWhoseBuilderThrowsShowsAFailureCardThatLeadsBackToTheMenu()
    {
        using var game = new SinglePlayerGame();
        game.runtime.scenes.Register("Broken", ScreenFailure.Guard("Broken", scene =>
        {
            // Something is added before the throw so that the failure hits a partly filled scene,
            // and the card must still appear among the roots.
            scene.CreateObject("Half built");
            throw new InvalidOperationException("a file of the wrong shape");
        }));
        game.runtime.scenes.Load("Broken");
        game.WaitFor(() => game.scene == "Broken", "the broken screen");
        game.host.Step(3);

        var card = game.runtime.scenes.activeScene!.rootObjects.Single(o => o.name == "Screen Failure");
        Assert.Equal("Something went wrong", card.Find("Title")!.GetComponent<Vokar.Engine.UI.Text>()!.text);
        Assert.True(game.host.log.Contains("Screen 'Broken' could not be built", Vokar.Engine.LogLevel.Error));
        // Not a blank window: the card's background and its title are drawn.
        foreach (var local in new[] { "ar", "en" })
        {
            Orvandel.Localization.LocalizationManager.Instance!.Switch(local);
            game.host.Step(2);
            var painted = new ScenePainter().Paint(game.runtime);
            // Pictures are saved only when VOKAR_SHOTS names a folder; the colour check below runs
            // either way.
            var shots = Environment.GetEnvironmentVariable("VOKAR_SHOTS");
            if (!string.IsNullOrEmpty(shots)) painted.SavePng(Path.Combine(shots, $"screen-failure-{local}.png"));
            var background = painted.At(new System.Numerics.Vector2(40, 40));
            Assert.InRange(background.b, 0.2f, 0.4f); // the night blue, not black
        }
        game.host.Click(card.Find("Menu")!);
        game.WaitFor(() => game.scene == Consts.Scene_Menu_Main, "the menu");
    }
}
