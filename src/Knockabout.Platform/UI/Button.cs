namespace Knockabout.Platform.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it while interactable, or submitted with the focus on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Raises <see cref="OnClick"/> when interactable.</summary>
    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Raises <see cref="OnClick"/> when interactable, as a click would.</summary>
    public override void OnSubmit() => Press();

    private void Press()
    {
        if (IsInteractable())
        {
            EngineOrNull?.Ui.NotifyButtonClicked(this);
            OnClick.Invoke();
        }
    }
}
