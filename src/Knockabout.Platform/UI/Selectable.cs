using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// The base of controls the pointer operates (<see cref="Button"/>, <see cref="Slider"/>): an
/// interactable flag combined with the canvas groups above, and the state tint of a target
/// graphic (normal, highlighted, pressed, disabled). It needs a graphic that takes touches on
/// its object or below. Keyboard and gamepad reach it through the <see cref="FocusNavigator"/>:
/// while it holds the visible focus it shows as highlighted, <see cref="OnNavigate"/> may use a
/// direction itself, and <see cref="OnSubmit"/> presses it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [TemplateField] private bool _interactable = true;
    [TemplateField] private Graphic? _targetGraphic;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _registered;

    /// <summary>Whether the control can be used (see also <see cref="IsInteractable"/>).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                RefreshState(false);
            }
        }
    }

    /// <summary>The graphic tinted by the state; the graphic on the same object when left unset.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>How the state shows (a colour tint by default).</summary>
    [field: TemplateField]
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    /// <summary>The tints per state.</summary>
    [field: TemplateField]
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Whether keyboard and gamepad navigation may focus the control (true unless turned off).</summary>
    [field: TemplateField]
    public bool Navigable { get; set; } = true;

    /// <summary>True while the control holds the navigation focus (shown or not).</summary>
    public bool IsFocused => EngineOrNull?.Ui.Navigation.Focused == this;

    /// <summary>The current state.</summary>
    public SelectionState State { get; private set; }

    /// <summary>The rectangle of the control.</summary>
    public RectTransform RectTransform => UiUtility.RequireRect(this);

    /// <summary>Whether the pointer is over the control.</summary>
    protected bool IsPointerInside => _pointerInside;

    /// <summary>Whether a press on the control is held.</summary>
    protected bool IsPointerDown => _pointerDown;

    /// <summary>Interactable, enabled and active, and no canvas group above forbids interaction.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    /// <inheritdoc />
    protected internal override void OnCreate() => UiUtility.RequireRect(this);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Engine.Ui.Register(this);
        _registered = true;
        RefreshState(true);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_registered)
        {
            Engine.Ui.Unregister(this);
            _registered = false;
        }
        _pointerInside = false;
        _pointerDown = false;
        State = SelectionState.Normal;
        ApplyTint(true);
    }

    /// <summary>Shows the pressed state.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _pointerDown = true;
        }
        RefreshState(false);
    }

    /// <summary>Leaves the pressed state.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        RefreshState(false);
    }

    /// <summary>Shows the highlighted state.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState(false);
    }

    /// <summary>Leaves the highlighted state.</summary>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState(false);
    }

    /// <summary>
    /// A navigation direction while the control has the focus: true when the control used it
    /// (a slider steps its value), so the focus stays; false (the default) moves the focus on.
    /// </summary>
    public virtual bool OnNavigate(NavigationDirection direction) => false;

    /// <summary>Enter, Space or the gamepad's confirm button while the control has the focus; nothing by default.</summary>
    public virtual void OnSubmit()
    {
    }

    // Called by the UI system every frame too, so a canvas group turning interaction off shows at once.
    internal void RefreshState(bool instant)
    {
        var state = !IsInteractable() ? SelectionState.Disabled
            : _pointerDown && _pointerInside ? SelectionState.Pressed
            : _pointerInside || ShowsFocus ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (state == State && !instant)
        {
            return;
        }
        State = state;
        ApplyTint(instant);
    }

    private bool ShowsFocus => EngineOrNull?.Ui.Navigation is { FocusVisible: true } n && n.Focused == this;

    private void ApplyTint(bool instant)
    {
        var target = TargetGraphic;
        if (Transition == SelectableTransition.ColorTint && target != null)
        {
            target.CrossFadeTint(Colors.ColorOf(State), instant ? 0f : Colors.FadeDuration);
        }
    }
}
