namespace Quillmaren.Games.Vokar;

/// <summary>The about screen: its entrance and exit and the two outbound links, each logged before it opens.</summary>
public class AboutManager : ScreenController
{
    /// <summary>Hides the screen, then loads the settings screen.</summary>
    public void Close() => LeaveTo(Consts.Scene_Settings);

    /// <summary>Opens the maker's page of more games.</summary>
    public void OpenMoreGames() => Open("more_games", Consts.URL_More_Games);

    /// <summary>Opens the maker's web site.</summary>
    public void OpenWebSite() => Open("quillmaren_site", Consts.URL_Quillmaren);

    private void Open(string type, string url)
    {
        Analytics.LogMonetization(type);
        runtime.platform.OpenUrl(url);
    }
}
