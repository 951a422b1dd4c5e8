namespace Quillmaren.Games.Vokar;

/// <summary>The full-screen loading overlay: a bar of counted steps or an endless sliding bar.</summary>
public interface ILoadingOverlay
{
    /// <summary>Shows the counted face with <paramref name="steps"/> steps, none done.</summary>
    void ShowProgress(int steps);

    /// <summary>Shows the sliding face.</summary>
    void ShowLoop();

    /// <summary>Sets the steps done.</summary>
    void ReportProgress(int stepsDone);

    /// <summary>True while fewer steps are done than counted.</summary>
    bool IsLoading();

    /// <summary>Pauses or resumes the sliding bar.</summary>
    void PauseLoop(bool pause);

    /// <summary>Hides the overlay.</summary>
    void Hide();
}
