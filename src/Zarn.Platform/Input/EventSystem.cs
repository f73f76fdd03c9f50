using System.Numerics;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Platform.Input;

/// Turns the host's pointer and keyboard events into handler calls on the top-most raycast target.
/// Only enabled components on active objects receive events; a handler is looked for from the hit object upwards.
public sealed class EventSystem
{
    private readonly Engine _engine;
    private readonly Queue<InputEvent> _queue = new();
    private readonly PointerEventData _data = new();
    private readonly List<IKeyboardFocusable> _focusables = new();
    private bool _pressed;
    private Vector2 _lastDragPosition;
    private SceneObject? _pressHandler;
    private SceneObject? _clickHandler;
    private SceneObject? _dragHandler;
    private SceneObject? _dragged;

    internal EventSystem(Engine engine)
    {
        _engine = engine;
    }

    /// Movement in screen pixels after which a press turns into a drag.
    public float DragThresholdPixels { get; set; } = 8f;

    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerDown => _pressed;

    /// The object under the pointer (top-most raycast target), refreshed with every pointer event.
    public SceneObject? Hovered { get; private set; }

    /// The object being dragged, if a drag is in progress (an object destroyed mid-drag is no longer reported).
    public SceneObject? Dragged
    {
        get => _dragged is { IsDestroyed: false } d ? d : null;
        private set => _dragged = value;
    }

    /// The object that was pressed and not yet released.
    public SceneObject? Pressed => _pressed && (_pressHandler ?? _clickHandler) is { IsDestroyed: false } p ? p : null;

    public IKeyboardFocusable? Focused { get; private set; }

    /// Keys that no focused field consumed (Escape for "back", say).
    public event Action<Key>? KeyPressed;

    /// Typed characters that no text field took (letters and digits as shortcuts), lower case as typed.
    public event Action<char>? CharPressed;

    /// Whether the focus was last moved by the keyboard (Tab), so a focus ring should show.
    public bool FocusFromKeyboard { get; private set; }

    public bool IsDragging(SceneObject o) => Dragged == o;

    public void Enqueue(InputEvent e) => _queue.Enqueue(e);

    /// Lets go of a press, a drag and the hover on this object or inside it: it leaves the tree to be handed out
    /// again (a kept card), and no move or release of the pointer that began on it may reach it in its next use.
    public void Forget(SceneObject o)
    {
        if (Within(_pressHandler, o))
        {
            _pressHandler = null;
        }
        if (Within(_clickHandler, o))
        {
            _clickHandler = null;
        }
        if (Within(_dragHandler, o))
        {
            _dragHandler = null;
        }
        if (Within(_dragged, o))
        {
            _dragged = null;
        }
        if (Within(Hovered, o))
        {
            Hovered = null;
        }
    }

    private static bool Within(SceneObject? x, SceneObject o) => x != null && (x == o || x.IsDescendantOf(o));

    public void Focus(IKeyboardFocusable? target)
    {
        if (Focused == target)
        {
            return;
        }
        var old = Focused;
        Focused = target;
        old?.OnBlur();
        target?.OnFocus();
    }

