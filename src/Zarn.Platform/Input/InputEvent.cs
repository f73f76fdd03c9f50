using System.Numerics;

namespace Zarn.Platform.Input;

/// One input event from a host, in screen pixels.
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, string? Text = null, Key Key = Key.Enter, float Scroll = 0f);

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Scroll,
    Text,
    Key,
}
