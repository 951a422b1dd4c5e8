namespace Vokar.Services.Ads;

/// <summary>A banner view: load, then show or hide; destroy when done.</summary>
public interface IBannerView
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
