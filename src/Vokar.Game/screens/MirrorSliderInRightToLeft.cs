using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>Makes a horizontal slider fill from the right while the language reads right to left.</summary>
public class MirrorSliderInRightToLeft : Component
{
    private Slider? slider;

    protected override void Awake()
    {
        slider = GetComponent<Slider>();
        Apply(LocalizationManager.Instance?.GetLocal() ?? LocalizationManager.DefaultLocal);
    }

    protected override void OnEnable() => LocalizationManager.OnLocalizaionChanged += Apply;

    protected override void OnDisable() => LocalizationManager.OnLocalizaionChanged -= Apply;

    private void Apply(string local)
    {
        if (slider == null) return;
        slider.direction = LocalizationManager.IsRightToLeft(local) ? SliderDirection.RightToLeft : SliderDirection.LeftToRight;
        slider.UpdateVisuals();
    }
}
