using Zarn.Platform.Hosting;

namespace Zarn.Game.Menu;

/// The day the daily gift was last paid. It is kept with the device, beside its identifier, where a sign-out
/// (which empties the preferences) cannot reach it: otherwise signing out and in again would pay a second gift.
internal static class GiftClaims
{
    /// Whether a gift was paid on the given date text; a day recorded by an older version in the preferences counts.
    public static bool PaidOn(Engine engine, string day) =>
        engine.Device.Kept.GetString(PrefKeys.GiftClaimedOn) == day || engine.Preferences.GetString(PrefKeys.GiftClaimedOn) == day;

    public static void Record(Engine engine, string day) => engine.Device.Kept.SetString(PrefKeys.GiftClaimedOn, day);
}
