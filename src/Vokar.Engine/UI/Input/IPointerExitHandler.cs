namespace Vokar.Engine.UI;

/// <summary>Told when the pointer leaves this object and its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called by the UI input dispatcher.</summary>
    void OnPointerExit(PointerEventData eventData);
}
