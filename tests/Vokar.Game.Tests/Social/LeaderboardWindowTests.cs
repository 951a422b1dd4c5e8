/*
 * Tests the leaderboard window in two settings: in the running game, where
 * SocialManager.ShowLeaderboards opens it over the seeded players, and over ScriptedWindow, whose
 * score requests the test answers by hand. An opening requests the scores and shows a loading
 * status until the answer turns into rows or a failed or empty status. ScriptedWindow keeps each
 * request's callback in asked, in order, so a test can answer an earlier opening after a later one
 * has begun.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;
using Vokar.Services.GameServices;
using Vokar.Services.Social;

namespace Vokar.Game.Tests.Social;

public sealed class LeaderboardWindowTests : IDisposable
{
    private SocialGame? game;

    public void Dispose() => game?.Dispose();

    /// <summary>
    /// Inactive children and rows already destroyed can still be in the content's child list, so
    /// both are filtered out; otherwise old rows would be counted after a refresh.
    /// </summary>
    private static List<GameObject> Rows(LeaderboardWindow w) =>
        w.list!.content!.children.Select(c => c.gameObject).Where(g => g.activeSelf && !g.destroyed).ToList();

    private static string Label(GameObject row, string name) => row.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void ShowLeaderboardListsTheSeededPlayersWithTheLocalOneMarkedAndInView()
    {
        game = new SocialGame();
        PlayerDataManager.Instance!.SetCountryCode("JO");
        Assert.Null(game.display.leaderboardWindow);

        SocialManager.Instance!.ShowLeaderboards();
        var board = game.board;
        Assert.True(board.isShown);
        // The loading status is set at once on opening; the scores need the steps below to arrive.
        Assert.Equal("leaderboard_loading", board.status);
        game.host.Step(2);

        var seeded = SeededPlayers.Create();
        var rows = Rows(board);
        Assert.Null(board.status);
        // One row per seeded player plus one for the local player. Ranks must read 1, 2, 3 and so
        // on down the list, and the names must keep the order in which SeededPlayers.Create
        // returns them.
        Assert.Equal(seeded.Count + 1, rows.Count);
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(r => r.ToString()), rows.Select(r => Label(r, "Rank")));
        Assert.Equal(seeded.Select(p => p.displayName), rows.Take(seeded.Count).Select(r => Label(r, "Name")));
        Assert.Equal("48,250", Label(rows[0], "Score"));

        // The local player (no score yet) is last, marked, flagged with the player's country and scrolled into view.
        var you = Assert.Single(rows, r => r.Find("You") != null);
        Assert.Same(rows.Last(), you);
        // The services' guest name differs from the game's own until a rename; the row shows the game's.
        Assert.NotEqual(game.social.currentAccount!.name, PlayerDataManager.Instance.GetName());
        Assert.Equal(PlayerDataManager.Instance.GetName(), Label(you, "Name"));
        Assert.Equal("JO", you.Find("Flag")!.GetComponent<Image>()!.sprite!.name, ignoreCase: true);
        Assert.True(you.GetComponent<Image>()!.outlineWidth > 0f);
        Assert.Equal(0f, rows[0].GetComponent<Image>()!.outlineWidth);
        var view = board.list!.viewport!.worldBounds;
        var row = you.transform.worldBounds;
        // Half a unit is allowed at each edge for rounding in the scroll position.
        Assert.True(row.yMin >= view.yMin - 0.5f && row.yMax <= view.yMax + 0.5f, $"the local row {row} is outside the list {view}");

        game.host.Click(board.closeButton!.gameObject);
        Assert.False(game.services.isLeaderboardWindowOpen);
        Assert.False(board.isShown);
    }

    [Fact]
    public void EachOpeningLoadsTheScoresAfreshAndEscapeCloses()
    {
        game = new SocialGame();
        SocialManager.Instance!.ShowLeaderboards();
        game.host.Step(2);
        game.board.CloseClicked();
        // The score changes while the window is closed, so rows kept from the first opening would
        // still show the player last. With 40,000 the player ranks third, below two seeded
        // players, the best of whom has 48,250.
        PlayerDataManager.Instance!.SetScore(40000);
        game.host.Step(2);

        SocialManager.Instance.ShowLeaderboards();
        game.host.Step(2);

        var rows = Rows(game.board);
        var you = Assert.Single(rows, r => r.Find("You") != null);
        Assert.Equal(("3", "40,000"), (Label(you, "Rank"), Label(you, "Score")));

        game.runtime.input.Press(Key.Escape);
        game.host.Step();
        Assert.False(game.services.isLeaderboardWindowOpen);
        Assert.False(game.board.isShown);
    }

    /// <summary>Leaderboard window state answering with what a test says, when it says.</summary>
    private sealed class ScriptedWindow : ILeaderboardWindow
    {
        public bool isLeaderboardWindowOpen { get; set; }
        public event Action? LeaderboardWindowChanged;
        public List<(string name, Action<bool, IReadOnlyList<LeaderboardScore>> done)> asked { get; } = new();

        /// <summary>
        /// The state changes before the event is raised, so a listener reading
        /// isLeaderboardWindowOpen sees the new value; closing works the same way.
        /// </summary>
        public void Open()
        {
            isLeaderboardWindowOpen = true;
            LeaderboardWindowChanged?.Invoke();
        }

        public void CloseLeaderboardWindow()
        {
            isLeaderboardWindowOpen = false;
            LeaderboardWindowChanged?.Invoke();
        }

        /// <summary>
        /// Nothing is answered here: the request is stored until the test calls its done callback.
        /// </summary>
        public void LoadScores(string leaderboardName, Action<bool, IReadOnlyList<LeaderboardScore>> done) => asked.Add((leaderboardName, done));
    }

    [Theory]
    [InlineData(false, 2, "leaderboard_failed")]
    [InlineData(true, 0, "leaderboard_empty")]
    [InlineData(true, 2, null)]
    public void WhatAnAnswerShows(bool ok, int count, string? status)
    {
        game = new SocialGame();
        var window = new ScriptedWindow();
        // The board is built before Open so that it is already listening when the change event is
        // raised.
        var board = LeaderboardWindowArt.Build(game.runtime, window, () => "");
        window.Open();
        Assert.Equal("leaderboard", window.asked.Single().name);

        // A count of 0 gives an empty list; a count of 2 gives ranks 1 and 2 with scores 99 and
        // 98.
        var scores = Enumerable.Range(1, count).Select(i => new LeaderboardScore(i, "p" + i, "Player " + i, 100 - i, "", false)).ToList();
        window.asked[0].done(ok, scores);

        Assert.Equal(status, board.status);
        Assert.Equal(status != null, board.statusLabel!.gameObject.activeSelf);
        // The failed answer carries two scores as well, and they must not be listed.
        Assert.Equal(ok ? count : 0, Rows(board).Count);
    }

    [Fact]
    public void AnAnswerArrivingAfterTheWindowClosedOrReopenedIsDropped()
    {
        game = new SocialGame();
        var window = new ScriptedWindow();
        var board = LeaderboardWindowArt.Build(game.runtime, window, () => "weekly");
        // Closing and reopening leaves two requests pending: asked[0] from the first opening and
        // asked[1] from the second.
        window.Open();
        window.CloseLeaderboardWindow();
        window.Open();
        var late = new[] { new LeaderboardScore(1, "old", "Old", 5, "", false) };
        var fresh = new[] { new LeaderboardScore(1, "new", "New", 9, "", false) };

        // The window is open again when the old answer comes, so checking only whether it is open
        // would let it through. The status must stay at loading until the second opening's own
        // answer arrives.
        window.asked[0].done(true, late);
        Assert.Equal("leaderboard_loading", board.status);
        window.asked[1].done(true, fresh);

        Assert.Equal(new[] { "weekly", "weekly" }, window.asked.Select(a => a.name));
        Assert.Equal("New", Label(Assert.Single(Rows(board)), "Name"));
    }
}
