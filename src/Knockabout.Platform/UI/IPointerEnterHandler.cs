namespace Knockabout.Platform.UI;

/// <summary>Receives the pointer moving onto its object or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer moved onto this object.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
