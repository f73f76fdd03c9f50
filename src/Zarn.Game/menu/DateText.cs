using System.Globalization;

namespace Zarn.Game.Menu;

/// The day of a moment as the gift bookkeeping compares it: the date part of the device's own date-and-time form.
public static class DateText
{
    /// The moment in the device's date-and-time form, cut at each blank.
    public static List<string> Pieces(DateTime moment) =>
        moment.ToString(CultureInfo.CurrentCulture).Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// The date part of that form. Taken from the short-date pattern itself rather than the first piece, so a
    /// culture that writes its dates with blanks ("23. 12. 2026") still tells every day apart.
    public static string Of(DateTime moment) => moment.ToString("d", CultureInfo.CurrentCulture);
}
