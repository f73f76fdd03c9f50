namespace Zarn.Platform.Monetisation;

/// Banner sizes a network offers; the game asks for the standard one.
public enum AdSize
{
    /// The standard banner strip, 320 x 50 units on a phone.
    Banner,
}
