/*
 * Checks how finish-screen scores count up and how a choice tile reveals its result. The tests
 * step a FinishGame frame by frame, note a label each time its text changes and compare that list
 * with the expected one, so a skipped, extra or repeated step shows. Tile() builds a tile, which
 * then needs SetUp() before Show().
 */
using System.Numerics;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Finish;

public sealed class ChoiceStatsTests
{
    /// <summary>
    /// The last step is cut short at the value: 7 climbs 0, 2, 4, 6 and then 7, not 8. A duration
    /// of zero shows the value at once, with no 0 before it.
    /// </summary>
    [Theory]
    [InlineData(7, 0.25f, new long[] { 0, 2, 4, 6, 7 })]
    [InlineData(0, 0.25f, new long[] { 0 })]
    [InlineData(3, 0f, new long[] { 3 })]
    [InlineData(10, 0.25f, new long[] { 0, 2, 4, 6, 8, 10 })]
    public void CountingUpStepsToTheValueAndStopsThere(long value, float duration, long[] shown)
    {
        using var game = new FinishGame();
        var label = game.finish.textScore!;
        var seen = new List<string>();
        game.controller.StartRoutine(CountUp.Counting(label, value, duration, "P "));
        // Read before any frame runs, because the routine must set its first text as soon as it
        // starts.
        seen.Add(label.text);
        // Sixty frames are meant to outlast the count, so a step past the value would appear as an
        // extra entry.
        for (var frame = 0; frame < 60; frame++)
        {
            game.host.Step();
            if (seen[^1] != label.text) seen.Add(label.text);
        }
        Assert.Equal(shown.Select(v => "P " + v), seen);
    }

    /// <summary>A tile with the texts under it, as the online finish lays it out.</summary>
    private static ChoiceStatsManager Tile(FinishGame game)
    {
        var tile = FinishScreensBuilder.BuildChoiceStats(game.finish.uI!.transform.parent!.gameObject, "Tile", Vector2.Zero, 300f, true);
        game.host.Step();
        return tile;
    }

    [Theory]
    [InlineData("picked right", true, true, false, "correct")]
    [InlineData("picked wrong", true, false, false, "wrong")]
    [InlineData("nothing picked", false, false, false, "missed")]
    [InlineData("opponent picked nothing", false, false, true, "missed")]
    public void TheTileMarksTheOutcomeAndTypesTheWord(string name, bool hasChoice, bool valid, bool forOpponent, string outcome)
    {
        // The name only labels the case in the test output.
        _ = name;
        using var game = new FinishGame();
        var tile = Tile(game);
        // With no choice there is no picture to show, so the sprite the tile was built with must
        // still be there at the end.
        var keep = tile.imageChoice!.sprite;
        var choice = hasChoice ? FinishGame.Choice("Zebra") : null;

        tile.SetUp(choice, valid, 25, forOpponent);
        // SetUp leaves the picture fully transparent; Show then fades it in to 1.
        Assert.Equal(0f, tile.imageChoice.color.a);
        var typed = new List<string>();
        var counted = new List<string>();
        tile.Show(true, true);
        for (var frame = 0; frame < 90; frame++)
        {
            game.host.Step();
            if (typed.Count == 0 || typed[^1] != tile.textTitle!.text) typed.Add(tile.textTitle!.text);
            if (counted.Count == 0 || counted[^1] != tile.textScore!.text) counted.Add(tile.textScore!.text);
        }

        var word = hasChoice ? "Zebra" : FinishGame.Text(forOpponent ? "multiplayer_no_choice_picked_opponent" : "multiplayer_no_choice_picked");
        // One more letter at a time, with no empty text first: Z, Ze, Zeb, Zebr, Zebra.
        Assert.Equal(Enumerable.Range(1, word.Length).Select(n => word[..n]), typed);
        // Thirteen even numbers from 0 to 24, then 25 as the shortened last step.
        Assert.Equal(Enumerable.Range(0, 13).Select(i => (i * 2).ToString()).Append("25"), counted);
        Assert.Equal(1f, tile.imageChoice.color.a, 2);
        if (!hasChoice) Assert.Same(keep, tile.imageChoice.sprite);
        var marks = new Dictionary<string, (RectTransform frame, RectTransform icon)>
        {
            ["correct"] = (tile.frameCorrect!, tile.frameCorrectIcon!),
            ["wrong"] = (tile.frameWrong!, tile.frameWrongIcon!),
            ["missed"] = (tile.frameMissed!, tile.frameMissedIcon!),
        };
        foreach (var (key, (frame, icon)) in marks)
        {
            // Only the outcome's frame and icon grow to full size; the other two pairs stay at 0.
            // A missing choice counts as missed for either player and differs only in its text.
            var expected = key == outcome ? 1f : 0f;
            Assert.Equal(expected, frame.localScale.X, 2);
            Assert.Equal(expected, icon.localScale.X, 2);
        }
        Assert.Equal(outcome switch { "correct" => tile.colorCorrect, "wrong" => tile.colorWrong, _ => tile.colorMissed }, tile.textTitle!.color);
        Assert.True(tile.animated);
    }

    [Fact]
    public void ATileShownAgainAfterItsAnimationDoesNotReplayIt()
    {
        using var game = new FinishGame();
        var tile = Tile(game);
        tile.SetUp(FinishGame.Choice("Fox"), true, 4, false);
        tile.Show(true, true);
        // Long enough for the three letters and the count to 4 to finish, so the tile is marked as
        // animated before it is hidden.
        game.host.StepSeconds(1.5f);

        tile.Show(false, true);
        Assert.False(tile.uI!.activeSelf);
        tile.Show(true, true);
        game.host.Step();

        Assert.True(tile.uI.activeSelf);
        // After a single frame a replay would still be typing "F"; the full word shows that the
        // animation was skipped.
        Assert.Equal("Fox", tile.textTitle!.text);
        Assert.Equal("4", tile.textScore!.text);
    }
}
