using Microsoft.Extensions.DependencyInjection;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Gameplay;
using Vokar.Services.Online;
using Vokar.Services.Rooms;
using Vokar.Tests.Server;

namespace Vokar.Game.Tests.Multiplayer;

/// <summary>How the two games reach each other's rooms.</summary>
public enum RoomsVia
{
    /// <summary>One room server inside the test process, on the first game's clock.</summary>
    Embedded,
    /// <summary>The real game server on 127.0.0.1, each game with its own session and socket.</summary>
    Server,
}

/// <summary>
/// Two whole games on their own profiles meeting through one room server (embedded, or the real one over
/// sockets), stepped together, with steps that read like the players': open the online menu, choose a
/// mode, type a code, tap tiles, stop.
/// </summary>
public sealed class OnlineGames : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TestServer? realServer;
    private readonly EmbeddedRoomServer? embeddedServer;
    private readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();
    private readonly double gameStart;
    private readonly double speed;

    /// <param name="paced">
    /// Through the real server: hold the games to the wall clock, for what the server times itself (kept
    /// seats, the room's clock). Unpaced ones still run at most a few times faster than it, so a trip over
    /// the socket costs about the frame or two it would in a real game, not hundreds.
    /// </param>
    public OnlineGames(IReadOnlyDictionary<string, object>? values = null, string internetCheck = "", RoomsVia via = RoomsVia.Embedded, bool paced = false)
    {
        this.via = via;
        speed = via != RoomsVia.Server ? 0 : paced ? 1 : 5;
        var check = internetCheck;
        a = new SinglePlayerGame(values, configure: s => s.internetCheckUrl = check);
        b = new SinglePlayerGame(values, configure: s => s.internetCheckUrl = check);
        foreach (var game in new[] { a, b })
        {
            game.runtime.prefs.SetInt(Consts.PLayerPrefs_TutorialMultiplayer, 1);
            game.runtime.prefs.Save();
        }
        if (via == RoomsVia.Server)
        {
            // Started off the test's context so its awaits cannot wait on a busy test thread.
            realServer = Task.Run(() => TestServer.StartAsync()).GetAwaiter().GetResult();
            foreach (var game in new[] { a, b })
            {
                // As the desktop program's --server wires it: the profile's own guest session and socket.
                (game.hub.rooms as IDisposable)?.Dispose();
                game.hub.rooms = new RemoteRoomService(game.runtime, OnlineServices.Session(game.runtime, realServer.address, TimeSpan.FromSeconds(10)));
            }
        }
        else
        {
            embeddedServer = new EmbeddedRoomServer(() => (long)(a.host.clock.Now * 1000));
            a.hub.rooms = new EmbeddedRoomService(embeddedServer, a.runtime);
            b.hub.rooms = new EmbeddedRoomService(embeddedServer, b.runtime);
        }
        a.player.SetName("Alice", false);
        b.player.SetName("Bilal", false);
        gameStart = a.host.clock.Now;
        wall.Restart();
    }

    public SinglePlayerGame a { get; }
    public SinglePlayerGame b { get; }
    public RoomsVia via { get; }

    /// <summary>The embedded room server (only when the games meet through it).</summary>
    public EmbeddedRoomServer server => embeddedServer ?? throw new InvalidOperationException("These games meet through the real server.");

    /// <summary>Rooms open on whichever server the games meet through.</summary>
    public int roomCount => realServer != null
        ? realServer.app.Services.GetRequiredService<Vokar.Server.Rooms.RoomHub>().roomCount
        : server.Inspect(core => core.roomCount);

    public static IRoomService RoomsOf(SinglePlayerGame game) => game.hub.rooms!;

    /// <summary>Cuts a game's connection from under it, as a failed network would.</summary>
    public void LoseConnection(SinglePlayerGame game)
    {
        game.runtime.MakeCurrent();
        switch (RoomsOf(game))
        {
            case EmbeddedRoomService embedded: embedded.LoseConnection(); break;
            case RemoteRoomService remote: remote.LoseConnection(); break;
            default: throw new InvalidOperationException("Unknown room service.");
        }
    }

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
        if (realServer != null) Task.Run(() => realServer.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The real server keeps time on the wall clock, so games through it are held back when their game time
    /// runs ahead of the allowed speed. The embedded server runs on the games' own clock.
    /// </summary>
    private void Pace(SinglePlayerGame game)
    {
        if (speed <= 0) return;
        var ahead = (game.host.clock.Now - gameStart) / speed - wall.Elapsed.TotalSeconds;
        if (ahead > 0.005) Thread.Sleep(TimeSpan.FromSeconds(ahead));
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
                throw new TimeoutException($"{what} not reached within {Patience.TotalSeconds} s, {frames} frames (Alice on {a.scene}, Bilal on {b.scene}).\n"
                    + $"Alice's last log lines:\n{LastLines(a)}\nBilal's:\n{LastLines(b)}");
            }
            a.host.Step();
            b.host.Step();
            frames++;
            if (frames % 4 == 0) Thread.Sleep(1);
            Pace(a);
        }
    }

    private static string LastLines(SinglePlayerGame game)
    {
        var state = game.runtime.FindObjectOfType<MultiplayerGameplayManager>() is { } m
            ? $"  phase {m.phase}, stopped {m.gameStopped}, stop control at {m.transStop?.localScale.X:F2}, in room {RoomsOf(game).inRoom}\n"
            : "";
        return state + string.Join("\n", game.runtime.log.Recent().Where(l => !l.message.StartsWith("SoundManager")).TakeLast(12).Select(l => $"  {l.level}: {l.message}"));
    }

    /// <summary>Steps both games for a stretch of game time.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            a.host.Step();
            b.host.Step();
            Pace(a);
        }
    }

    /// <summary>Steps one game alone (the other's device is gone) until the condition holds, within a stretch of game time.</summary>
    public void UntilAlone(SinglePlayerGame game, Func<bool> condition, float seconds, string what)
    {
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            game.host.Step();
            if (i % 4 == 0) Thread.Sleep(1);
            Pace(game);
        }
        if (!condition()) throw new TimeoutException($"{what} not reached within {seconds} s of game time (on {game.scene}).");
    }

    /// <summary>Steps one game alone for a stretch of game time.</summary>
    public void StepSecondsAlone(SinglePlayerGame game, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            game.host.Step();
            Pace(game);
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
