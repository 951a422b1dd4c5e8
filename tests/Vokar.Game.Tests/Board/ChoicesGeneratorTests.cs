using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.Imaging;
using Quillmaren.Games.Vokar;

namespace Vokar.Game.Tests.Board;

public sealed class ChoicesGeneratorTests : IDisposable
{
    private readonly BoardFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(Enums.LoadingType.Sequential)]
    [InlineData(Enums.LoadingType.Parallel)]
    [InlineData((Enums.LoadingType)7)]
    public void Worked_example_gives_75_choices_grouped_by_letter_over_150_steps(Enums.LoadingType type)
    {
        f.generator.loadingType = type;
        var board = f.Generate(letterIndex: 2);

        Assert.Equal((1, 0), (f.succeeded, f.failed));
        Assert.Equal(150, f.loading.steps);
        Assert.Equal(150, f.loading.stepsFinished);
        Assert.False(f.loading.uI!.activeSelf);
        Assert.Equal(75, board.Sum(l => l.Count));
        var wrongLetters = new HashSet<char>();
        foreach (var list in board)
        {
            Assert.Equal(15, list.Count);
            Assert.All(list, c => Assert.NotNull(c.sprite));
            Assert.All(list.Take(3), c => Assert.Equal('C', c.letter));
            Assert.Equal(3, list.Take(3).Select(c => c.categoryRecord.uniqueKey).Distinct().Count());
            // The wrong items follow in groups of three, one group per drawn letter, in drawing order.
            for (var g = 1; g < 5; g++)
            {
                var group = list.Skip(g * 3).Take(3).Select(c => c.letter).Distinct().ToArray();
                Assert.Single(group);
                Assert.NotEqual('C', group[0]);
                wrongLetters.Add(group[0]);
            }
        }
        Assert.Equal(4, wrongLetters.Count);
        Assert.Equal(new[] { "choices_generation time=~", "choices_generation count=75", "choices_generation state=success" }, f.analytics.events);
    }

    public static IEnumerable<object[]> ShortContent => new[]
    {
        // letters, round letter's items in Plant, correct, total: expected correct / total in Plant and in Name
        new object[] { "ABCDEFGH", 2, 3, 15, 2, 15, 3, 15 },
        new object[] { "ABCDEFGH", 4, 3, 3, 3, 3, 3, 3 },
        // Short alphabets: the first other letter is always drawn, and no more once the drawn letters reach count - 1.
        new object[] { "ABC", 4, 3, 15, 3, 6, 3, 6 },
        new object[] { "AB", 4, 3, 15, 3, 6, 3, 6 },
        new object[] { "A", 4, 3, 15, 3, 3, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(ShortContent))]
    public void Too_little_content_leaves_categories_short_or_fills_them_with_other_letters(
        string letters, int plantItems, int correct, int total, int plantCorrect, int plantTotal, int nameCorrect, int nameTotal)
    {
        f.alphabet.letters = letters.ToCharArray();
        f.SetItems('A', plantItems, Enums.Category.Plant);
        f.generator.correctChoicesPerCategory = correct;
        f.generator.choicesPerCategory = total;
        var board = f.Generate(letterIndex: 0);

        Assert.Equal(1, f.succeeded);
        var plant = board[(int)Enums.Category.Plant];
        var name = board[(int)Enums.Category.Name];
        Assert.Equal((plantCorrect, plantTotal), (plant.Count(c => c.letter == 'A'), plant.Count));
        Assert.Equal((nameCorrect, nameTotal), (name.Count(c => c.letter == 'A'), name.Count));
    }

    [Fact]
    public void A_picture_also_named_with_the_rounds_letter_is_never_one_of_its_wrong_answers()
    {
        // Every other letter's first animal may be named with an A word; B's whole plant pool may.
        foreach (var record in f.reference.letterRecords.Values.Where(r => r.letter != "A"))
        {
            record.animals[0].alsoLetters = "XA";
        }
        foreach (var item in f.reference.letterRecords["B"].plants) item.alsoLetters = "A";
        // A's own items are right answers whatever else they could be called.
        foreach (var item in f.reference.letterRecords["A"].animals) item.alsoLetters = "C";

        var wrongAnimalKeys = new HashSet<string>();
        for (var round = 0; round < 8; round++)
        {
            var board = f.Generate(letterIndex: 0);
            Assert.All(board, list => Assert.Equal(15, list.Count));
            Assert.All(board.SelectMany(l => l.Where(c => c.letter != 'A')), c => Assert.False(c.categoryRecord.AlsoNamedWith('A'), c.categoryRecord.ToString()));
            Assert.DoesNotContain(board[(int)Enums.Category.Plant], c => c.letter == 'B');
            Assert.Equal(3, board[(int)Enums.Category.Animal].Count(c => c.letter == 'A'));
            foreach (var c in board[(int)Enums.Category.Animal].Where(c => c.letter != 'A')) wrongAnimalKeys.Add(c.categoryRecord.uniqueKey);
        }
        // The three animals left per letter are all drawn, so the filter took out exactly the marked one.
        Assert.Contains(wrongAnimalKeys, k => k.EndsWith("21"));

        // On C's boards A's animals (also named with C) are never wrong answers, though A's other items are.
        var aDrawn = false;
        for (var round = 0; round < 8; round++)
        {
            var cBoard = f.Generate(letterIndex: 2);
            Assert.DoesNotContain(cBoard[(int)Enums.Category.Animal], c => c.letter == 'A');
            aDrawn |= cBoard[(int)Enums.Category.Name].Any(c => c.letter == 'A');
        }
        Assert.True(aDrawn, "A was never drawn as a wrong letter");
    }

    [Fact]
    public void A_letter_without_a_record_gives_no_items_and_the_generation_still_ends()
    {
        f.reference.letterRecords.Remove("A");
        var board = f.Generate(letterIndex: 0);
        Assert.Equal(1, f.succeeded);
        Assert.All(board, list => Assert.DoesNotContain(list, c => c.letter == 'A'));
    }

    [Fact]
    public void Randomizer_draws_counts_within_their_bounds()
    {
        f.generator.useRandomizer = true;
        f.generator.correctChoicesPerCategory = 3;
        f.generator.choicesPerCategory = 6;
        f.SetItems('A', 10);
        var seenCorrect = new HashSet<int>();
        var seenTotal = new HashSet<int>();
        for (var round = 0; round < 12; round++)
        {
            foreach (var list in f.Generate(letterIndex: 0))
            {
                var correct = list.Count(c => c.letter == 'A');
                Assert.InRange(correct, 1, 3);
                Assert.InRange(list.Count, 4, 6);
                seenCorrect.Add(correct);
                seenTotal.Add(list.Count);
            }
        }
        Assert.True(seenCorrect.Count > 1 && seenTotal.Count > 1, "the counts never varied");

        // A total not above the correct bound still leaves one slot more than it.
        f.generator.choicesPerCategory = 2;
        Assert.All(f.Generate(letterIndex: 0), list => Assert.Equal(4, list.Count));
    }

    [Theory]
    [InlineData(Enums.LoadingType.Sequential)]
    [InlineData(Enums.LoadingType.Parallel)]
    public void A_failed_picture_asks_and_a_retry_finishes_the_board(Enums.LoadingType type)
    {
        f.generator.loadingType = type;
        f.BreakPictures('A');
        var board = f.NewBoard();
        f.generator.Generate(0, f.alphabet, f.reference, board);
        f.host.WaitFor(() => f.alerts.IsShown(), TimeSpan.FromSeconds(20), "the connection alert");

        // The bar holds still while the alert is up, though its timed half keeps counting.
        var shown = f.loading.stepsFinished;
        f.host.StepSeconds(0.5f);
        Assert.Equal(shown, f.loading.stepsFinished);

        f.RepairPictures('A');
        f.alerts.ActionClicked();
        f.host.WaitFor(() => f.succeeded + f.failed > 0, TimeSpan.FromSeconds(30), "the generation event");
        Assert.Equal((1, 0), (f.succeeded, f.failed));
        Assert.Equal(75, board.Sum(l => l.Count));
        Assert.All(board.SelectMany(l => l), c => Assert.NotNull(c.sprite));
        Assert.False(f.alerts.IsShown());
    }

    [Theory]
    [InlineData(Enums.LoadingType.Sequential, 0)]
    [InlineData(Enums.LoadingType.Parallel, 75)]
    public void Giving_up_fails_the_generation_and_hides_the_overlay(Enums.LoadingType type, int drawnBeforeTheFailure)
    {
        f.generator.loadingType = type;
        f.BreakPictures('A');
        var board = f.NewBoard();
        f.generator.Generate(0, f.alphabet, f.reference, board);
        f.host.WaitFor(() => f.alerts.IsShown(), TimeSpan.FromSeconds(20), "the connection alert");
        f.alerts.CloseClicked();
        f.host.WaitFor(() => f.succeeded + f.failed > 0, TimeSpan.FromSeconds(20), "the generation event");

        Assert.Equal((0, 1), (f.succeeded, f.failed));
        Assert.False(f.loading.uI!.activeSelf);
        Assert.Equal(drawnBeforeTheFailure, board.Sum(l => l.Count));
        Assert.Equal("choices_generation state=failure", f.analytics.events.Last());
        // Both alert handlers left with the answer: a later press reaches nobody of this generation.
        f.alerts.ActionClicked();
        f.host.StepSeconds(2);
        Assert.Equal((0, 1), (f.succeeded, f.failed));
    }

    [Fact]
    public void The_timed_half_of_the_bar_fills_in_a_quarter_of_the_loading_period()
    {
        f.generator.loadingPeriod = 8;
        f.Generate(letterIndex: 0);
        Assert.Equal(75, f.generator.processedFakeSteps);
        // Held up by the alert on its first picture, the generation shows how fast the timed half goes: 75 steps in 2 s.
        var board = f.NewBoard();
        f.BreakPictures('A');
        // Fine frames, so that each step's wait is not rounded up to whole 60 Hz frames.
        f.host.frameTime = 0.001f;
        f.generator.Generate(0, f.alphabet, f.reference, board);
        f.host.StepSeconds(1.0f);
        Assert.InRange(f.generator.processedFakeSteps, 30, 45);
        f.host.StepSeconds(1.2f);
        Assert.Equal(75, f.generator.processedFakeSteps);
    }

    // A PNG that names a size in its header and ends at once: too large, without allocating a pixel.
    private static byte[] ForgedPng(int width, int height)
    {
        var header = ImageCodec.EncodePng(new Texture2D(1, 1));
        var bytes = (byte[])header.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    public static TheoryData<Enums.LoadingType, string> BadPictures => new()
    {
        { Enums.LoadingType.Sequential, "not a picture" },
        { Enums.LoadingType.Parallel, "not a picture" },
        { Enums.LoadingType.Sequential, "too large" },
        { Enums.LoadingType.Parallel, "too large" },
        { Enums.LoadingType.Sequential, "outside the content" },
        { Enums.LoadingType.Parallel, "outside the content" },
        { Enums.LoadingType.Parallel, "board too large" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_picture_that_cannot_be_used_says_so_and_ends_the_generation_without_a_retry(Enums.LoadingType type, string bad)
    {
        f.generator.loadingType = type;
        var file = Path.Combine(f.game.databaseFolder, "bad.png");
        var outside = Path.Combine(Path.GetTempPath(), "vokar-outside-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(bad == "too large" ? file : outside, bad == "too large" ? ForgedPng(20_000, 20_000) : ImageCodec.EncodePng(new Texture2D(4, 4)));
        if (bad == "not a picture") File.WriteAllText(file, "<html>not found</html>");
        try
        {
            // Every name of the letter, so the one the board draws is bad.
            if (bad == "board too large") f.generator.maxBoardPictureBytes = 70 * 4 * 4 * 4; // 70 of the 75 fixture pictures
            else
            {
                foreach (var name in f.reference.letterRecords["A"].names)
                {
                    f.cache.memoryCache.Remove(name.url);
                    name.url = new Uri(bad == "outside the content" ? outside : file).AbsoluteUri;
                }
            }
            var board = f.NewBoard();
            f.generator.Generate(0, f.alphabet, f.reference, board);
            f.host.WaitFor(() => f.alerts.IsShown(), TimeSpan.FromSeconds(20), "the alert");

            Assert.Equal("Board unavailable", f.alerts.textTitle!.text);
            Assert.Contains(bad == "board too large" ? "MB, more than the" : "the picture of A-word-0-", f.generator.badPictureError);
            f.alerts.ActionClicked(); // its only button ends the game, as its close does
            f.host.WaitFor(() => f.succeeded + f.failed > 0, TimeSpan.FromSeconds(20), "the generation event");
            Assert.Equal((0, 1), (f.succeeded, f.failed));
            Assert.False(f.alerts.IsShown());
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Theory]
    [InlineData(1f, 224, 112)] // a tile's picture square at full size
    [InlineData(0.5f, 112, 56)] // a half-size render target draws it at half the pixels
    public void A_large_picture_is_kept_at_the_size_a_tile_needs(float rasterScale, int width, int height)
    {
        var fonts = f.host.runtime.GetSystem<FontRegistry>() ?? f.host.runtime.AddSystem(new FontRegistry(f.host.log));
        fonts.rasterScale = rasterScale;
        var item = f.reference.letterRecords["A"].names[0];
        var file = Path.Combine(f.game.databaseFolder, "large.png");
        File.WriteAllBytes(file, ImageCodec.EncodePng(new Texture2D(2048, 1024)));
        f.cache.memoryCache.Remove(item.url);
        item.url = new Uri(file).AbsoluteUri;

        var handler = new ImageDownloadHandler(new LetterChoice { categoryRecord = item }, f.generator, false);
        f.host.WaitFor(() => handler.GetState() != ImageDownloadHandler.State.Downloading, TimeSpan.FromSeconds(20), "the picture");

        Assert.Equal(ImageDownloadHandler.State.Succeeded, handler.GetState());
        var texture = handler.choice.sprite!.texture;
        Assert.Equal((width, height), (texture.width, texture.height));
        Assert.Same(handler.choice.sprite, f.cache.memoryCache[item.url]);
    }
}
