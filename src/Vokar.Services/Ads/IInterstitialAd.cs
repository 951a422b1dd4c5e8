namespace Vokar.Services.Ads;

/// <summary>A full-screen ad shown once per load.</summary>
public interface IInterstitialAd
{
    event Action<string>? FailedToLoad;
    event Action? Closed;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}
