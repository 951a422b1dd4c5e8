namespace Vokar.Engine.UI;

/// <summary>Told when a drag that began on this object is released.</summary>
public interface IEndDragHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnEndDrag(PointerEventData eventData);
}
