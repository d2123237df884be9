namespace Knockabout.Platform.UI;

/// <summary>Receives the pointer going down on its object (or a child that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    /// <summary>The pointer went down over this object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
