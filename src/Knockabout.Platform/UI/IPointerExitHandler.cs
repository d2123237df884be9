namespace Knockabout.Platform.UI;

/// <summary>Receives the pointer leaving its object and all of its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left this object.</summary>
    void OnPointerExit(PointerEventData eventData);
}
