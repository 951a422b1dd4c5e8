using System.Collections;
using Orvandel.Transitions;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// How every screen and panel enters and leaves: through the scene's transition over half of
/// <see cref="SharedData.transitionDuration"/> each way when <see cref="SharedData.useTransitions"/> is set,
/// otherwise by switching its root object at once. Run these as routines of the screen's controller.
/// </summary>
public static class ScreenTransitions
{
    /// <summary>Half of the shared transition length (0.5 s without a shared data object).</summary>
    public static float HalfDuration => (SharedData.Instance?.transitionDuration ?? 1f) * 0.5f;

    /// <summary>Whether screens transition now: the shared setting, and a transition manager in the scene to do it.</summary>
    public static bool Enabled => SharedData.Instance is { useTransitions: true } && TransitionManager.Instance is { destroyed: false };

    /// <summary>When the screen's scene starts: uncovers onto <paramref name="uI"/> and waits until it is shown.</summary>
    public static IEnumerator Showing(GameObject uI, Color color)
    {
        if (!Enabled)
        {
            uI.SetActive(true);
            yield break;
        }
        var half = HalfDuration;
        var uncovering = TransitionManager.Instance!.TransitIn(uI, color, half);
        yield return new WaitForSeconds(half);
        // Routines resume before tweens advance: the tween may owe its last frame, which is due now.
        uncovering?.Complete();
    }

    /// <summary>Before the screen leaves: covers it (when transitions are on), then switches <paramref name="uI"/> off.</summary>
    public static IEnumerator Hiding(GameObject uI, Color color)
    {
        if (Enabled)
        {
            var half = HalfDuration;
            var covering = TransitionManager.Instance!.TransitOut(uI, color, half);
            yield return new WaitForSeconds(half);
            covering?.Complete();
        }
        uI.SetActive(false);
    }

    /// <summary>Hides the screen to the end, then loads <paramref name="sceneName"/> in place of the current scene.</summary>
    public static IEnumerator Leaving(GameObject uI, Color color, string sceneName)
    {
        yield return Hiding(uI, color);
        Runtime.Current!.scenes.Load(sceneName);
    }
}
