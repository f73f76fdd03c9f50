using System.Globalization;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Menu;

/// The coin wallet: the coin label is the balance; the entry fee, the winnings and bought packs change it,
/// and every frame mirrors it into coins and the "Setcoins" preference.
public sealed partial class Evilcontroller
{
    public const int WinningsPerMatch = 200;

    /// The text label on total_coins that holds the balance.
    private Label? CoinLabel => total_coins?.GetComponent<Label>();

    partial void MirrorCoins()
    {
        if (CoinLabel is { } label && TryParseCoins(label.Text, out var value))
        {
            coins = value;
            Engine.Preferences.SetInt(PrefKeys.Setcoins, value);
        }
    }

    public void cut_entry_fees()
    {
        WriteCoins((long)coins - entry_fees);
        WriteCloudRecord();
    }

    public void add_winning_money()
    {
        WriteCoins((long)coins + WinningsPerMatch);
        WriteCloudRecord();
    }

    public void purchase_complete(int add_coins)
    {
        loading_panel?.SetActive(true);
        TryParseCoins(CoinLabel?.Text ?? "", out var current);
        WriteCoins((long)current + add_coins);
        Engine.Log.Info("Total coins are " + (CoinLabel?.Text ?? ""));
        WriteCloudRecord();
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

    /// Coins an online match moved (its entry fee or winnings), applied once per match by the online coins.
    public void settle_online_coins(int amount)
    {
        TryParseCoins(CoinLabel?.Text ?? "", out var current);
        WriteCoins((long)current + amount);
        WriteCloudRecord();
    }

    public void Set_profile_score()
    {
        if (profile_score != null && Home_score != null)
        {
            profile_score.Text = Home_score.Text;
        }
    }

    /// A decimal integer within 32 bits, as every writer of the coin label writes it.
    public static bool TryParseCoins(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    // A sum beyond the 32-bit range would wrap into a negative balance; it stops at the edge instead.
    private void WriteCoins(long value)
    {
        if (CoinLabel is { } label)
        {
            label.Text = Math.Clamp(value, int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        }
    }

    // Sends the balance to the player's cloud record, without waiting: a failed write leaves the local balance.
    // A label that does not hold a number is not sent, so the record never loses a good total to it.
    private void WriteCloudRecord()
    {
        if (TryParseCoins(CoinLabel?.Text ?? "", out var total))
        {
            database?.writeNewUser_score(Engine.Preferences.GetString(PrefKeys.MOBILEID), Engine.Preferences.GetString(PrefKeys.Username), total);
        }
    }
}
