using Vokar.Engine;
using Vokar.Engine.UI;

namespace Orvandel.SoundManagment;

/// <summary>
/// A volume slider that persists its value: read before listening (so it does not echo), "off" marker at
/// zero, every change announced and saved at once.
/// </summary>
public abstract class VolumeManager : Component
{
    protected Slider? volumeSlider;

    protected abstract string preferenceKey { get; }
    protected abstract GameObject? offMarker { get; }
    protected abstract void Announce(float volume);

    protected override void Awake()
    {
        volumeSlider = GetComponent<Slider>();
        var stored = runtime.prefs.GetFloat(preferenceKey, 1f);
        if (volumeSlider != null) volumeSlider.value = stored;
        offMarker?.SetActive(stored <= 0f);
        volumeSlider?.onValueChanged.AddListener(ValueChanged);
    }

    protected override void OnDestroy() => volumeSlider?.onValueChanged.RemoveListener(ValueChanged);

    private void ValueChanged(float v)
    {
        offMarker?.SetActive(v <= 0f);
        Announce(v);
        runtime.prefs.SetFloat(preferenceKey, v);
        runtime.prefs.SaveSoon();
    }
}
