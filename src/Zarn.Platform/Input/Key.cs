namespace Zarn.Platform.Input;

/// Editing and navigation keys the hosts pass to the game.
public enum Key
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Tab,
    ShiftTab,
    Escape,
    Space,
}
