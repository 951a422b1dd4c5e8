using Orvandel.Flags;
using Orvandel.Localization;
using Orvandel.Transitions;
using Orvandel.Utilities;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The scene-persistent object with what every screen shares: transitions, flags, texts, colours, alphabets, dummy players.</summary>
public class SharedData : Component
{
    public bool useTransitions;
    public float transitionDuration = 1f;
    public FlagDataBase? flagDataBase;
    public LocalizedTextDataSet? localizedTexts;
    public Color colorBase = Color.Hex("#2A2F6B");
    public Color colorSelected = Color.Hex("#FFC83D");
    public Color colorHighlight = Color.Hex("#CFFB66");
    public Sprite? alertIconNoConnection;
    public Alphabet[] alphabets = Array.Empty<Alphabet>();
    public DummyPlayer[] dummyPlayers = Array.Empty<DummyPlayer>();

    /// <summary>Flag emoji to flag name (country code); built when the object starts.</summary>
    public Dictionary<string, string> emojiToShortCodes = new();

    /// <summary>The one live shared object.</summary>
    public static SharedData? Instance => instance.Value;

    private static readonly RuntimeSlot<SharedData> instance = new();

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, instance)) return;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        BuildEmojiMap();
        TransitionManager.SetTransitionMode(useTransitions);
    }

    protected override void OnDestroy()
    {
        AppInstance.Release(this, instance);
    }

    /// <summary>The flag picture of a flag emoji: "GO" for none, the fallback flag for an emoji without a flag.</summary>
    public Sprite? GetFlagWithEmoji(string? emoji)
    {
        if (flagDataBase == null) return null;
        if (string.IsNullOrEmpty(emoji)) return flagDataBase.GetFlag("GO");
        return flagDataBase.GetFlag(emojiToShortCodes.TryGetValue(emoji, out var code) ? code : null);
    }

    /// <summary>The alphabet of a language key ("EN", "ar"), or null.</summary>
    public Alphabet? GetAlphabet(string language) => alphabets.FirstOrDefault(a => a != null && a.Matches(language));

    private void BuildEmojiMap()
    {
        var flags = flagDataBase?.flags ?? new List<Sprite>();
        emojiToShortCodes = new Dictionary<string, string>(flags.Count);
        foreach (var flag in flags)
        {
            if (flag == null || string.IsNullOrEmpty(flag.name)) continue;
            if (!emojiToShortCodes.TryAdd(Utils.GetFlagEmoji(flag.name.ToUpperInvariant()), flag.name))
                runtime.log.Warning($"SharedData -> Flag {flag.name} is listed twice; the first one is kept.");
        }
    }
}
