using Vokar.Engine;
using Vokar.Services;

namespace Quillmaren.Games.Vokar;

/// <summary>Starts the second analytics SDK; the game sends it no events of its own.</summary>
public class AnalyticsInitializer : Component
{
    protected override void Start()
    {
        var sdk = ServiceHub.Current?.secondaryAnalytics;
        if (sdk == null) Log.Warning("AnalyticsInitializer: no second analytics SDK to start.");
        else sdk.Initialize();
    }
}
