namespace Vokar.Engine.UI;

/// <summary>Receives each pointer move of a drag that began on this object.</summary>
public interface IDragHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnDrag(PointerEventData eventData);
}
