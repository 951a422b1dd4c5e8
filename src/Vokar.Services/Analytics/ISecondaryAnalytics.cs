namespace Vokar.Services.Analytics;

/// <summary>A second analytics SDK the game only starts.</summary>
public interface ISecondaryAnalytics
{
    bool isInitialized { get; }
    void Initialize();
}
