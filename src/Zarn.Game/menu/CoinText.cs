using System.Globalization;

namespace Zarn.Game.Menu;

/// Numbers as the player reads them: with thousands separators ("10,250").
public static class CoinText
{
    public static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// "+200" or "-100", separators included.
    public static string WithSign(int value) => (value >= 0 ? "+" : "-") + Number(Math.Abs(value));
}
