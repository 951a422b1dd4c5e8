namespace Vokar.Engine.UI;

/// <summary>Told when a press on this object (or a child without drag handling) has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
