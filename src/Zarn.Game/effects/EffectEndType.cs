namespace Zarn.Game.Effects;

/// What a presentation effect does once it has finished.
public enum EffectEndType
{
    /// Nothing.
    None = 0,

    /// Hides the object that carries the effect.
    Deactivate = 1,

    /// Destroys the object that carries the effect, children included.
    Destroy = 2,

    /// Runs the callback handed to the start operation, if there is one.
    Callback = 3,
}
