namespace Knockabout.Platform.UI;

/// <summary>Receives a click: a press that went down and was released over its object.</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}
