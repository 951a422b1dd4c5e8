namespace Vokar.Services.Ads;

/// <summary>How the embedded ad network behaves: load time, how often a request is filled, forced failures.</summary>
public sealed class AdNetworkOptions
{
    /// <summary>Seconds between a load request and its answer.</summary>
    public float loadDelaySeconds = 1f;

    /// <summary>Share of load requests that get an ad, 0..1.</summary>
    public float fillRate = 1f;

    /// <summary>The first this many load requests fail whatever the fill rate.</summary>
    public int failFirstLoads;

    /// <summary>Share of shows of a loaded rewarded ad that fail, 0..1.</summary>
    public float showFailureRate;

    /// <summary>Unit ids that are the network's test units: ads shown for them are labelled as test ads.</summary>
    public HashSet<string> testUnitIds = new(StringComparer.Ordinal);

    /// <summary>Seed of the fill decisions; null = from the clock.</summary>
    public int? seed;

    public float deviceScale = 1f;
    public float screenWidth = 1080f;
    public float safeAreaWidth = 1080f;
}
