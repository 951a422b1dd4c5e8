using Orvandel.SoundManagment;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Gameplay;

namespace Vokar.Game.Tests.Sound;

/// <summary>What a player hears while playing the shipped game headless: every tap sounds, picks and power-ups have their own sounds, each screen its music.</summary>
public sealed class GameSoundsTests : IDisposable
{
    private readonly List<string> heard = new();
    private SinglePlayerGame? game;

    private SinglePlayerGame g => game ?? throw new InvalidOperationException("No game started.");

    /// <summary>Boots the game on the menu (versus: 1 the bot, 2 the clock) and starts listening to its effects.</summary>
    private void Boot(int versus)
    {
        game = new SinglePlayerGame(new Dictionary<string, object> { ["versus_mode_single"] = versus, ["time_single"] = 20, ["trials"] = 3 });
        SFXHandler.OnPlaySFX += Record;
    }

    public void Dispose()
    {
        SFXHandler.OnPlaySFX -= Record;
        game?.Dispose();
    }

    private SoundManager sound => g.runtime.FindObjectOfType<SoundManager>()!;

    // Subscribed after the sound manager, so an effect counts only once its source really plays.
    private void Record(int key, float delay, bool oneShot)
    {
        if (sound._SFX[key].isPlaying) heard.Add(sound._SFXNameToKey.First(p => p.Value == key).Key);
    }

    private string currentTrack => sound._MusicNameToKey.First(p => p.Value == sound.currentMusic).Key;

    /// <summary>A live control of the current screen by its object's name.</summary>
    private GameObject Control(string name) =>
        g.runtime.FindObjectsOfType<Selectable>().Select(s => s.gameObject).FirstOrDefault(o => o.name == name && o.activeInHierarchy)
        ?? throw new InvalidOperationException($"No live control {name}.");

    /// <summary>What one action made heard.</summary>
    private List<string> During(Action act)
    {
        heard.Clear();
        act();
        return heard.ToList();
    }

    [Fact]
    public void Every_tap_of_a_visit_to_the_settings_and_a_game_is_heard_and_each_screen_has_its_music()
    {
        Boot(versus: 2);
        Assert.Equal("menu", currentTrack);
        Assert.Contains("click", During(() => g.host.Click(Control("Settings"))));
        g.WaitFor(() => g.scene == Consts.Scene_Settings, "the settings screen");
        Assert.Equal("menu", currentTrack);
        var switches = g.runtime.FindObjectsOfType<Toggle>().Where(t => t.gameObject.activeInHierarchy).ToList();
        Assert.Equal(2, switches.Count);
        foreach (var toggle in switches)
        {
            // Off and on again, each press heard: effects switched off still click (before the change), and
            // switched on again click once on.
            Assert.Contains("click", During(() => g.host.Click(toggle.gameObject)));
            Assert.Contains("click", During(() => g.host.Click(toggle.gameObject)));
        }
        Assert.Contains("click", During(() => g.host.Click(Control("Back"))));
        g.WaitFor(() => g.scene == Consts.Scene_Menu_Main && g.Find<MenuManager>().uI!.activeInHierarchy, "the main menu again");

        Assert.Contains("click", During(g.PlayFromMenu));
        g.WaitForRound();
        Assert.Equal("gameplay", currentTrack);

        Assert.Contains("correct", During(() => g.Tap(g.Tile(valid: true))));
        Assert.Contains("wrong", During(() => g.Tap(g.Tile(valid: false))));
        var powerUps = g.Object("UI/Board/PowerUps");
        Assert.Equal(new[] { "click", "powerup" }, During(() => g.host.Click(powerUps.Find("PowerUp0")!)).Distinct().Order());
        Assert.Equal(new[] { "click", "eliminate" }, During(() => g.host.Click(powerUps.Find("PowerUp1")!)).Distinct().Order());

        // The last seconds of the clock are counted out, one warning each; the results screen then has its sting.
        var timer = g.game.timer!;
        var end = During(() => g.WaitFor(() => !timer.timing, "the time up"));
        Assert.Equal(5, end.Count(s => s == "timer_warning"));
        var sting = During(() => g.WaitFor(() => g.game.resultsManager?.uI?.activeInHierarchy == true, "the results screen"));
        var results = g.game.resultsManager!;
        var after = end.Concat(sting).Concat(During(() => g.host.StepSeconds(2f))).ToList();
        Assert.True(after.Contains(results.isNewBest ? "new_best" : "win"), $"new best {results.isNewBest}: heard {string.Join(", ", after)}");
        Assert.Equal("gameplay", currentTrack);
    }

    [Fact]
    public void A_game_against_the_bot_ends_on_the_sting_of_its_outcome_and_the_menu_brings_the_menu_loop_back()
    {
        Boot(versus: 1);
        g.PlayFromMenu();
        g.WaitForRound();
        g.Tap(g.Tile(valid: true));

        var finish = g.game.gameFinishManager!;
        var end = During(() =>
        {
            g.host.Click(g.Object("UI/Controls/VersusBot/Stop"));
            g.WaitFor(() => finish.uI!.activeInHierarchy, "the finish screen");
        });
        var sting = finish.gameState switch { Enums.GameState.Win => "win", Enums.GameState.Lose => "lose", _ => "draw" };
        Assert.Equal(new[] { sting }, end.Where(s => s is "win" or "lose" or "draw"));

        Assert.Equal("gameplay", currentTrack);
        g.host.Click(finish.uI!.GetComponentsInChildren<Button>().First(b => b.name == "Menu").gameObject);
        g.WaitFor(() => g.scene == Consts.Scene_Menu_Main, "the main menu");
        g.host.Step();
        Assert.Equal("menu", currentTrack);
    }
}
