namespace Vokar.Engine.UI;

/// <summary>Told when keyboard input stops going to this object.</summary>
public interface IDeselectHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnDeselect();
}
