using Quillmaren.Games.Vokar;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Gameplay;

namespace Vokar.Game.Tests.Leaderboard;

/// <summary>The top-players panel pages the way its podium reads: Arabic mirrors the podium, so its next place is to the left.</summary>
public sealed class TopPlayersDirectionTests
{
    [Theory]
    [InlineData("en", "▶", "◀")]
    [InlineData("ar", "◀", "▶")]
    public void TheNextArrowPointsTheWayThePodiumReads(string language, string nextGlyph, string previousGlyph)
    {
        // From the splash, as a player starts: the language is known before the menu is built.
        using var game = new SinglePlayerGame(language: language);
        var menu = game.Find<MenuManager>();
        game.WaitFor(() => !menu.isLoadingTopThree, "the seeded podium");
        menu.ShowTopPlayer(1);
        var panel = game.Find<TopPlayersManager>();
        game.host.RunUntil(() => panel.uI!.activeInHierarchy, 120, "the panel");

        var next = panel.arrowRight!;
        var previous = panel.arrowLeft!;
        Assert.True(next.activeSelf && previous.activeSelf);
        var nextX = next.transform.worldBounds.center.X;
        var previousX = previous.transform.worldBounds.center.X;
        // The podium shows place 2 on the side the reading starts from; the next arrow sits on the other side.
        var podium = menu.uI!.Find("Top Players/Podium")!;
        var second = podium.Find("Place 2")!.transform.worldBounds.center.X;
        var third = podium.Find("Place 3")!.transform.worldBounds.center.X;
        Assert.True(third > second == nextX > previousX, $"places 2, 3 at {second}, {third}; previous, next at {previousX}, {nextX}");
        Assert.Equal(nextGlyph, next.GetComponentInChildren<Text>()!.text);
        Assert.Equal(previousGlyph, previous.GetComponentInChildren<Text>()!.text);

        game.host.Click(next);
        Assert.Equal(2, panel.currentPlayer);
    }
}
