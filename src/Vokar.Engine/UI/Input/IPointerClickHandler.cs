namespace Vokar.Engine.UI;

/// <summary>Receives a click: press and release on this object without a drag in between.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnPointerClick(PointerEventData eventData);
}
