namespace Vokar.Engine.UI;

/// <summary>Receives the release of a press that went down on this object.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnPointerUp(PointerEventData eventData);
}
