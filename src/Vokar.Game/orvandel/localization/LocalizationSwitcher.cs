using Vokar.Engine;

namespace Orvandel.Localization;

/// <summary>Switches the language to a fixed local, for buttons.</summary>
public class LocalizationSwitcher : Component
{
    /// <summary>Switches the live manager to <paramref name="local"/>.</summary>
    public void Switch(string local)
    {
        var manager = LocalizationManager.Instance;
        if (manager == null)
        {
            Log.Warning($"LocalizationSwitcher: {name} cannot switch to '{local}', no LocalizationManager is loaded");
            return;
        }
        manager.Switch(local);
    }
}
