using Zarn.Game.Monetisation;
using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// The adverts' and the store's parts (built by MonetisationScreens), and the local services that use them when
/// the host brings none.
public sealed partial class ZarnScene
{
    public MonetisationParts MonetisationParts { get; private set; } = null!;

    public HouseAdvertBoard AdvertBoard => MonetisationParts.AdvertBoard;

    /// Shown while an interstitial is due; hidden when it is closed.
    public SceneObject AdvertCover => MonetisationParts.AdvertCover;

    public PurchaseDialog PurchaseDialog => MonetisationParts.PurchaseDialog;

    /// The store's own loading overlay, used when the menu has none.
    public SceneObject StoreLoading => MonetisationParts.StoreLoading;

    public ToastBar Toast => MonetisationParts.Toast;

    /// The advert, purchase and share services in use (the host's, or the scene's local ones).
    public IAdvertNetwork AdvertNetwork { get; private set; } = null!;

    public IPurchaseService Purchases { get; private set; } = null!;

    public IShareSheet ShareSheet { get; private set; } = null!;

    partial void BuildMonetisation()
    {
        MonetisationParts = MonetisationScreens.Build(Content);

        var settings = Services.Settings;
        AdvertNetwork = Services.Adverts ?? new HouseAdvertNetwork(AdvertBoard, Engine.MainThread.Post,
            new HouseAdvertOptions
            {
                LoadTime = TimeSpan.FromSeconds(settings.HouseAdvertLoadSeconds),
                FailureRate = Math.Clamp(settings.HouseAdvertFailureRate, 0, 1),
            },
            // Loads run on game time, so a headless run is exact and a held clock holds them too.
            (delay, done) => Engine.Scheduler.Schedule(AdvertBoard, "HouseAdvertLoad", (float)delay.TotalSeconds, done));
        Purchases = Services.Purchases ?? new ConfirmingPurchaseService(
            settings.CoinPacks.Select(p => new ProductListing(p.Id, p.Name, p.Price)), PurchaseDialog, Engine.MainThread.Post);
        ShareSheet = Services.ShareSheet ?? new ClipboardShareSheet(Engine.Device);
        Engine.Device.Toast = Toast;
    }
}
