using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>The scene-persistent object with what every screen shares: transitions, colours, alphabets, dummy players.</summary>
public class SharedData : Component
{
    public bool useTransitions;
    public float transitionDuration = 1f;
    public Color colorBase = Color.Hex("#2A2F6B");
    public Color colorSelected = Color.Hex("#FFC83D");
    public Color colorHighlight = Color.Hex("#CFFB66");
    public Alphabet[] alphabets = Array.Empty<Alphabet>();
    public DummyPlayer[] dummyPlayers = Array.Empty<DummyPlayer>();

    /// <summary>The one live shared object.</summary>
    public static SharedData? Instance => instance;

    private static SharedData? instance;

    protected override void Awake()
    {
        if (!AppInstance.Claim(this, ref instance)) return;
    }

    protected override void OnDestroy()
    {
        AppInstance.Release(this, ref instance);
    }
}
