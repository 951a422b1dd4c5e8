namespace Vokar.Engine.UI;

/// <summary>Told when this object becomes the one keyboard input goes to.</summary>
public interface ISelectHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnSelect();
}
