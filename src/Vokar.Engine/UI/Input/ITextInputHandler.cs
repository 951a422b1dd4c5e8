namespace Vokar.Engine.UI;

/// <summary>Receives the frame's typed text and keys while this object is selected.</summary>
public interface ITextInputHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnTextInput(InputState input);
}
