using System.Collections;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>The screen transition a full-screen overlay enters and leaves with.</summary>
public interface IOverlayTransition
{
    /// <summary>Covers the screen with <paramref name="color"/> and reveals <paramref name="target"/> (already active) over <paramref name="duration"/>.</summary>
    IEnumerator TransitionIn(GameObject target, Color color, float duration);

    /// <summary>Hides <paramref name="target"/> behind <paramref name="color"/> over <paramref name="duration"/>; the caller switches it off after.</summary>
    IEnumerator TransitionOut(GameObject target, Color color, float duration);
}
