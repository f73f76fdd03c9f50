using Zarn.Platform.Input;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// A clickable control; the host tints the graphic on its object while it is pressed or disabled.
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; private set; } = new();

    /// Whether the pointer is held down on the button right now (for the pressed look).
    public bool IsPressed { get; private set; }

    /// Presses the button as a click would, for keyboard shortcuts and tests.
    public void Press()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnPointerDown(PointerEventData e) => IsPressed = Interactable;

    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    protected internal override void OnDisable() => IsPressed = false;
}
