namespace Quillmaren.Games.Vokar;

/// <summary>What the loading overlay needs of the banner ad: keep it off while the overlay covers the screen.</summary>
public interface IBannerAds
{
    void HideBanner();

    void ShowBanner();
}
