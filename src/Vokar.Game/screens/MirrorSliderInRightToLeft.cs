using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Makes a horizontal slider fill from the right, or an on/off switch turn on towards the left, while the
/// language reads right to left.
/// </summary>
public class MirrorSliderInRightToLeft : Component
{
    private Slider? slider;
    private Toggle? toggle;

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        toggle = GetComponent<Toggle>();
        Apply(LocalizationManager.Instance?.GetLocal() ?? LocalizationManager.DefaultLocal);
    }

    protected override void OnEnable() => LocalizationManager.OnLocalizaionChanged += Apply;

    protected override void OnDisable() => LocalizationManager.OnLocalizaionChanged -= Apply;

    private void Apply(string local)
    {
        if (toggle != null) toggle.reversed = LocalizationManager.IsRightToLeft(local);
        if (slider == null) return;
        slider.direction = LocalizationManager.IsRightToLeft(local) ? SliderDirection.RightToLeft : SliderDirection.LeftToRight;
        slider.UpdateVisuals();
    }
}
