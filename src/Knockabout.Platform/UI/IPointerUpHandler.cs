namespace Knockabout.Platform.UI;

/// <summary>Receives the release of a press that went down on its object, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    /// <summary>The press that went down on this object was released.</summary>
    void OnPointerUp(PointerEventData eventData);
}
