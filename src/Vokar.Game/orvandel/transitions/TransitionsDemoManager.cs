/*
 * Picks one random panel to show in Awake, then Start stores the transition mode as on and plays
 * the first swap. Each RandomTransition call advances the texture, picks a different panel and
 * leaves the covering and switching to the manager.
 */
using Orvandel.Transitions;
using Vokar.Engine;

/// <summary>A demo scene's controller: swaps random panels through the transition, one pattern texture after another.</summary>
public class TransitionsDemoManager : Component
{
    public float duration = 1f;
    public GameObject[] panels = Array.Empty<GameObject>();
    public Texture2D[] transitionTextures = Array.Empty<Texture2D>();
    public int currentIn = -1;
    public int currentTex = -1;

    protected override void Awake()
    {
        if (panels.Length == 0) return;
        currentIn = PickOther(currentIn);
        for (var i = 0; i < panels.Length; i++) panels[i]?.SetActive(i == currentIn);
    }

    protected override void Start()
    {
        TransitionManager.SetTransitionMode(true);
        RandomTransition();
    }

    /// <summary>Swaps the shown panel for another random one with the next pattern texture.</summary>
    public void RandomTransition()
    {
        var manager = TransitionManager.Instance;
        if (panels.Length < 2 || manager == null)
        {
            runtime.log.Warning("TransitionsDemoManager -> Needs a transition manager and at least two panels.");
            return;
        }
        Texture2D? texture = null;
        if (transitionTextures.Length > 0)
        {
            // From -1 the first call gives index 0; three textures then run 0, 1, 2, 0.
            currentTex = (currentTex + 1) % transitionTextures.Length;
            texture = transitionTextures[currentTex];
        }
        var next = PickOther(currentIn);
        var from = currentIn >= 0 ? panels[currentIn] : null;
        // Set before the swap has played, so the next call starts from the incoming panel.
        currentIn = next;
        manager.Transit(from, panels[next], Color.Black, Color.Black, duration, texture, texture);
    }

    private int PickOther(int current)
    {
        if (panels.Length < 2) return 0;
        int pick;
        // Draws again until the pick differs, which needs the two panels checked above; a current
        // of -1 accepts the first draw.
        do pick = runtime.random.Next(panels.Length);
        while (pick == current);
        return pick;
    }
}
