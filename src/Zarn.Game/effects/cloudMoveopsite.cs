namespace Zarn.Game.Effects;

/// A cloud that starts over once it has come down to its bound (at or below it).
public sealed class cloudMoveopsite : CloudDrift
{
    protected override bool HasPassed(float x, float boundX) => x <= boundX;
}
