namespace Knockabout.Platform.UI;

/// <summary>Receives the start of a drag: a press on its object moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    /// <summary>A drag of this object began.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
