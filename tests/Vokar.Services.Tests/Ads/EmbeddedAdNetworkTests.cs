/*
 * Checks the embedded ad network through the ads it creates: when loads are answered, how many
 * fill, which requests are remembered and what a shown ad reports. A HeadlessAdDisplay stands in
 * for the screen. Answers come on other threads, so the tests count with Interlocked or a
 * concurrent queue and wait for the expected state before comparing.
 */
using Vokar.Engine;
using Vokar.Services.Ads;

namespace Vokar.Services.Tests.Ads;

public sealed class EmbeddedAdNetworkTests
{
    /// <summary>
    /// Gives up after 5 seconds by returning false instead of throwing, so calls belong inside
    /// Assert.True.
    /// </summary>
    private static bool WaitFor(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(5));

    [Fact]
    public void LoadsAreAnsweredOffTheCallingThreadAfterTheDelay()
    {
        var network = new EmbeddedAdNetwork(new AdNetworkOptions { loadDelaySeconds = 0.2f }, new HeadlessAdDisplay());
        var ad = network.CreateInterstitial("unit");
        var thread = -1;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        ad.Load(new AdRequest());
        // Load must return before the 0.2 second delay is over, so the ad cannot be ready yet.
        Assert.False(ad.IsLoaded());
        Assert.True(WaitFor(ad.IsLoaded));
        // The lower bound is a little under the 0.2 second delay to allow for timer inaccuracy.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.15, 5);
        var rewarded = network.CreateRewarded("unit");
        rewarded.FailedToShow += _ => thread = Environment.CurrentManagedThreadId;
        rewarded.Show(); // not loaded
        Assert.True(WaitFor(() => thread > 0));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Theory]
    [InlineData(1f, 0, 20, 0)]
    [InlineData(0f, 0, 0, 20)]
    [InlineData(1f, 3, 17, 3)]
    public void FillRateAndForcedFailuresDecideEachLoad(float fillRate, int failFirst, int filled, int failed)
    {
        // Forced failures come before the fill rate: with rate 1 and 3 forced failures, 20 loads
        // give 17 fills and 3 failures.
        var network = new EmbeddedAdNetwork(new AdNetworkOptions { loadDelaySeconds = 0, fillRate = fillRate, failFirstLoads = failFirst, seed = 1 }, new HeadlessAdDisplay());
        var loaded = 0;
        var failures = 0;
        for (var i = 0; i < 20; i++)
        {
            var banner = network.CreateBanner("b", new AdSize(320, 50), AdPosition.Bottom);
            banner.Loaded += () => Interlocked.Increment(ref loaded);
            banner.FailedToLoad += _ => Interlocked.Increment(ref failures);
            banner.Load(new AdRequest());
        }
        // Waits for the sum, so that the split is compared only once all 20 loads are answered.
        Assert.True(WaitFor(() => Volatile.Read(ref loaded) + Volatile.Read(ref failures) == 20));
        Assert.Equal((filled, failed), (loaded, failures));
        Assert.Equal(20, network.loadRequests.Count);
    }

    [Fact]
    public void ANetworkThatNeverFillsKeepsOnlyItsLatestRequests()
    {
        var network = new EmbeddedAdNetwork(new AdNetworkOptions { loadDelaySeconds = 0, fillRate = 0f, seed = 1 }, new HeadlessAdDisplay());
        var failures = 0;
        // Eight times the limit, so older requests must have been dropped while loadRequestCount
        // still counts them.
        const int Loads = EmbeddedAdNetwork.RecentLoadsKept * 8;
        for (var i = 0; i < Loads; i++)
        {
            var ad = network.CreateInterstitial("unit-" + i);
            ad.FailedToLoad += _ => Interlocked.Increment(ref failures);
            ad.Load(new AdRequest());
        }
        Assert.True(WaitFor(() => Volatile.Read(ref failures) == Loads));
        Assert.Equal(Loads, network.loadRequestCount);
        var kept = network.loadRequests;
        Assert.Equal(EmbeddedAdNetwork.RecentLoadsKept, kept.Count);
        // The kept requests run from oldest to newest: with N kept out of 8N, the last is unit
        // 8N-1 and the first is unit 7N.
        Assert.Equal("unit-" + (Loads - 1), kept[^1].unitId);
        Assert.Equal("unit-" + (Loads - EmbeddedAdNetwork.RecentLoadsKept), kept[0].unitId);
    }

    [Fact]
    public void ADestroyedAdHearsNothingMore()
    {
        // Nothing fills, so a live ad would hear a failure.
        var network = new EmbeddedAdNetwork(new AdNetworkOptions { loadDelaySeconds = 0.1f, fillRate = 0f }, new HeadlessAdDisplay());
        var ad = network.CreateInterstitial("i");
        var failed = 0;
        ad.FailedToLoad += _ => failed++;
        ad.Load(new AdRequest());
        ad.Destroy();
        // Three times the load delay, so a failure that was still to come would have arrived by
        // now.
        Thread.Sleep(300);
        Assert.False(ad.IsLoaded());
        ad.Show();
        Assert.Equal(0, failed);
    }

    [Fact]
    public void ShownAdsGoThroughTheDisplayLabelledWhenTheirUnitIsATestUnit()
    {
        var display = new HeadlessAdDisplay { rewardedSeconds = 0.05f };
        var network = new EmbeddedAdNetwork(new AdNetworkOptions { loadDelaySeconds = 0, testUnitIds = { "test-r" } }, display);
        var ad = network.CreateRewarded("test-r");
        var events = new System.Collections.Concurrent.ConcurrentQueue<string>();
        ad.UserEarnedReward += () => events.Enqueue("reward");
        ad.Closed += () => events.Enqueue("closed");
        ad.Load(new AdRequest());
        Assert.True(WaitFor(ad.IsLoaded));
        ad.Show();
        Assert.True(display.current!.testMode);
        // Showing uses up the loaded ad; another show needs a new load.
        Assert.False(ad.IsLoaded());
        using var host = new HeadlessHost();
        // The display moves on only as a system of a stepped host, so the ad cannot finish before
        // Step is called.
        host.runtime.AddSystem(display);
        host.Step(5);
        Assert.True(WaitFor(() => events.Count == 2));
        // The reward must be reported before the closing.
        Assert.Equal(new[] { "reward", "closed" }, events);
        Assert.Equal(1, display.rewardedShown);
    }
}
