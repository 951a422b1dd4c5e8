using System.Reflection;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>Shows "Version {0}" in the current language with the game's assembly version.</summary>
public class VersionLabel : Component
{
    private Text? label;

    /// <summary>The game's version as players see it (major.minor.build).</summary>
    public static string Version => typeof(VersionLabel).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    protected override void Awake()
    {
        label = GetComponent<Text>();
        Refresh("");
    }

    protected override void OnEnable() => LocalizationManager.OnLocalizaionChanged += Refresh;

    protected override void OnDisable() => LocalizationManager.OnLocalizaionChanged -= Refresh;

    private void Refresh(string local)
    {
        if (label != null) label.text = string.Format(GameTexts.Get("about_version"), Version);
    }
}
