using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Gameplay;
using Vokar.Services.Rooms;

namespace Vokar.Game.Tests.Multiplayer;

/// <summary>
/// Two whole games on their own profiles meeting through one embedded room server, stepped together, with
/// steps that read like the players': open the online menu, choose a mode, type a code, tap tiles, stop.
/// </summary>
public sealed class OnlineGames : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public OnlineGames(IReadOnlyDictionary<string, object>? values = null, string internetCheck = "")
    {
        var check = internetCheck;
        a = new SinglePlayerGame(values, configure: s => s.internetCheckUrl = check);
        b = new SinglePlayerGame(values, configure: s => s.internetCheckUrl = check);
        foreach (var game in new[] { a, b })
        {
            game.runtime.prefs.SetInt(Consts.PLayerPrefs_TutorialMultiplayer, 1);
            game.runtime.prefs.Save();
        }
        server = new EmbeddedRoomServer(() => (long)(a.host.clock.Now * 1000));
        a.hub.rooms = new EmbeddedRoomService(server, a.runtime);
        b.hub.rooms = new EmbeddedRoomService(server, b.runtime);
        a.player.SetName("Alice", false);
        b.player.SetName("Bilal", false);
    }

    public SinglePlayerGame a { get; }
    public SinglePlayerGame b { get; }
    public EmbeddedRoomServer server { get; }

    public static IRoomService RoomsOf(SinglePlayerGame game) => game.hub.rooms!;

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
    }

    /// <summary>Steps both games (sleeping a little so picture loads on other threads finish) until the condition holds.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (watch.Elapsed > Patience)
            {
                throw new TimeoutException($"{what} not reached within {Patience.TotalSeconds} s, {frames} frames (Alice on {a.scene}, Bilal on {b.scene}).");
            }
            a.host.Step();
            b.host.Step();
            frames++;
            if (frames % 4 == 0) Thread.Sleep(1);
        }
    }

    /// <summary>Steps both games for a stretch of game time.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            a.host.Step();
            b.host.Step();
        }
    }

    public static T Find<T>(SinglePlayerGame game) where T : Component => game.Find<T>();

    public static MultiplayerGameplayManager GameOf(SinglePlayerGame game) => game.Find<MultiplayerGameplayManager>();

    public static GameFinishMultiplayerManager FinishOf(SinglePlayerGame game) => game.Find<GameFinishMultiplayerManager>();

    /// <summary>Pages the main menu's carousel to a mode and presses its Play button.</summary>
    public static void OpenOnlineMenu(SinglePlayerGame game, string mode = "Random")
    {
        var modes = game.runtime.scenes.activeScene!.rootObjects.First(o => o.name == "Menu Main").Find("UI/Modes")!;
        var carousel = modes.GetComponent<ModeCarousel>()!;
        game.host.Click(carousel.right!.gameObject);
        if (mode == "Friends") game.host.Click(carousel.right!.gameObject);
        var play = modes.Find(mode + "/Play")!;
        Assert.True(play.activeInHierarchy, $"the {mode} panel shows");
        Assert.True(play.GetComponent<Button>()!.interactable, $"the {mode} Play button is live");
        game.host.Click(play);
        game.WaitFor(() => game.scene == Consts.Scene_Menu_Multiplayer && game.Find<MultiplayerMenuManager>().uI!.activeInHierarchy, "the online menu");
    }

    /// <summary>An object of the online menu by its path below the screen's root.</summary>
    public static GameObject MenuObject(SinglePlayerGame game, string path) =>
        game.runtime.scenes.activeScene!.rootObjects.First(o => o.name == "Menu Multiplayer").Find(path)
        ?? throw new InvalidOperationException($"No object {path}.");

    /// <summary>Presses a mode's Play button on the online menu.</summary>
    public static void ChooseMode(SinglePlayerGame game, string card) => game.host.Click(MenuObject(game, "UI/" + card + "/Play"));

    /// <summary>Types a code into the friend panel's field and presses Join.</summary>
    public static void TypeCodeAndJoin(SinglePlayerGame game, string code)
    {
        var friend = game.Find<FriendMatchManager>();
        game.host.Click(friend.inputFieldRoomName!.gameObject);
        game.runtime.input.Type(code);
        game.host.Step();
        Assert.Equal(code, friend.inputFieldRoomName.text);
        Assert.True(friend.join!.activeInHierarchy, "the join control shows once a code is typed");
        game.host.Click(friend.join);
    }

    /// <summary>Waits until both games play (board shown, timers running).</summary>
    public void UntilBothPlay(string what = "both games playing") =>
        Until(() => a.scene == Consts.Scene_Gameplay_Multiplayer && b.scene == Consts.Scene_Gameplay_Multiplayer
            && Playing(a) && Playing(b), what);

    public static bool Playing(SinglePlayerGame game) =>
        game.runtime.FindObjectOfType<MultiplayerGameplayManager>() is { phase: MultiplayerGameplayManager.Phase.Playing } m
        && m.timer!.timing && m.gameplayUI!.activeInHierarchy;

    /// <summary>Taps a tile of one kind in a category (its tab opened first), as a player would.</summary>
    public static ChoiceManager Tap(SinglePlayerGame game, int category, bool valid)
    {
        var board = GameOf(game).tapsManagerVokar!;
        var tile = board.choiceManagers[category].First(t => t.IsValid() == valid && !t.IsSelected() && t.button!.interactable);
        if (board.currentCategory != category) game.host.Click(board.categoryTaps[category].gameObject);
        board.FocusOnChoice(tile);
        game.host.Step(3);
        game.host.Click(tile.gameObject);
        Assert.Same(tile, GameOf(game).pickedChoicesPlayer[category]);
        return tile;
    }

    /// <summary>Whether the finish panel is up with its rows shown.</summary>
    public static bool FinishShown(SinglePlayerGame game) =>
        game.runtime.FindObjectOfType<GameFinishMultiplayerManager>() is { shouldAnimate: true } f && f.uI!.activeInHierarchy;

    /// <summary>Collects a shown rewards popup.</summary>
    public static void Collect(SinglePlayerGame game)
    {
        game.runtime.MakeCurrent();
        FinishOf(game).rewardsManager!.Hide();
    }
}
