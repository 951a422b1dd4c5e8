/*
 * Copies each changed value of an input field to a separate label, through a listener that lives
 * from Awake to OnDestroy.
 */
using Vokar.Engine;
using Vokar.Engine.UI;
using Text = Vokar.Engine.UI.Text;

namespace Orvandel.RtlTextLocalization;

/// <summary>Mirrors what the player types into the input field on its object onto a right-to-left label.</summary>
public class RtlInputField : Component
{
    public Text? rtlText;
    protected InputField? mInputField;

    protected override void Awake()
    {
        mInputField = GetComponent<InputField>();
        if (mInputField == null)
        {
            // mInputField stays null here, so OnDestroy has no listener to remove.
            Log.Warning($"RtlInputField: {name} has no input field to follow");
            return;
        }
        mInputField.onValueChanged.AddListener(InputField_OnValueChanged);
    }

    protected override void OnDestroy() => mInputField?.onValueChanged.RemoveListener(InputField_OnValueChanged);

    private void InputField_OnValueChanged(string value)
    {
        // The label is optional, and a null value clears it instead of being passed on.
        if (rtlText != null) rtlText.text = value ?? "";
    }
}
