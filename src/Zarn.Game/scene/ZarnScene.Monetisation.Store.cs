using Zarn.Game.Monetisation;
using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// The store's coin packs (laid out by CoinPackScreen) and what their buy buttons report to.
public sealed partial class ZarnScene
{
    /// The buy buttons, in catalogue order.
    public List<PurchaseButton> BuyButtons { get; } = new();

    /// The page the packs were put into (the menu's coin page, or the store's own until the menu has one).
    public SceneObject? CoinPacksPage { get; private set; }

    private void BuildCoinPacks(SceneObject page)
    {
        CoinPacksPage = page;
        BuyButtons.AddRange(CoinPackScreen.Build(page, Services.Settings.CoinPacks));
    }

    private void WireCoinPacks()
    {
        foreach (var buy in BuyButtons)
        {
            buy.Service = Purchases;
            // Where the store's buttons start a purchase the scene shows the loading overlay; the reports hide it.
            buy.PurchaseStarted += () => Store.Loading_panel?.SetActive(true);
            buy.PurchaseCompleted += Store.OnPurchaseComplete;
            buy.PurchaseFailed += Store.OnPurchaseFailed;
        }
    }
}
