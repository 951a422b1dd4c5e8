using Quillmaren.Games.Vokar;
using Vokar.Tests.Shared;

namespace Vokar.Game.Tests.Board;

/// <summary>What the player sees while a board's pictures load: when the retry alert comes, and what it waits for.</summary>
public sealed class BoardLoadingTests : IDisposable
{
    private readonly BoardFixture f = new();
    private readonly TinyHttpServer server = new();

    public void Dispose()
    {
        f.Dispose();
        server.Dispose();
    }

    private int Frames(float seconds) => (int)MathF.Round(seconds / f.host.frameTime);

    /// <summary>Every picture of a letter asked of a server that takes the request and never answers.</summary>
    private void HangPictures(char letter)
    {
        f.game.hub.settings.contentBaseUrl = server.Url("/content/");
        // Far beyond the loading period: only the generator's own budget can end the wait.
        f.game.hub.settings.downloadTimeoutSeconds = 600f;
        var record = f.reference.letterRecords[letter.ToString()];
        foreach (var item in new[] { record.names, record.plants, record.animals, record.places, record.things }.SelectMany(i => i))
        {
            f.cache.memoryCache.Remove(item.url);
            item.url = $"hang/{item.uniqueKey}.png";
            server.Silent("/content/" + item.url);
        }
    }

    [Fact]
    public void ADownloadThatNeverAnswersAsksToRetryWhenTheLoadingPeriodIsOver()
    {
        f.generator.loadingType = Enums.LoadingType.Parallel;
        f.generator.loadingPeriod = 2;
        HangPictures('A');
        f.generator.Generate(0, f.alphabet, f.reference, f.NewBoard());

        var waited = f.host.RunUntil(() => f.alerts.IsShown(), Frames(6f), "the connection alert");
        Assert.InRange(waited, Frames(2f) - 2, Frames(2f) + 10);
        Assert.Equal((0, 0), (f.succeeded, f.failed));

        f.alerts.CloseClicked();
        f.host.RunUntil(() => f.failed > 0, Frames(1f), "the generation to fail");
        Assert.Equal((0, 1), (f.succeeded, f.failed));
    }

    [Theory]
    [InlineData(Enums.LoadingType.Sequential)]
    [InlineData(Enums.LoadingType.Parallel)]
    public void AFailedPictureAsksAtOnceAndAFailureAfterARetryAsksAgain(Enums.LoadingType type)
    {
        f.generator.loadingType = type;
        f.generator.loadingPeriod = 30;
        f.BreakPictures('A');
        f.generator.Generate(0, f.alphabet, f.reference, f.NewBoard());

        // Not after the 30 s budget: a picture that failed is a failure now. The refused connection is seen on
        // a worker thread, so each frame leaves it a moment of real time; the question must come well before
        // the budget's game time is up.
        int StepUntilAsked(float gameSeconds)
        {
            var frames = 0;
            for (; frames < Frames(gameSeconds) && !f.alerts.IsShown(); frames++)
            {
                f.host.Step();
                Thread.Sleep(2);
            }
            Assert.True(f.alerts.IsShown(), $"the connection alert within {gameSeconds} s of game time");
            return frames;
        }
        StepUntilAsked(20f);

        f.alerts.ActionClicked();
        Assert.False(f.alerts.IsShown());
        // The pictures are still broken: the retry fails and the player is asked again, after the retry's pause.
        var paused = StepUntilAsked(20f);
        Assert.InRange(paused, Frames(1.5f) - 1, Frames(18f));
        // The question waits for the player's answer.
        f.host.StepSeconds(3f);
        Assert.True(f.alerts.IsShown());
        Assert.Equal((0, 0), (f.succeeded, f.failed));

        f.alerts.CloseClicked();
        // Giving up ends the generation after the alert's quarter-second pause, without a retry's pause.
        var ended = f.host.RunUntil(() => f.failed > 0, Frames(0.25f) + 5, "the generation to fail");
        Assert.InRange(ended, Frames(0.25f) - 1, Frames(0.25f) + 5);
        Assert.Equal((0, 1), (f.succeeded, f.failed));
    }
    // Parallel loading: each letter's cached pictures are there a frame after its draw (one letter a frame), and
    // the board waits a frame for the last of them.
    [Theory]
    [InlineData("ABCDEFGH", "0 30 45 60 75 150")]
    // Too few letters for the 75 slots: the loaded pictures alone never fill the bar.
    [InlineData("AB", "0 30 150")]
    public void TheBarShowsTheLoadedPicturesThenStaysFullUntilTheBoardIsShown(string letters, string shown)
    {
        f.generator.loadingType = Enums.LoadingType.Parallel;
        f.alphabet.letters = letters.ToCharArray();
        // A timed half so slow that none of its steps comes before the board is done.
        f.generator.loadingPeriod = 600;
        f.generator.Generate(0, f.alphabet, f.reference, f.NewBoard());

        var values = new List<int> { f.loading.stepsFinished };
        for (var frame = 0; frame < Frames(3f) && f.succeeded + f.failed == 0; frame++)
        {
            f.host.Step();
            if (f.succeeded + f.failed == 0 && f.loading.stepsFinished != values[^1]) values.Add(f.loading.stepsFinished);
        }
        Assert.Equal((1, 0), (f.succeeded, f.failed));
        Assert.Equal(150, f.loading.steps);
        Assert.Equal(shown, string.Join(" ", values));
    }
}
