using Vokar.Engine;

namespace Orvandel.Localization;

/// <summary>
/// Shared behaviour of the components that swap their target's content per language: subscribe while
/// enabled, refresh once when the scene starts with the stored language, and look a language up with the
/// fallback to the default language and the kind's log messages.
/// </summary>
public abstract class LocalizedBehaviour<TContent> : Component where TContent : class
{
    public bool fallbackToDefault = true;

    /// <summary>The kind's name in log lines ("Text", "Image", ...).</summary>
    protected abstract string kind { get; }

    /// <summary>The word for the missing content in log lines ("text", "sprite", ...).</summary>
    protected abstract string contentWord { get; }

    /// <summary>The content for a language, or null when this component has none.</summary>
    protected abstract TContent? Find(string local);

    /// <summary>Puts the content on the target.</summary>
    protected abstract void Apply(TContent content);

    protected override void OnEnable() => LocalizationManager.OnLocalizaionChanged += Refresh;

    protected override void OnDisable() => LocalizationManager.OnLocalizaionChanged -= Refresh;

    protected override void Start() => Refresh(runtime.prefs.GetString(LocalizationManager.PreferenceKey, ""));

    /// <summary>Shows the content of a language, falling back to the default language as configured.</summary>
    public void Refresh(string local)
    {
        var content = Find(local);
        if (content != null)
        {
            Apply(content);
            return;
        }
        Log.Error(string.Format("Localized {0}: {1} -> Missing {2} for local: {3}", kind, name, contentWord, local));
        if (!fallbackToDefault) return;
        var defaultLocal = LocalizationManager.Instance?.defaultLocal ?? LocalizationManager.DefaultLocal;
        Log.Info(string.Format("Localized {0}: {1}  -> Fallback to default local: {2}", kind, name, defaultLocal));
        content = Find(defaultLocal);
        if (content != null) Apply(content);
        else Log.Error(string.Format("Localized {0}: {1} -> Missing {2} for local: {3}", kind, name, contentWord, defaultLocal));
    }

    /// <summary>The first pair whose language equals <paramref name="local"/> ignoring case.</summary>
    protected static TPair? FirstFor<TPair>(IEnumerable<TPair>? pairs, Func<TPair, string> key, string local) where TPair : class
    {
        if (pairs == null) return null;
        foreach (var p in pairs)
        {
            if (p != null && string.Equals(key(p), local, StringComparison.OrdinalIgnoreCase)) return p;
        }
        return null;
    }
}
