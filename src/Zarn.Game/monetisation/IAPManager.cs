using Zarn.Game.Menu;
using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Monetisation;

/// The coin store's purchase reports: a completed pack is credited through the wallet and confirmed with a
/// toast, a failed or cancelled one only says so.
public sealed class IAPManager : Component
{
    public const string FailedMessage = "purchased failed !!";

    public SceneObject? Loading_panel;
    /// The store panel, closed when a pack is bought so the home panel is what the player sees.
    public SceneObject? store_panel;
    public SceneObject? home_panel;
    public Evilcontroller? evilcontroller;
    private string UltraPack = "com.zarngame.ultrapack";
    private string GigaPack = "com.zarngame.gigapack";
    private string HyperPack = "com.zarngame.hyperpack";

    /// The packs as the store shows them (the configured catalogue); a pack found here credits the coins shown.
    public IReadOnlyList<CoinPackSetting> Packs { get; set; } = [];

    public void OnPurchaseComplete(Product product)
    {
        Engine.Log.Info(product.TransactionId);
        var id = product.Definition.Id;
        int coins;
        string message;
        if (Packs.FirstOrDefault(p => p.Id == id) is { Coins: > 0 } pack)
        {
            (coins, message) = (pack.Coins, pack.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins added");
        }
        else if (id == UltraPack)
        {
            (coins, message) = (50000, "50000 coins added");
        }
        else if (id == GigaPack)
        {
            (coins, message) = (25000, "25000 coins added");
        }
        else if (id == HyperPack)
        {
            (coins, message) = (10000, "10000 coins added");
        }
        else
        {
            return;
        }
        if (!CanCredit(coins))
        {
            // The balance is a 32-bit number: a pack that would pass its top is refused rather than wrapped.
            Engine.Log.Info("Purchase of " + id + " refused: the balance cannot hold " + coins + " more coins");
            Refuse();
            return;
        }
        evilcontroller!.purchase_complete(coins);
        Engine.Log.Info("Purchase complete: " + id + ", " + coins + " coins credited");
        Engine.Device.Toast.Show(message, 2f);
        home_panel?.SetActive(true);
        // The store is drawn over the home panel; leaving it open would keep the player in the store.
        store_panel?.SetActive(false);
        Loading_panel?.SetActive(false);
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason) => Refuse();

    private void Refuse()
    {
        Loading_panel?.SetActive(false);
        Engine.Device.Toast.Show(FailedMessage, 2f);
    }

    private bool CanCredit(int coins)
    {
        // No wallet or no balance in it: nothing could be credited safely, so nothing is charged.
        return evilcontroller?.total_coins?.GetComponent<Label>() != null && evilcontroller.Wallet.CanCredit(coins);
    }
}
