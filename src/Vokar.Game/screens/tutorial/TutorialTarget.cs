using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// An invisible patch over an element that the tutorial may let through: it takes taps only while activated,
/// so the element under the darkening layer can be used during its step.
/// </summary>
public class TutorialTarget : Component
{
    public Image? target;

    protected override void Awake()
    {
        target ??= GetComponent<Image>();
        if (target == null) return;
        target.color = new Color(1, 1, 1, 0);
        target.raycastTarget = false;
    }

    /// <summary>Whether the patch catches taps.</summary>
    public void Activate(bool active)
    {
        if (target != null) target.raycastTarget = active;
    }
}
