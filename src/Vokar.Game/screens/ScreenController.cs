using System.Collections;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Base of a screen controller that follows the screen convention: its root <see cref="uI"/> is shown with the
/// transition when the scene starts and hidden before the screen leaves for another scene.
/// </summary>
public abstract class ScreenController : Component
{
    /// <summary>The screen's root object.</summary>
    public GameObject? uI;

    /// <summary>The colour of the screen's transition cover.</summary>
    public Color color = Color.Hex("#1B1F4B");

    /// <summary>True from the first <see cref="LeaveTo"/> on; later requests are ignored.</summary>
    public bool isLeaving { get; private set; }

    /// <summary>Shows the screen when its scene starts; override and call the base to add start-up work.</summary>
    protected override void Start() => StartRoutine(Showing());

    /// <summary>Shows the root through the transition and waits until it is shown.</summary>
    protected IEnumerator Showing() => uI != null ? ScreenTransitions.Showing(uI, color) : Nothing();

    /// <summary>Hides the root through the transition and switches it off.</summary>
    protected IEnumerator Hiding() => uI != null ? ScreenTransitions.Hiding(uI, color) : Nothing();

    /// <summary>Hides the screen, then loads another scene by name; a second request while leaving does nothing.</summary>
    public Routine? LeaveTo(string sceneName)
    {
        if (isLeaving) return null;
        isLeaving = true;
        return StartRoutine(Leaving(sceneName));
    }

    private IEnumerator Leaving(string sceneName)
    {
        yield return Hiding();
        runtime.scenes.Load(sceneName);
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
