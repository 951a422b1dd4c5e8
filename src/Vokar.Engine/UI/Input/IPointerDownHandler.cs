namespace Vokar.Engine.UI;

/// <summary>Receives the press of the pointer on this object or a child without a handler of its own.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnPointerDown(PointerEventData eventData);
}
