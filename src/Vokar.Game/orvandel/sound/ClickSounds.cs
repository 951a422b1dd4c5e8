using Vokar.Engine;
using Vokar.Engine.UI;

namespace Orvandel.SoundManagment;

/// <summary>
/// Gives every button, switch, tab and drop-down of every screen the "click" sound when the player clicks it.
/// Lives on the sound manager's object, so screens need no wiring of their own. A screen that also plays
/// "click" from the button itself is heard once: the effect restarts on the same frame.
/// </summary>
public class ClickSounds : Component
{
    /// <summary>The effect a control plays unless it says otherwise.</summary>
    public const string DefaultSound = "click";

    public SFXHandler? sFXHandler;

    private UIInputSystem? input;
    private bool heldBack;

    protected override void OnEnable()
    {
        input = UIInputSystem.For(runtime);
        input.clicked += UIInput_OnClicked;
    }

    protected override void OnDisable()
    {
        if (input != null) input.clicked -= UIInput_OnClicked;
        input = null;
    }

    private void UIInput_OnClicked(GameObject control)
    {
        if (sFXHandler == null) return;
        // A text field takes the click as focus for typing, not as a press.
        if (control.GetComponent<Selectable>() is not (Button or Toggle or Dropdown)) return;
        var manager = GetComponent<SoundManager>();
        if (manager == null || manager.sfxState) sFXHandler.Play(DefaultSound);
        // Effects are off: this may be the switch that turns them on, which is heard once it has acted.
        else heldBack = true;
    }

    protected override void LateUpdate()
    {
        if (!heldBack) return;
        heldBack = false;
        if (sFXHandler != null && GetComponent<SoundManager>() is { sfxState: true }) sFXHandler.Play(DefaultSound);
    }
}
