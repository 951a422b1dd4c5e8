using System.Numerics;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Tweening;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// What the wheel shows: coloured wedges, a letter on each and pegs between them. Section s is drawn
/// centred s sections clockwise from the top, so at rest angle s × section angle it sits under the pointer.
/// </summary>
public class WheelFace : Component
{
    /// <summary>Radial-fill discs, one per possible section.</summary>
    public Image[] wedges = Array.Empty<Image>();

    /// <summary>The section letters, one per possible section.</summary>
    public Text[] labels = Array.Empty<Text>();

    /// <summary>The pegs on the rim, one per possible section boundary.</summary>
    public RectTransform[] pegs = Array.Empty<RectTransform>();

    public Color[] palette = Array.Empty<Color>();

    /// <summary>Distance of the letters from the centre, as a fraction of the face's radius.</summary>
    public float labelRadius = 0.7f;

    /// <summary>Distance of the pegs from the centre, as a fraction of the face's radius.</summary>
    public float pegRadius = 0.94f;

    /// <summary>Letters of right-to-left alphabets are drawn this much larger (their glyphs sit smaller on the body).</summary>
    public float rightToLeftLetterScale = 1.3f;

    private float baseFontSize = -1f;

    /// <summary>Sections drawn now.</summary>
    public int sections { get; private set; }

    /// <summary>Lays out the given number of sections and writes the alphabet's first letters on them.</summary>
    public void Show(Alphabet alphabet, int count)
    {
        Layout(count);
        var rightToLeft = LocalizationManager.IsRightToLeft(alphabet.name);
        for (var s = 0; s < labels.Length; s++)
        {
            var label = labels[s];
            if (baseFontSize < 0f) baseFontSize = label.fontSize;
            label.text = s < alphabet.letters.Length ? string.Format("{0}", alphabet.letters[s]) : "";
            label.isRightToLeftText = rightToLeft;
            label.fontSize = rightToLeft ? baseFontSize * rightToLeftLetterScale : baseFontSize;
        }
    }

    /// <summary>Places wedges, letters and pegs for a wheel of <paramref name="count"/> sections; the rest are hidden.</summary>
    public void Layout(int count)
    {
        count = Math.Clamp(count, 1, Math.Max(1, wedges.Length));
        sections = count;
        var a = 360 / count;
        var radius = MathF.Min(transform.rect.width, transform.rect.height) * 0.5f;
        for (var s = 0; s < wedges.Length; s++)
        {
            var on = s < count;
            wedges[s].gameObject.SetActive(on);
            if (!on) continue;
            wedges[s].fillAmount = a / 360f;
            wedges[s].transform.localEulerAngles = new Vector3(0f, 0f, a / 2f - s * a);
            if (palette.Length > 0) wedges[s].color = palette[s % palette.Length];
        }
        for (var s = 0; s < labels.Length; s++)
        {
            var t = labels[s].transform;
            labels[s].gameObject.SetActive(s < count);
            var angle = 90f - s * a;
            t.anchoredPosition = Direction(angle) * radius * labelRadius;
            t.localEulerAngles = new Vector3(0f, 0f, angle - 90f);
            t.localScale = Vector3.One;
        }
        for (var s = 0; s < pegs.Length; s++)
        {
            pegs[s].gameObject.SetActive(s < count);
            pegs[s].anchoredPosition = Direction(90f - s * a + a / 2f) * radius * pegRadius;
        }
    }

    /// <summary>The centre of a section's letter in the face's own space (rest orientation).</summary>
    public Vector2 SectionCentre(int section) => labels[section].transform.anchoredPosition;

    /// <summary>Makes the winning letter jump so the eye finds it.</summary>
    public void Highlight(int section)
    {
        if (section < 0 || section >= labels.Length) return;
        var t = labels[section].transform;
        t.KillTweens();
        t.localScale = Vector3.One;
        t.TweenPunchScale(new Vector3(0.45f, 0.45f, 0f), 0.5f, 4, 0.6f);
    }

    private static Vector2 Direction(float degrees)
    {
        var r = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
