using Vokar.Engine;

namespace Vokar.Services.Analytics;

/// <summary>The second analytics SDK on this machine: it only remembers that it was started.</summary>
public sealed class EmbeddedSecondaryAnalytics(Logger? log = null) : ISecondaryAnalytics
{
    public bool isInitialized { get; private set; }

    public void Initialize()
    {
        if (isInitialized) return;
        isInitialized = true;
        log?.Info("Secondary analytics initialized.");
    }
}
