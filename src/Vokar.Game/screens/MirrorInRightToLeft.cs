using System.Numerics;
using Orvandel.Localization;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Mirrors the horizontal placement of its object's direct children (anchors, pivot, position) while the
/// language reads right to left, so rows that read in order (a card, a row of stats) flip as a whole.
/// </summary>
public class MirrorInRightToLeft : Component
{
    /// <summary>Whether the children are laid out mirrored now.</summary>
    public bool mirrored { get; private set; }

    protected override void Awake() => Apply(LocalizationManager.Instance?.IsRightToLeft() ?? false);

    protected override void OnEnable() => LocalizationManager.OnLocalizaionChanged += LocalizationManager_OnLocalizaionChanged;

    protected override void OnDisable() => LocalizationManager.OnLocalizaionChanged -= LocalizationManager_OnLocalizaionChanged;

    private void LocalizationManager_OnLocalizaionChanged(string local) => Apply(LocalizationManager.IsRightToLeft(local));

    /// <summary>Lays the children out mirrored or as built.</summary>
    public void Apply(bool rightToLeft)
    {
        if (rightToLeft == mirrored) return;
        mirrored = rightToLeft;
        foreach (var child in transform.children)
        {
            var min = child.anchorMin;
            var max = child.anchorMax;
            child.anchorMin = new Vector2(1 - max.X, min.Y);
            child.anchorMax = new Vector2(1 - min.X, max.Y);
            child.pivot = new Vector2(1 - child.pivot.X, child.pivot.Y);
            child.anchoredPosition = new Vector2(-child.anchoredPosition.X, child.anchoredPosition.Y);
        }
    }
}
