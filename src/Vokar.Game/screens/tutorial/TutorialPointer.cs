using System.Numerics;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>The tutorial's pointing hand: hidden until it is sent to a target.</summary>
public class TutorialPointer : Component
{
    public RectTransform? rectTransPointer;

    /// <summary>
    /// Optional holder of an arrow drawn above the pointer, pointing down, centred on the pointer. It is turned
    /// half round (arrow below, pointing up) when the target is in the upper part of <see cref="rectTransArea"/>,
    /// so the arrow never leaves the screen.
    /// </summary>
    public RectTransform? rectTransArrow;

    /// <summary>The area the pointer moves in (the overlay); needed only to place the arrow.</summary>
    public RectTransform? rectTransArea;

    /// <summary>When set, the pointer is sized to ring its target: the target's shorter side plus a margin, within these bounds.</summary>
    public Vector2? ringSizeRange;

    /// <summary>Whether the arrow is below the pointer now.</summary>
    public bool arrowBelow { get; private set; }

    protected override void Awake() => Hide();

    /// <summary>Moves the pointer onto the middle of the target and shows it.</summary>
    public void PointAt(RectTransform rectTransTarget)
    {
        if (rectTransPointer == null) return;
        // The middle of what the player sees, whatever the target's pivot.
        var bounds = rectTransTarget.worldBounds;
        var centre = new Vector2(bounds.x + bounds.width * 0.5f, bounds.y + bounds.height * 0.5f);
        rectTransPointer.position = centre;
        if (ringSizeRange is { } range)
        {
            var side = Math.Clamp(MathF.Min(bounds.width, bounds.height) + 48f, range.X, range.Y);
            if (rectTransArea != null)
            {
                // Near an edge the ring shrinks rather than leave the screen (with room for its pulse).
                var area = rectTransArea.worldBounds;
                var room = MathF.Min(MathF.Min(centre.X - area.x, area.x + area.width - centre.X), MathF.Min(centre.Y - area.y, area.y + area.height - centre.Y));
                side = MathF.Max(MathF.Min(side, 2f * room / 1.15f), 0f);
            }
            rectTransPointer.sizeDelta = new Vector2(side, side);
        }
        PlaceArrow(centre);
        rectTransPointer.gameObject.SetActive(true);
    }

    public void Hide() => rectTransPointer?.gameObject.SetActive(false);

    private void PlaceArrow(Vector2 centre)
    {
        if (rectTransArrow == null || rectTransArea == null) return;
        var area = rectTransArea.worldBounds;
        var below = centre.Y > area.y + area.height * 0.6f;
        arrowBelow = below;
        rectTransArrow.localEulerAngles = new Vector3(0, 0, below ? 180f : 0f);
    }
}
