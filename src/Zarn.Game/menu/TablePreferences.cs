using Zarn.Platform.Hosting;

namespace Zarn.Game.Menu;

/// The player's table preferences beyond music and sound: the pace, the turn timer, the deck's colours and the
/// screen shake. Each is stored the moment it is chosen; an absent key is the designed default.
public static class TablePreferences
{
    public static bool FourColourDeck(Engine engine) => engine.Preferences.GetInt(PrefKeys.DeckColours) == 1;

    public static bool ShakeOn(Engine engine) => engine.Preferences.GetInt(PrefKeys.ShakeOff) != 1;

    /// The device's vibration (a short shake of the screen on the desktop), unless the player switched it off.
    public static void Vibrate(Engine engine)
    {
        if (ShakeOn(engine))
        {
            engine.Device.Vibration.Vibrate();
        }
    }
}
