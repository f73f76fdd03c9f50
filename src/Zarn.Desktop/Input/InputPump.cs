using System.Numerics;
using System.Text;
using Raylib_cs;
using Zarn.Platform.Input;
using Key = Zarn.Platform.Input.Key;

namespace Zarn.Desktop.Input;

/// Turns raylib's mouse and keyboard state into the engine's input events, once per frame, in screen pixels.
public sealed class InputPump
{
    private static readonly (KeyboardKey Raw, Key Key, bool Repeats)[] Keys =
    {
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Escape, Key.Escape, false),
    };

    private readonly StringBuilder _typed = new();
    private readonly Func<string> _clipboard;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    public InputPump(Func<string> clipboard)
    {
        _clipboard = clipboard;
    }

    public void Pump(EventSystem events)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            if (!float.IsNaN(_lastMouse.X))
            {
                events.Enqueue(new InputEvent(InputEventKind.PointerMove, mouse));
            }
            _lastMouse = mouse;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            events.Enqueue(new InputEvent(InputEventKind.PointerDown, mouse));
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            events.Enqueue(new InputEvent(InputEventKind.PointerUp, mouse));
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            events.Enqueue(new InputEvent(InputEventKind.Scroll, mouse, Scroll: wheel));
        }
        PumpKeyboard(events);
    }

    private void PumpKeyboard(EventSystem events)
    {
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        int cp;
        while ((cp = Raylib.GetCharPressed()) != 0)
        {
            if (!ctrl && cp >= 32 && cp != 127)
            {
                _typed.Append(char.ConvertFromUtf32(cp));
            }
        }
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            // One line only: a field is one line, and a pasted newline would be an accidental Enter.
            var text = _clipboard();
            var nl = text.AsSpan().IndexOfAny('\r', '\n');
            _typed.Append(nl >= 0 ? text[..nl] : text);
        }
        if (_typed.Length > 0)
        {
            events.Enqueue(new InputEvent(InputEventKind.Text, default, _typed.ToString()));
            _typed.Clear();
        }
        // The key queue keeps presses that were released again within the same frame; the down-state checks
        // alone would miss a quick tap.
        int raw;
        while ((raw = Raylib.GetKeyPressed()) != 0)
        {
            var pressed = (KeyboardKey)raw;
            if (pressed == KeyboardKey.Tab)
            {
                var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
                events.Enqueue(new InputEvent(InputEventKind.Key, default, Key: shift ? Key.ShiftTab : Key.Tab));
                continue;
            }
            foreach (var (k, key, _) in Keys)
            {
                if (k == pressed)
                {
                    events.Enqueue(new InputEvent(InputEventKind.Key, default, Key: key));
                    break;
                }
            }
        }
        foreach (var (k, key, repeats) in Keys)
        {
            if (repeats && Raylib.IsKeyPressedRepeat(k))
            {
                events.Enqueue(new InputEvent(InputEventKind.Key, default, Key: key));
            }
        }
    }
}
