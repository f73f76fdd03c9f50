namespace Zarn.Platform.Input;

/// Receives the press of the pointer on its object or a descendant.
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// Receives the release of a pointer that was pressed on its object.
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// Receives a press and release on the same object without a drag in between.
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

/// Receives typed text and editing keys while it has the keyboard focus.
public interface IKeyboardFocusable
{
    void OnFocus();

    void OnBlur();

    void OnText(string text);

    void OnKey(Key key);

    /// Whether typed text goes to it (a text field); a focused button takes only Enter and Space, and letters
    /// then reach the game's key listeners.
    bool TakesText => true;
}
