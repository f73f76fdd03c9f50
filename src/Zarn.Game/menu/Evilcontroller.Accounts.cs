using Zarn.Game.Accounts;

namespace Zarn.Game.Menu;

/// The menu's links to the account controllers.
public sealed partial class Evilcontroller
{
    /// Used by no operation; the scene sets it all the same.
    public ApihandleEvil? ahandapi;

    /// The cloud record controller.
    public Database? database;

    partial void ReadCloudRecord() => database?.read_data();
}
