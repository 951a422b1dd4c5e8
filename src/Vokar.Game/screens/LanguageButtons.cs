using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>A row of language buttons: a press switches the game's language at once; the current one is lit.</summary>
public class LanguageButtons : Component
{
    /// <summary>Language key of each button, in order.</summary>
    public List<KeyValuePair<Button, string>> buttons = new();

    public Color colorCurrent = Color.Hex("#FFC83D");
    public Color colorOther = Color.Hex("#2A2F6B");
    public Color textCurrent = Color.Hex("#1B1F4B");
    public Color textOther = Color.White;

    protected override void Awake()
    {
        foreach (var (button, local) in buttons) button.onClick.AddListener(() => Switch(local));
        Light(LocalizationManager.Instance?.GetLocal() ?? LocalizationManager.DefaultLocal);
    }

    protected override void OnEnable() => LocalizationManager.OnLocalizaionChanged += Light;

    protected override void OnDisable() => LocalizationManager.OnLocalizaionChanged -= Light;

    /// <summary>Switches the game to a language (nothing when it is the current one).</summary>
    public void Switch(string local)
    {
        var manager = LocalizationManager.Instance;
        if (manager == null || string.Equals(manager.GetLocal(), local, StringComparison.OrdinalIgnoreCase)) return;
        manager.Switch(local);
    }

    private void Light(string local)
    {
        foreach (var (button, key) in buttons)
        {
            var current = string.Equals(key, local, StringComparison.OrdinalIgnoreCase);
            if (button.targetGraphic != null) button.targetGraphic.color = current ? colorCurrent : colorOther;
            var label = button.gameObject.GetComponentInChildren<Text>();
            if (label != null) label.color = current ? textCurrent : textOther;
        }
    }
}
