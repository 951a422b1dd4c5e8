/*
 * Writes a left or right arrow into the first label found under this object, on waking and again
 * at language changes while enabled.
 */
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>Points a back button's arrow towards the start of the reading direction.</summary>
public class BackArrowDirection : Component
{
    private Text? label;

    protected override void Awake()
    {
        label = gameObject.GetComponentInChildren<Text>();
        // The event only reports later changes, so the current language is read here, or the
        // default when no manager exists.
        Apply(LocalizationManager.Instance?.GetLocal() ?? LocalizationManager.DefaultLocal);
    }

    protected override void OnEnable() => LocalizationManager.OnLocalizaionChanged += Apply;

    protected override void OnDisable() => LocalizationManager.OnLocalizaionChanged -= Apply;

    private void Apply(string local)
    {
        if (label != null) label.text = LocalizationManager.IsRightToLeft(local) ? "→" : "←";
    }
}
