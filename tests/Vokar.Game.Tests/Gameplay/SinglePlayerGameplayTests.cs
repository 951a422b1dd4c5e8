using Quillmaren.Games.Vokar;
using Vokar.Engine.UI;
using Phase = Quillmaren.Games.Vokar.SinglePlayerGameplayManager.Phase;

namespace Vokar.Game.Tests.Gameplay;

public sealed class SinglePlayerGameplayTests
{
    private static Dictionary<string, object> Values(int versus, int picker = 1, int time = 120, int trials = 3, int extraCoins = 10) => new()
    {
        ["versus_mode_single"] = versus,
        ["picker_type"] = picker,
        ["time_single"] = time,
        ["trials"] = trials,
        ["extra_coins"] = extraCoins,
    };

    [Fact]
    public void BotGameCountsTapsAndPowerUpsAndTheFourthMistakeEndsItOnTheFinishScreenWithTheGameRecorded()
    {
        using var g = new SinglePlayerGame(Values(versus: 1), tutorialSeen: false);
        var coins = g.player.GetCoins();
        g.PlayFromMenu();
        Assert.Equal(coins - 5, g.player.GetCoins());
        g.WaitForRound();
        var game = g.game;
        Assert.True(game.versusBotControlsPanel!.activeInHierarchy);
        Assert.False(game.versusTimeControlsPanel!.activeSelf);
        Assert.Equal(game.correctLetter.ToString(), game.textCurrentLetter!.text);

        // The first game opens with the tutorial: the clock waits until the player skips it.
        Assert.True(game.showingTutorial);
        Assert.True(game.timer!.paused);
        Assert.True(game.tutorialManager!.uI!.activeInHierarchy);
        g.host.Click(g.Object("Tutorial/UI/Skip"));
        Assert.False(game.timer.paused);
        Assert.Contains("single_player=skipped", g.Events("tutorial"));
        Assert.Equal(1, g.runtime.prefs.GetInt(Consts.PLayerPrefs_TutorialSinglePlayer, 0));

        var first = g.Tile(valid: true);
        g.Tap(first);
        g.Tap(g.Tile(valid: true));
        Assert.Equal(2, game.correctChoices);
        Assert.Equal(2, game.selectionSheetPlayer.sheet.Sum(s => s.choices.Count));
        Assert.Contains(game.choices[(int)first.category][first.key], game.selectionSheetPlayer.sheet[(int)first.category].choices);

        // One power-up of each kind; each is paid for from the stock and shown on its count.
        var powerUps = g.Object("UI/Board/PowerUps");
        var target = game.timer.GetTargetTime();
        for (var k = 0; k < 3; k++)
        {
            if (k == 1) continue; // the elimination comes after the mistakes, which need wrong tiles
            g.host.Click(powerUps.Find("PowerUp" + k)!);
        }
        g.host.StepSeconds(0.3f);
        Assert.Equal(target + 120f, game.timer.GetTargetTime());
        Assert.Equal((1, 0, 1), (game.used_power_ups_hints, game.used_power_ups_elimination, game.used_power_ups_extra_time));
        Assert.Equal(new[] { "9", "10", "9" }, game.textPowerUps.Select(t => t!.text));

        // Three mistakes empty the three hearts, one by one from the first; the game goes on.
        var expected = new[] { new[] { 0f, 1f, 1f }, new[] { 0f, 0f, 1f }, new[] { 0f, 0f, 0f } };
        for (var mistake = 0; mistake < 3; mistake++)
        {
            g.Tap(g.Tile(valid: false));
            g.host.StepSeconds(0.6f);
            Assert.Equal(mistake + 1, game.trialsUsed);
            Assert.Equal(expected[mistake], game.hearts.Select(h => MathF.Round(h.fillAmount, 3)));
            Assert.Equal(Phase.Playing, game.phase);
        }
        var wrongTab = (int)g.Tile(valid: false).category;
        g.host.Click(powerUps.Find("PowerUp1")!);
        Assert.Equal(1, game.used_power_ups_elimination);
        Assert.Equal("9", game.textPowerUps[1]!.text);
        Assert.DoesNotContain(g.board.choiceManagers[wrongTab], t => !t.IsValid() && !t.IsEliminated());

        // The fourth mistake blocks every input at once and ends the game half a second later.
        g.Tap(g.Tile(valid: false));
        Assert.False(game.eventSystem!.enabled);
        Assert.Equal(4, game.trialsUsed);
        var gamesPlayed = g.player.GetGamesPlayed();
        g.WaitFor(() => game.gameFinishManager!.uI!.activeInHierarchy, "the finish screen");
        Assert.True(game.eventSystem.enabled);
        Assert.False(game.uI!.activeSelf);
        Assert.Equal(gamesPlayed + 1, g.player.GetGamesPlayed());
        Assert.Equal(2, g.player.GetCorrectChoices());
        Assert.Equal(4, g.player.GetWrongChoices());
        Assert.Equal(new[] { 9, 9, 9 }, Enumerable.Range(0, 3).Select(g.player.GetPowerUp));
        Assert.Equal(new[] { "used_power_ups_hints=1", "used_power_ups_elimination=1", "used_power_ups_extra_time=1", "rounds=1" },
            g.Events("gameplay_single_player").Take(4));
        Assert.StartsWith("playtime=", g.Events("gameplay_single_player")[4]);
        Assert.Equal("trials_used=4", g.Events("gameplay_single_player")[5]);
        Assert.InRange(game.totalPlayTime, 1f, 60f);

        // The bot played the same board: only correct choices, shown on its card.
        var bot = game.currentBot!;
        Assert.All(bot.selectionSheet.sheet.SelectMany(s => s.choices), c => Assert.Equal(game.correctLetter, c.letter));
        Assert.Equal(bot.pickCount.ToString(), game.botCard!.textCount!.text);
    }
}
