using System.Globalization;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Menu;

/// The menu's wallet operations: thin entry points of the Wallet, which owns the balance, its ceiling, the
/// "Setcoins" copy, the cloud write and the coin label that shows it.
public sealed partial class Evilcontroller
{
    /// Coins paid for a won match (stated once, by the Wallet).
    public const int WinningsPerMatch = Menu.Wallet.WinningsPerMatch;

    private Wallet? _wallet;

    /// The one owner of the coin balance.
    public Wallet Wallet => _wallet ??= new Wallet(Engine, () => CoinLabel, WriteCloudRecord);

    /// The text label on total_coins that shows the balance.
    private Label? CoinLabel => total_coins?.GetComponent<Label>();

    partial void MirrorCoins()
    {
        Wallet.Mirror();
        if (Wallet.Known)
        {
            coins = Wallet.Balance;
        }
    }

    public void cut_entry_fees() => Wallet.Debit(entry_fees);

    public void add_winning_money() => Wallet.Credit(WinningsPerMatch);

    public void purchase_complete(int add_coins)
    {
        loading_panel?.SetActive(true);
        Wallet.Credit(add_coins);
        Engine.Log.Info("Total coins are " + (CoinLabel?.Text ?? ""));
    }

    /// The score every device's record starts with.
    public const int StartingScore = 200;

    // The score beside the name, as the record's creation set it; a device without a record shows the label's own.
    private void RestoreScore()
    {
        var prefs = Engine.Preferences;
        if (Home_score == null || !(prefs.HasKey(PrefKeys.Score) || prefs.HasKey(PrefKeys.UserCreated)))
        {
            return;
        }
        var score = prefs.HasKey(PrefKeys.Score) ? prefs.GetInt(PrefKeys.Score) : StartingScore;
        Home_score.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void Set_profile_score()
    {
        if (profile_score != null && Home_score != null)
        {
            profile_score.Text = Home_score.Text;
        }
    }

    /// A decimal integer within 32 bits, as every writer of the coin label writes it.
    public static bool TryParseCoins(string text, out int value) => Menu.Wallet.TryParse(text, out value);

    // Sends the balance to the player's cloud record, without waiting: a failed write leaves the local balance.
    private void WriteCloudRecord(int total) =>
        database?.writeNewUser_score(Engine.Preferences.GetString(PrefKeys.MOBILEID), Engine.Preferences.GetString(PrefKeys.Username), total);
}
