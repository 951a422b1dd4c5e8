using Orvandel.Localization;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Where alert callers get their texts and icons: the game's shared text set, looked up with fallback to
/// the default language, and the shared no-connection icon.
/// </summary>
public static class AlertTexts
{
    /// <summary>The text of a key in the current language (else the default one); null when the set has none.</summary>
    public static string? Get(string key) => LocalizationManager.Instance?.GetText(key, true);

    /// <summary>The icon of the no-connection alerts; none until the shared data carries one.</summary>
    public static Sprite? NoConnectionIcon => null;

    /// <summary>Shows the alert of a topic: the four texts "alert_" + topic + "_title", "_subtitle", "_desc", "_action".</summary>
    public static void ShowTopic(AlertManager alertManager, string topic, Sprite? icon = null)
    {
        var prefix = "alert_" + topic;
        alertManager.Show(icon, Get(prefix + "_title"), Get(prefix + "_subtitle"), Get(prefix + "_desc"), Get(prefix + "_action"));
    }
}
