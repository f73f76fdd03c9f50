using Zarn.Game.Menu;

namespace Zarn.Game.Accounts;

/// A player who already has an account, on a device the game has never seen: signing in from the first screen
/// gives the device its record under the account's name, so the player is not asked to make up a new one.
public sealed partial class Database
{
    // The start-up decision found no record for this device and nothing has made one since.
    private bool awaitingName;

    /// True while this device has no record and its player has not chosen a name: the first screen's case.
    public bool AwaitingName => awaitingName;

    /// An account was signed into on a device still without a record: the record is made under the account's
    /// name (the part of the e-mail before the "@" when the account has none) with the balance the device shows,
    /// and the first screen gives way to home. On a device that has its record this does nothing.
    public void AdoptAccount(string accountName, string email = "")
    {
        if (!awaitingName)
        {
            return;
        }

        var name = accountName.Trim();
        if (name.Length == 0)
        {
            var at = email.IndexOf('@', StringComparison.Ordinal);
            name = at > 0 ? email[..at] : "Player";
        }

        bnrADs?.start_banner_ads();
        var coins = evilcontroller?.Wallet is { Known: true } wallet ? wallet.Balance : Wallet.StartingBalance;
        CreateRecord(name, coins, firstMatch: false);
        Engine.Log.Info("This device's record was made for the account signed in with.");
        AccountUi.Hide(signup_panel);
        AccountUi.Show(home_panel);
    }

    /// The player renames themselves on the profile: the name everywhere the device shows or keeps it, and in
    /// the record with the coins it holds. False, with nothing changed, for a name under 3 characters.
    public bool ChooseName(string name)
    {
        name = name.Trim();
        if (name.Length < 3)
        {
            return false;
        }

        TakeName(name);
        RenameRecord(name);
        return true;
    }
}
