using System.Numerics;

namespace Zarn.Game.Menu;

/// Reads the local hour the way the theme wants it: which of the four looks, where the moon stands.
public static class ThemeClock
{
    /// The theme of an hour 0..23; the first hour after midnight still counts as day.
    public static DayTheme ThemeFor(int hour) => hour switch
    {
        >= 1 and <= 9 => DayTheme.Morning,
        >= 17 and <= 19 => DayTheme.Evening,
        >= 20 and <= 23 => DayTheme.Night,
        _ => DayTheme.Day,
    };

    /// The moon's local position for an hour 0..23, or null where the scene's own place stands.
    public static Vector3? MoonFor(int hour) => hour switch
    {
        1 or 2 => new Vector3(212, -100, 0),
        >= 3 and <= 6 => new Vector3(212, -200, 0),
        12 or >= 21 and <= 23 => new Vector3(212, 0, 0),
        _ => null,
    };

    /// The hour as a twelve-hour clock reads it ("12 AM" right after midnight, "12 PM" at noon).
    public static string Reading(int hour) => $"{(hour % 12 == 0 ? 12 : hour % 12)} {(hour < 12 ? "AM" : "PM")}";
}
