using Vokar.Engine;

namespace Orvandel.Localization;

/// <summary>Knows the current language, persists it and announces every change.</summary>
public class LocalizationManager : Component
{
    /// <summary>The language used when none is stored, and every lookup's fallback.</summary>
    public const string DefaultLocal = "en";

    /// <summary>Preference key of the chosen language.</summary>
    public const string PreferenceKey = "PLAYERPREFS_LOCALIZAION_LOCAL";

    public delegate void LocalizaionChanged(string local);

    /// <summary>Raised after every switch, and once when the manager's scene starts.</summary>
    public static event LocalizaionChanged? OnLocalizaionChanged { add => onLocalizaionChanged.Add(value); remove => onLocalizaionChanged.Remove(value); }
    private static readonly RuntimeEvent<LocalizaionChanged> onLocalizaionChanged = new();

    public string defaultLocal = DefaultLocal;
    public LocalizedTextDataSet? defaultLocalizedTextDataSet;

    /// <summary>The live manager.</summary>
    public static LocalizationManager? Instance => instance.Value;

    private static readonly RuntimeSlot<LocalizationManager> instance = new();

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
        FollowReadingDirection(GetLocal());
    }

    protected override void Start()
    {
        if (Instance != this) return;
        onLocalizaionChanged.handlers?.Invoke(GetLocal());
    }

    protected override void OnDestroy()
    {
        AppInstance.Release(this, instance);
    }

    /// <summary>Stores and saves the language, then tells every subscriber.</summary>
    public void Switch(string local)
    {
        runtime.prefs.SetString(PreferenceKey, local);
        runtime.prefs.SaveSoon();
        FollowReadingDirection(local);
        onLocalizaionChanged.handlers?.Invoke(local);
    }

    // The keyboard's Tab order reads rows from the language's reading start.
    private void FollowReadingDirection(string local) =>
        Vokar.Engine.UI.KeyboardNavigation.For(runtime).rightToLeft = IsRightToLeft(local);

    /// <summary>The stored language, or the default one.</summary>
    public string GetLocal() => runtime.prefs.HasKey(PreferenceKey) ? runtime.prefs.GetString(PreferenceKey) : defaultLocal;

    /// <summary>A text of the manager's text set in the current language; null without a text set.</summary>
    public string? GetText(string key, bool fallbackToDefault) =>
        defaultLocalizedTextDataSet?.GetLocalizedText(key, fallbackToDefault, this);

    /// <summary>Whether the current language is written right to left.</summary>
    public bool IsRightToLeft() => IsRightToLeft(GetLocal());

    /// <summary>Whether a language is written right to left (Arabic, Persian, Urdu, Hebrew).</summary>
    public static bool IsRightToLeft(string? local) =>
        local != null && (local.StartsWith("ar", StringComparison.OrdinalIgnoreCase) || local.StartsWith("fa", StringComparison.OrdinalIgnoreCase) ||
                          local.StartsWith("ur", StringComparison.OrdinalIgnoreCase) || local.StartsWith("he", StringComparison.OrdinalIgnoreCase));
}
