using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>The tutorial's pointing hand: hidden until it is sent to a target.</summary>
public class TutorialPointer : Component
{
    public RectTransform? rectTransPointer;

    protected override void Awake() => Hide();

    /// <summary>Moves the pointer onto the target's position and shows it.</summary>
    public void PointAt(RectTransform rectTransTarget)
    {
        if (rectTransPointer == null) return;
        rectTransPointer.position = rectTransTarget.position;
        rectTransPointer.gameObject.SetActive(true);
    }

    public void Hide() => rectTransPointer?.gameObject.SetActive(false);
}
