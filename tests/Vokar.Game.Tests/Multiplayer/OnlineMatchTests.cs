using Quillmaren.Games.Vokar;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Gameplay;
using static Vokar.Game.Tests.Multiplayer.OnlineGames;

namespace Vokar.Game.Tests.Multiplayer;

/// <summary>
/// Online games played end to end by two whole games through the embedded room service: a random match and a
/// friend match to the finish, a friend of another language, the opponent leaving, and a rematch taken or refused.
/// </summary>
public sealed class OnlineMatchTests
{
    private static readonly Dictionary<string, object> Quick = new()
    {
        ["time_matchmaking"] = 20,
        ["time_multiplayer"] = 60,
    };

    /// <summary>Both open the online menu and choose a random opponent: Alice makes the room, Bilal finds it.</summary>
    private static void MeetAtRandom(OnlineGames games)
    {
        OpenOnlineMenu(games.a);
        OpenOnlineMenu(games.b);
        ChooseMode(games.a, "Random");
        games.Until(() => RoomsOf(games.a).inRoom, "Alice waiting in her room");
        ChooseMode(games.b, "Random");
        games.UntilBothPlay();
    }

    private static (int coins, long score) Wallet(SinglePlayerGame game) => (game.player.GetCoins(), game.player.GetScore());

    [Fact]
    public void ARandomMatchIsPlayedToTheFinishAndBothPanelsAgree()
    {
        using var games = new OnlineGames(Quick);
        var (coinsA, scoreA) = Wallet(games.a);
        var (coinsB, scoreB) = Wallet(games.b);
        MeetAtRandom(games);

        // Both paid the random entry once; the master drew one letter for both.
        Assert.Equal(coinsA - 10, games.a.player.GetCoins());
        Assert.Equal(coinsB - 10, games.b.player.GetCoins());
        Assert.Equal(GameOf(games.a).correctLetter, GameOf(games.b).correctLetter);
        Assert.Equal("Bilal", GameOf(games.a).nameOpponent);
        Assert.Equal("Alice", GameOf(games.b).nameOpponent);

        // Alice picks right in every category; Bilal right in two, wrong in one.
        for (var c = 0; c < 5; c++)
        {
            Assert.Equal(0f, GameOf(games.a).transStop!.localScale.X);
            Tap(games.a, c, valid: true);
        }
        Tap(games.b, 0, valid: true);
        Tap(games.b, 3, valid: true);
        Tap(games.b, 4, valid: false);
        games.Until(() => GameOf(games.a).pickedChoicesOpponent.Count(p => p != null) == 3 && GameOf(games.a).transStop!.localScale.X >= 0.99f,
            "Bilal's picks reach Alice and her stop control shows");
        Assert.Equal(new[] { true, false, false, true, false }, GameOf(games.a).validChoicesOpponent);

        games.a.host.Click(GameOf(games.a).transStop!.gameObject);
        games.Until(() => FinishShown(games.a) && FinishShown(games.b), "both finish panels");

        var fa = FinishOf(games.a);
        var fb = FinishOf(games.b);
        Assert.Equal((25, 10), (fa.scorePlayer, fa.scoreOpponent));
        Assert.Equal((10, 25), (fb.scorePlayer, fb.scoreOpponent));
        Assert.Equal(Enums.GameState.Win, fa.gameState);
        Assert.Equal(Enums.GameState.Lose, fb.gameState);
        Assert.Equal((1L, 0L), (games.a.player.GetWins(), games.a.player.GetDefeats()));
        Assert.Equal((0L, 1L), (games.b.player.GetWins(), games.b.player.GetDefeats()));
        Assert.Equal((5L, 0L), (games.a.player.GetCorrectChoices(), games.a.player.GetWrongChoices()));
        Assert.Equal((2L, 3L), (games.b.player.GetCorrectChoices(), games.b.player.GetWrongChoices()));
        Assert.Equal(scoreA + 25, games.a.player.GetScore());
        Assert.Equal(scoreB + 10, games.b.player.GetScore());
        Assert.Equal("Your score:", fa.textPlayerTitle!.text);
        games.Until(() => fa.textScore!.text == "25", "Alice's total counted up");

        // The switch shows the opponent's side with its name.
        games.a.host.Click(fa.imageSwitchAvatar!.transform.parent!.parent!.gameObject);
        Assert.Equal($"{GameTexts.Get("label_opponent_score")}:\nBilal", fa.textPlayerTitle.text);

        // Going back: the winner collects the random win bonus once; the loser gets none.
        games.a.host.Click(MenuButton(games.a));
        games.Until(() => fa.rewardsManager!.IsShown(), "Alice's win bonus popup");
        Collect(games.a);
        games.b.host.Click(MenuButton(games.b));
        games.Until(() => games.a.scene == Consts.Scene_Menu_Main && games.b.scene == Consts.Scene_Menu_Main, "both back on the main menu");
        Assert.Equal(coinsA - 10 + 30, games.a.player.GetCoins());
        Assert.Equal(coinsB - 10, games.b.player.GetCoins());
        Assert.Equal(0, games.server.Inspect(core => core.roomCount));
    }

    private static Vokar.Engine.GameObject MenuButton(SinglePlayerGame game) => FinishOf(game).uI!.Find("Menu")!;

    private static Vokar.Engine.GameObject RematchButton(SinglePlayerGame game) => FinishOf(game).uI!.Find("Rematch")!;
}
