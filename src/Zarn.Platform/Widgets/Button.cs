using Zarn.Platform.Input;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// A clickable control; the host tints the graphic on its object while it is pressed or disabled.
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IKeyboardFocusable
{
    public bool Interactable
    {
        get => _interactable;
        set => SetDrawn(ref _interactable, value);
    }

    private bool _interactable = true;

    public UiEvent OnClick { get; private set; } = new();

    /// Whether the pointer is held down on the button right now (for the pressed look).
    public bool IsPressed
    {
        get => _pressed;
        private set => SetDrawn(ref _pressed, value);
    }

    private bool _pressed;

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

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (SceneObject.Engine is { } engine && engine.Events.Focused == this)
        {
            engine.Events.Focus(null);
        }
    }

    /// Whether the keyboard focus is on this button (Tab reaches it; Enter or Space presses it).
    public bool IsFocused { get; private set; }

    public bool TakesText => false;

    public void OnFocus() => IsFocused = true;

    public void OnBlur() => IsFocused = false;

    public void OnText(string text)
    {
    }

    public void OnKey(Key key)
    {
        if (key is Key.Enter or Key.Space)
        {
            Press();
        }
    }
}
