/*
 * Exercises the bots' timed picking in a headless scene that holds a strip of three bots and one
 * timer. A test hands a bot five lists of choices through Pick, steps the clock, and then counts
 * what has moved from those lists into the bot's selectionSheet. The tests never connect the timer
 * to the bots themselves, yet pausing it or letting it run out has to reach them.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Timer = Quillmaren.Games.Vokar.Timer;

namespace Vokar.Game.Tests.Round;

public sealed class BotPlayerTests : IDisposable
{
    private readonly RoundStage stage;
    private BotStrip strip = null!;
    private Timer timer = null!;

    public BotPlayerTests()
    {
        stage = new RoundStage(scene =>
        {
            var root = scene.CreateObject("Screen");
            root.transform.Stretch();
            strip = BotStripBuilder.Build(root, new[] { 1, 2, 4 }, rightToLeft: false);
            timer = scene.CreateObject("Timer").AddComponent<Timer>();
        });
    }

    public void Dispose() => stage.Dispose();

    private HeadlessHost host => stage.host;

    /// <summary>Five categories of <paramref name="perCategory"/> choices each, every one a distinct object.</summary>
    private static List<LetterChoice>[] Board(int perCategory) =>
        Enumerable.Range(0, 5).Select(c => Enumerable.Range(0, perCategory).Select(_ => new LetterChoice { letter = (char)('A' + c) }).ToList())
            .ToArray();

    /// <summary>
    /// Sums the picks over the whole sheet, so the count keeps growing across several calls of
    /// Pick.
    /// </summary>
    private static int Picked(BotPlayer bot) => bot.selectionSheet.sheet.Sum(c => c.choices.Count);

    [Fact]
    public void EachBotPicksAtMostOneChoiceEveryPickSpeedSecondsAndEventuallyTakesThemAll()
    {
        var boards = strip.bots.Select(_ => Board(3)).ToArray();
        // Picking removes choices from the very lists handed to Pick, so the contents are copied
        // first to compare with at the end.
        var originals = boards.Select(b => b.Select(l => l.ToList()).ToArray()).ToArray();
        for (var i = 0; i < strip.bots.Length; i++) strip.bots[i].Pick(boards[i]);
        host.Step(RoundStage.Frames(10f));
        foreach (var bot in strip.bots)
        {
            Assert.InRange(Picked(bot), 1, 10 / bot.pickSpeed);
        }
        host.Step(RoundStage.Frames(300f));
        for (var i = 0; i < strip.bots.Length; i++)
        {
            var sheet = strip.bots[i].selectionSheet.sheet;
            Assert.Equal(15, Picked(strip.bots[i]));
            Assert.All(boards[i], list => Assert.Empty(list));
            for (var c = 0; c < 5; c++)
            {
                // Every pick is one of this category's own choices, each taken once.
                Assert.Equal(originals[i][c].ToHashSet(), sheet[c].choices.ToHashSet());
                // Comparing sets hides duplicates; the count of 3 rules out a choice recorded
                // twice.
                Assert.Equal(3, sheet[c].choices.Count);
            }
        }
    }

    [Fact]
    public void APausedTimerHoldsTheBotToAtMostThePickAlreadyUnderWay()
    {
        var bot = strip.bots[1];
        bot.Pick(Board(20));
        host.Step(RoundStage.Frames(3f));
        timer.Pause(true);
        Assert.True(bot.paused);
        // A wait that had already begun when the pause came may still end in one pick, hence the
        // allowance of 0 to 1 over the next 60 seconds.
        var before = Picked(bot);
        host.Step(RoundStage.Frames(60f));
        Assert.InRange(Picked(bot) - before, 0, 1);
        var held = Picked(bot);
        timer.Pause(false);
        host.Step(RoundStage.Frames(20f));
        Assert.True(Picked(bot) > held);
    }

    [Fact]
    public void TimeUpStopsThePickingAndTheNextPickStartsOnTheNewLists()
    {
        var bot = strip.bots[0];
        bot.Pick(Board(10));
        timer.ResetTime(5f);
        timer.Begin();
        // The 5 s turn ends after a quarter-second grace period, at 5.25 s, so 6 s is enough to
        // cross it.
        host.Step(RoundStage.Frames(6f));
        Assert.False(timer.timing);
        var atTimeUp = Picked(bot);
        Assert.InRange(atTimeUp, 1, 5);
        host.Step(RoundStage.Frames(20f));
        Assert.Equal(atTimeUp, Picked(bot));

        var next = Board(1);
        bot.Pick(next);
        host.Step(RoundStage.Frames(60f));
        // The sheet is not emptied by a new Pick: the five one-item lists add exactly 5 to what
        // was there at time-up.
        Assert.Equal(atTimeUp + 5, Picked(bot));
        Assert.All(next, list => Assert.Empty(list));
    }

    [Fact]
    public void WithEveryListEmptyTheBotKeepsTryingAndPicksNothing()
    {
        var bot = strip.bots[0];
        bot.Pick(Board(0));
        host.Step(RoundStage.Frames(30f));
        Assert.Equal(0, Picked(bot));
        // Empty lists do not end the routine; it runs until StopPicking, which also clears the
        // reference.
        Assert.True(bot.pickingRoutine!.isRunning);
        bot.StopPicking();
        Assert.Null(bot.pickingRoutine);
    }

    [Fact]
    public void TheCardCountsThePicksOfTheBotItShows()
    {
        var bot = strip.bots[2];
        // The card is bound before picking starts, so its text has to follow the picks as they
        // come.
        strip.card!.SetBot(bot);
        bot.Pick(Board(3));
        host.Step(RoundStage.Frames(9f));
        Assert.Equal(Picked(bot).ToString(), strip.card.textCount!.text);
        Assert.InRange(Picked(bot), 1, 2);
    }
}
