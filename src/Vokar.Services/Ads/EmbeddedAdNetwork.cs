using Vokar.Engine;

namespace Vokar.Services.Ads;

/// <summary>
/// An ad network of our own serving house ads: loads are answered after a delay on a worker thread, filled
/// at the configured rate (and the first few failed on purpose); shown ads are drawn by an
/// <see cref="IAdDisplay"/> and their closes are reported on a worker thread. Nothing here runs game code
/// on the main thread: the ad managers turn these callbacks into main-thread events.
/// </summary>
public sealed class EmbeddedAdNetwork : IAdNetwork
{
    private readonly object gate = new();
    private readonly AdNetworkOptions options;
    private readonly Logger? log;
    private readonly Random random;
    // Only the latest requests are kept: a network that never fills is asked again and again for the whole run.
    private readonly Queue<AdLoadRecord> loads = new();
    private long loadCount;
    private readonly Dictionary<string, bool> consent = new(StringComparer.Ordinal);
    private int failuresLeft;
    private volatile bool initialized;

    public EmbeddedAdNetwork(AdNetworkOptions options, IAdDisplay display, Logger? log = null)
    {
        this.options = options;
        this.display = display;
        this.log = log;
        random = options.seed is int s ? new Random(s) : new Random();
        failuresLeft = Math.Max(0, options.failFirstLoads);
    }

    public IAdDisplay display { get; }
    public bool isInitialized => initialized;

    /// <summary>The app id given at initialization.</summary>
    public string? appId { get; private set; }

    public float deviceScale => options.deviceScale;
    public float screenWidth => options.screenWidth;
    public float safeAreaWidth => options.safeAreaWidth;

    public void Initialize(string appId, Action? done = null)
    {
        this.appId = appId;
        RaiseOffThread(() =>
        {
            initialized = true;
            done?.Invoke();
        });
    }

    public void SetConsent(string network, string setting, bool value)
    {
        lock (gate) consent[network + "." + setting] = value;
    }

    /// <summary>A consent setting as last set, or null.</summary>
    public bool? GetConsent(string network, string setting)
    {
        lock (gate) return consent.TryGetValue(network + "." + setting, out var v) ? v : null;
    }

    /// <summary>Adaptive banners here are as tall as the standard phone banner for widths up to 720 units, taller beyond.</summary>
    public AdSize GetAnchoredAdaptiveBannerSize(int width) => new(Math.Max(width, 0), width > 720 ? 90 : width > 400 ? 60 : 50);

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new EmbeddedBannerView(this, unitId, size, position);
    public IInterstitialAd CreateInterstitial(string unitId) => new EmbeddedInterstitialAd(this, unitId);
    public IRewardedAd CreateRewarded(string unitId) => new EmbeddedRewardedAd(this, unitId);

    /// <summary>How many of the latest load requests <see cref="loadRequests"/> keeps.</summary>
    public const int RecentLoadsKept = 64;

    /// <summary>The latest load requests (at most <see cref="RecentLoadsKept"/>), oldest first.</summary>
    public IReadOnlyList<AdLoadRecord> loadRequests
    {
        get
        {
            lock (gate) return loads.ToArray();
        }
    }

    /// <summary>How many load requests were received in all.</summary>
    public long loadRequestCount
    {
        get
        {
            lock (gate) return loadCount;
        }
    }

    public bool IsTestUnit(string unitId) => options.testUnitIds.Contains(unitId);

    internal void Record(AdLoadRecord record)
    {
        lock (gate)
        {
            loadCount++;
            loads.Enqueue(record);
            while (loads.Count > RecentLoadsKept) loads.Dequeue();
        }
    }

    internal void Answer(EmbeddedAd ad, Action<string?> answer)
    {
        string? error = null;
        lock (gate)
        {
            if (string.IsNullOrEmpty(ad.unitId)) error = "No ad unit id.";
            else if (failuresLeft > 0)
            {
                failuresLeft--;
                error = "No fill (forced failure).";
            }
            else if (random.NextDouble() >= options.fillRate) error = "No fill.";
        }
        var delay = TimeSpan.FromSeconds(Math.Max(0f, options.loadDelaySeconds));
        Task.Run(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
            Invoke(() => answer(error));
        });
    }

    internal bool DrawShowFailure()
    {
        lock (gate) return options.showFailureRate > 0 && random.NextDouble() < options.showFailureRate;
    }

    internal void RaiseOffThread(Action action) => Task.Run(() => Invoke(action));

    private void Invoke(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // A real SDK would crash the app here; the embedded one keeps it alive and says why.
            log?.Error($"Ad network callback failed: {e}");
        }
    }
}
