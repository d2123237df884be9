namespace Knockabout.Platform.UI;

/// <summary>Receives every pointer move of a drag that began on its object.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag of this object.</summary>
    void OnDrag(PointerEventData eventData);
}
