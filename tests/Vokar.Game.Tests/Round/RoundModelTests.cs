/*
 * Checks the data rules of a round: how two players' selections are compared, how random list
 * helpers treat their items, and how alphabets and category records present themselves. Most tests
 * build plain objects and need no scene. The shuffle test is the exception: it creates a host so
 * that it can replace the runtime's random source with one that counts its draws.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Vokar.Game.Tests.Round;

public sealed class RoundModelTests
{
    /// <summary>
    /// Returns a new object at each call, so two choices made with the same key have equal content
    /// but are not the same object.
    /// </summary>
    private static LetterChoice Choice(string key) =>
        new() { letter = 'A', categoryRecord = new CategoryRecord { uniqueKey = key, title = key } };

    [Fact]
    public void ACategoryRecordsTextFormIsKeyUnderscoreTitle() =>
        Assert.Equal("k1_abc", new CategoryRecord { uniqueKey = "k1", title = "abc", url = "x" }.ToString());

    [Fact]
    public void TwoPlayerStatisticsCountOnlyTheVerySameChoiceObjectsAsSimilar()
    {
        var a = Choice("a");
        var b = Choice("b");
        var c = Choice("c");
        var player = new PlayerSelectionSheet();
        var bot = new PlayerSelectionSheet();
        player.AddSelectedChoice(Enums.Category.Plant, a);
        player.AddSelectedChoice(Enums.Category.Plant, b);
        bot.AddSelectedChoice(Enums.Category.Plant, b);
        bot.AddSelectedChoice(Enums.Category.Plant, c);
        bot.AddSelectedChoice(Enums.Category.Animal, Choice("b")); // same content, other object: not similar
        player.AddSelectedChoice(Enums.Category.Animal, Choice("b"));
        // One call fills in both sheets. For Plant the player holds a and b and the bot b and c: b
        // is shared, which leaves one similar and one unique choice on either side.
        player.CalculateStats(bot);
        for (var i = 0; i < 5; i++)
        {
            // The sheet is indexed by the category's numeric value, so the cast must stay in step
            // with the enum's order.
            var (unique, similar) = (Enums.Category)i switch
            {
                Enums.Category.Plant => (1, 1),
                Enums.Category.Animal => (1, 0),
                _ => (0, 0),
            };
            Assert.Equal((unique, similar), (player.sheet[i].uniqueChoices, player.sheet[i].similarChoices));
            Assert.Equal((unique, similar), (bot.sheet[i].uniqueChoices, bot.sheet[i].similarChoices));
        }
    }

    /// <summary>
    /// CollectStats has no opponent to compare with, so nothing can be similar. Name is the
    /// category at index 0.
    /// </summary>
    [Fact]
    public void OnePlayerStatisticsMakeEverySelectionUnique()
    {
        var sheet = new PlayerSelectionSheet();
        for (var i = 0; i < 3; i++) sheet.AddSelectedChoice(Enums.Category.Name, Choice("n" + i));
        sheet.CollectStats();
        Assert.Equal(3, sheet.sheet[0].uniqueChoices);
        Assert.Equal(0, sheet.sheet[0].similarChoices);
        Assert.All(sheet.sheet.Skip(1), c => Assert.Equal(0, c.uniqueChoices));
    }

    [Fact]
    public void RandomPicksFromAnEmptyListFailWithTheirMessages()
    {
        var empty = new List<int>();
        // Throws accepts just this exact exception type, not the ArgumentOutOfRangeException a
        // list's own indexer would raise.
        Assert.Equal("Cannot select a random item from an empty list",
            Assert.Throws<IndexOutOfRangeException>(() => empty.RandomItem()).Message);
        Assert.Equal("Cannot remove a random item from an empty list",
            Assert.Throws<IndexOutOfRangeException>(() => empty.RemoveRandom()).Message);
    }

    [Fact]
    public void ShufflesKeepTheItemsAndAOneItemForwardShuffleDrawsNothing()
    {
        using var host = new HeadlessHost();
        var counting = new CountingRandom();
        // Must be in place before the first shuffle, since the helpers draw from the runtime's
        // random source.
        host.runtime.random = counting;
        var single = new List<string> { "only" };
        single.Shuffle2();
        Assert.Equal(0, counting.draws);
        Assert.Equal(new[] { "only" }, single);

        var items = Enumerable.Range(0, 50).ToList();
        items.Shuffle2();
        // One draw for each item but one: 50 items take 49 draws, and a single item takes none.
        Assert.Equal(49, counting.draws);
        // Sorting before comparing shows that no item was lost or doubled; it says nothing about
        // the new order.
        Assert.Equal(Enumerable.Range(0, 50), items.Order());
        items.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), items.Order());

        var removed = items.RemoveRandom();
        Assert.Equal(49, items.Count);
        Assert.DoesNotContain(removed, items);
    }

    [Fact]
    public void AlphabetsMatchLanguageCodesIgnoringCase()
    {
        var ar = new Alphabet { name = "AR" };
        Assert.True(ar.Matches("ar"));
        Assert.False(ar.Matches("en"));
    }

    /// <summary>
    /// Counts calls of the two-argument Next; other overloads would go uncounted. It is unseeded,
    /// so the checks must hold for whatever order comes out.
    /// </summary>
    private sealed class CountingRandom : Random
    {
        public int draws;
        public override int Next(int minValue, int maxValue)
        {
            draws++;
            return base.Next(minValue, maxValue);
        }
    }
}
