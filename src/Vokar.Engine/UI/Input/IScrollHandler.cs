namespace Vokar.Engine.UI;

/// <summary>Receives the mouse wheel over this object or a child without a scroll handler.</summary>
public interface IScrollHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnScroll(PointerEventData eventData);
}
