using System.Globalization;
using Zarn.Platform.Hosting;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Menu;

/// The one owner of the player's coin balance. Credits and debits stop at the 32-bit edges instead of wrapping;
/// every change is shown on the coin label (a view that follows the balance), kept under "Setcoins" at once and,
/// for the wallet's own changes, written to the device's cloud record. A number written straight into the label
/// (the way older code and the loading of a record set a balance) is taken in as the balance on the next look.
/// Credits and debits keyed by an id (a match) are applied at most once, remembered where a sign-out cannot reach.
public sealed class Wallet
{
    /// Coins paid for a won match, whatever the entry fee.
    public const int WinningsPerMatch = 200;

    /// The coins of a device that had none when its player signed up.
    public const int StartingBalance = 200;

    /// Prefix of the keys, in the device's own store, that remember a settled id.
    public const string SettledPrefix = "Settled:";

    private readonly Engine _engine;
    private readonly Func<Label?> _label;
    private readonly Action<int> _cloudWrite;
    private int _balance;
    private bool _known;
    private string _shown = "";

    public Wallet(Engine engine, Func<Label?> label, Action<int> cloudWrite)
    {
        _engine = engine;
        _label = label;
        _cloudWrite = cloudWrite;
    }

    /// The balance. Before the label has ever held a number it is 0, and Known is false.
    public int Balance
    {
        get
        {
            TakeInLabel();
            return _balance;
        }
    }

    /// Whether the wallet holds a balance at all (the label has held a whole number).
    public bool Known
    {
        get
        {
            TakeInLabel();
            return _known;
        }
    }

    /// A decimal integer within 32 bits, as every writer of the coin label writes it.
    public static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// Adds coins (a negative amount takes them) and writes the cloud record.
    public void Credit(long amount) => Change((long)Balance + amount, cloud: true);

    /// Takes coins and writes the cloud record.
    public void Debit(long amount) => Change((long)Balance - amount, cloud: true);

    /// Whether a credit of this size fits under the 32-bit ceiling of a known balance.
    public bool CanCredit(long amount) => Known && (long)_balance + amount <= int.MaxValue;

    /// Sets the balance that another place already holds (the device's record, the copy kept on this device),
    /// without writing the record back.
    public void Restore(int value) => Change(value, cloud: false);

    /// Credits (or, with a negative amount, debits) the amount once for this id, however often it is asked; false
    /// when the id was settled before. The id is remembered first, in the device's own store, so that nothing can
    /// settle it twice, not even a sign-out between two reports of the same match.
    public bool SettleOnce(string id, long amount)
    {
        var kept = _engine.Device.Kept;
        var key = SettledPrefix + id;
        if (id.Length == 0 || kept.HasKey(key))
        {
            return false;
        }
        kept.SetInt(key, (int)Math.Clamp(amount, int.MinValue, int.MaxValue));
        Credit(amount);
        Settled?.Invoke(id, amount);
        return true;
    }

    /// An id was settled now (never for one settled before): its id and amount, for whoever counts them.
    public event Action<string, long>? Settled;

    /// Whether the id has been settled on this device.
    public bool IsSettled(string id) => _engine.Device.Kept.HasKey(SettledPrefix + id);

    /// Each frame: takes in a number written into the label and keeps "Setcoins" on the balance.
    public void Mirror()
    {
        TakeInLabel();
        if (_known)
        {
            _engine.Preferences.SetInt(PrefKeys.Setcoins, _balance);
        }
    }

    private void Change(long value, bool cloud)
    {
        _balance = (int)Math.Clamp(value, int.MinValue, int.MaxValue);
        _known = true;
        _shown = _balance.ToString(CultureInfo.InvariantCulture);
        if (_label() is { } label)
        {
            label.Text = _shown;
        }
        _engine.Preferences.SetInt(PrefKeys.Setcoins, _balance);
        if (cloud)
        {
            _cloudWrite(_balance);
        }
    }

    // A label whose text changed behind the wallet's back and reads as a number becomes the balance; any other
    // text leaves the balance as it was.
    private void TakeInLabel()
    {
        if (_label() is not { } label || label.Text == _shown)
        {
            return;
        }
        _shown = label.Text;
        if (TryParse(label.Text, out var value))
        {
            _balance = value;
            _known = true;
        }
    }
}
