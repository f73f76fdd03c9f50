namespace Zarn.Game.Menu;

/// The four looks of the game by the hour of the local clock, and the moon's place in the sky.
public enum DayTheme
{
    Morning,
    Day,
    Evening,
    Night,
}
