namespace Quillmaren.Games.Vokar;

/// <summary>
/// The settings screen's entrance and exits; the options on it (sound switches and volumes, language)
/// are library components that keep the choices themselves.
/// </summary>
public class SettingsManager : ScreenController
{
    /// <summary>Hides the screen, then loads the main menu.</summary>
    public void Close() => LeaveTo(Consts.Scene_Menu_Main);

    /// <summary>Hides the screen, then loads the about screen.</summary>
    public void About() => LeaveTo(Consts.Scene_About);
}
