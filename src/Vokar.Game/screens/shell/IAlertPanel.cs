using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The modal alert a screen controller raises: already-localized texts, one action button and a close
/// button, each reported once to the listener given with <see cref="Show"/>.
/// </summary>
public interface IAlertPanel
{
    /// <summary>Shows the panel; exactly one of <paramref name="onAction"/> or <paramref name="onClose"/> runs, after the panel hides.</summary>
    void Show(Sprite? icon, string title, string subtitle, string desc, string action, Action? onAction, Action? onClose);

    /// <summary>Whether the panel is on screen.</summary>
    bool IsShown();
}
