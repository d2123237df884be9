namespace Knockabout.Platform.UI;

/// <summary>Receives the release that ends a drag of its object.</summary>
public interface IEndDragHandler
{
    /// <summary>A drag of this object ended.</summary>
    void OnEndDrag(PointerEventData eventData);
}
