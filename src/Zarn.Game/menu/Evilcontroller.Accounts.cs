using Zarn.Game.Accounts;

namespace Zarn.Game.Menu;

/// The menu's links to the account controllers.
public sealed partial class Evilcontroller
{
    /// Used by no operation; the scene sets it all the same.
    public ApihandleEvil? ahandapi;

    /// The cloud record controller.
    public Database? database;

    public void check_logindata()
    {
        Engine.Log.Info("Checking the player's record.");
        database?.read_data();
    }

    public void get_Unique_ID()
    {
        Engine.Log.Info("Device identifier: " + Engine.Device.Identity.DeviceId);
    }
}
