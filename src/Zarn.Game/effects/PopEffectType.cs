namespace Zarn.Game.Effects;

/// Which way a pop runs.
public enum PopEffectType
{
    /// No pop running.
    None = 0,

    /// Grows from nothing to the starting scale.
    Up = 1,

    /// Shrinks from the starting scale to nothing, then hides the element.
    Down = 2,
}
