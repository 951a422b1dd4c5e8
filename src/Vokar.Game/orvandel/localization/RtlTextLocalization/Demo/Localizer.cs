using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Orvandel.RtlTextLocalization.Demo;

/// <summary>Switches to whatever local is typed into an input field (a developer's tool).</summary>
public class Localizer : Component
{
    public InputField? inputField;

    public void Localize()
    {
        if (inputField == null || LocalizationManager.Instance == null)
        {
            Log.Warning($"Localizer: {name} needs an input field and a LocalizationManager");
            return;
        }
        LocalizationManager.Instance.Switch(inputField.text);
    }
}