    internal void Process()
    {
        if (Focused is Component { IsActiveAndEnabled: false })
        {
            Focus(null);
        }
        while (_queue.Count > 0)
        {
            var e = _queue.Dequeue();
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Down(e.Position);
                    break;
                case InputEventKind.PointerMove:
                    Move(e.Position);
                    break;
                case InputEventKind.PointerUp:
                    Up(e.Position);
                    break;
                case InputEventKind.Scroll:
                    Scroll(e.Position, e.Scroll);
                    break;
                case InputEventKind.Text:
                    if (e.Text == null)
                    {
                        break;
                    }
                    if (Focused is { TakesText: true })
                    {
                        Focused.OnText(e.Text);
                        break;
                    }
                    foreach (var c in e.Text)
                    {
                        if (c == ' ')
                        {
                            KeyDown(Key.Space);
                        }
                        else
                        {
                            CharPressed?.Invoke(c);
                        }
                    }
                    break;
                case InputEventKind.Key:
                    KeyDown(e.Key);
                    break;
            }
        }
    }

    /// The top-most active raycast target under a canvas point.
    public SceneObject? Raycast(Vector2 canvasPoint)
    {
        SceneObject? hit = null;
        Walk(_engine.Root, canvasPoint, ref hit);
        return hit;
    }

    private static void Walk(SceneObject o, Vector2 p, ref SceneObject? hit)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in o.ComponentList)
        {
            if (c is Graphic { RaycastTarget: true } g && g.Enabled && o.ContainsCanvasPoint(p))
            {
                hit = o;
                break;
            }
        }
        if (o.ClipsChildren && !o.ContainsCanvasPoint(p))
        {
            return;
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], p, ref hit);
        }
    }

    /// The nearest object, from o upwards, with an active and enabled component of type T.
    public static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o != null; o = o.Parent)
        {
            if (Handler<T>(o) != null)
            {
                return o;
            }
        }
        return null;
    }

    private static T? Handler<T>(SceneObject? o) where T : class
    {
        if (o == null || !o.ActiveInHierarchy)
        {
            return null;
        }
        foreach (var c in o.ComponentList)
        {
            if (c is T t && c.IsActiveAndEnabled)
            {
                return t;
            }
        }
        return null;
    }

    private void Down(Vector2 screen)
    {
        PointerPosition = screen;
        var hit = Raycast(_engine.Canvas.ScreenToCanvas(screen));
        Hovered = hit;
        _pressed = true;
        _data.Position = screen;
        _data.PressPosition = screen;
        _data.Delta = Vector2.Zero;
        _data.PressedObject = hit;
        _data.Dragging = false;
        _pressHandler = FindHandler<IPointerDownHandler>(hit);
        _clickHandler = FindHandler<IPointerClickHandler>(hit);
        _dragHandler = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        var focus = FindHandler<IKeyboardFocusable>(hit);
        var target = focus == null ? null : Handler<IKeyboardFocusable>(focus);
        // A click focuses a text field; buttons take the focus from Tab only, so a click leaves Enter to the game.
        FocusFromKeyboard = false;
        Focus(target is InputField { Interactable: false } or { TakesText: false } ? null : target);
        Handler<IPointerDownHandler>(_pressHandler)?.OnPointerDown(_data);
    }

    private void Move(Vector2 screen)
    {
        PointerPosition = screen;
        Hovered = Raycast(_engine.Canvas.ScreenToCanvas(screen));
        if (!_pressed)
        {
            return;
        }
        _data.Position = screen;
        if (!_data.Dragging)
        {
            if (_dragHandler == null || Vector2.Distance(screen, _data.PressPosition) < DragThresholdPixels)
            {
                return;
            }
            _data.Dragging = true;
            Dragged = _dragHandler;
            _data.Delta = Vector2.Zero;
            Handler<IBeginDragHandler>(_dragHandler)?.OnBeginDrag(_data);
            // The first drag step carries the whole way from the press, so the object stays under the pointer.
            _lastDragPosition = _data.PressPosition;
        }
        _data.Delta = screen - _lastDragPosition;
        _lastDragPosition = screen;
        Handler<IDragHandler>(_dragHandler)?.OnDrag(_data);
    }

    private void Up(Vector2 screen)
    {
        if (!_pressed)
        {
            return;
        }
        if (screen != PointerPosition)
        {
            Move(screen);
        }
        PointerPosition = screen;
        _pressed = false;
        _data.Position = screen;
        _data.Delta = Vector2.Zero;
        var hit = Raycast(_engine.Canvas.ScreenToCanvas(screen));
        Hovered = hit;
        if (_data.Dragging)
        {
            Handler<IEndDragHandler>(_dragHandler)?.OnEndDrag(_data);
        }
        Handler<IPointerUpHandler>(_pressHandler)?.OnPointerUp(_data);
        if (!_data.Dragging && _clickHandler != null && FindHandler<IPointerClickHandler>(hit) == _clickHandler)
        {
            Handler<IPointerClickHandler>(_clickHandler)?.OnPointerClick(_data);
        }
        _data.Dragging = false;
        Dragged = null;
        _pressHandler = _clickHandler = _dragHandler = null;
        // The press is over: holding on to what it hit would keep that object (a card of a match already
        // cleared away) alive until the next press.
        _data.PressedObject = null;
    }

    private void Scroll(Vector2 screen, float amount)
    {
        var hit = Raycast(_engine.Canvas.ScreenToCanvas(screen));
        _data.Position = screen;
        _data.ScrollDelta = amount;
        Handler<IScrollHandler>(FindHandler<IScrollHandler>(hit))?.OnScroll(_data);
    }

    private void KeyDown(Key key)
    {
        if (key is Key.Tab or Key.ShiftTab)
        {
            CycleFocus(key == Key.Tab ? 1 : -1);
            return;
        }
        // A focused button that a page has since covered is no longer there to press.
        if (Focused is Button covered && !CanReach(covered.SceneObject))
        {
            Focus(null);
        }
        if (Focused is { TakesText: true } && key != Key.Escape || Focused is { TakesText: false } && key is Key.Enter or Key.Space)
        {
            Focused.OnKey(key);
            return;
        }
        KeyPressed?.Invoke(key);
    }

    private void CycleFocus(int step)
    {
        _focusables.Clear();
        _engine.Root.GetComponentsInChildren(_focusables);
        _focusables.RemoveAll(f => f is Component { IsActiveAndEnabled: false } || f is InputField { Interactable: false } ||
            f is Button { Interactable: false } || f is Component c && !CanReach(c.SceneObject));
        if (_focusables.Count == 0)
        {
            return;
        }
        var i = Focused == null ? (step > 0 ? -1 : 0) : _focusables.IndexOf(Focused);
        var next = ((i + step) % _focusables.Count + _focusables.Count) % _focusables.Count;
        FocusFromKeyboard = true;
        Focus(_focusables[next]);
    }

    /// Whether a click at the centre of this control would land on it (it is not hidden under a panel): what Tab
    /// may reach.
    public bool CanReach(SceneObject o)
    {
        var centre = o.LocalToCanvas.Apply(o.LocalRect.Center);
        return FindHandler<IKeyboardFocusable>(Raycast(centre)) == o;
    }
}
