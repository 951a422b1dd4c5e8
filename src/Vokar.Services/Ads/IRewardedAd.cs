namespace Vokar.Services.Ads;

/// <summary>A video that pays a reward when watched to the end.</summary>
public interface IRewardedAd
{
    event Action<string>? FailedToLoad;
    event Action? UserEarnedReward;
    event Action? Closed;
    event Action<string>? FailedToShow;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}
