namespace Vokar.Engine.UI;

/// <summary>Told when the pointer comes over this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
