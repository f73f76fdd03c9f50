namespace Zarn.Game.Effects;

/// A cloud that starts over once it is at or beyond its bound.
public sealed class cloudMove : CloudDrift
{
    protected override bool HasPassed(float x, float boundX) => x >= boundX;
}
