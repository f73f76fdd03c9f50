namespace Zarn.Game.Scene;

/// Ties the advert, store and share controllers to their services, settings and the other screens.
public sealed partial class ZarnScene
{
    partial void WireMonetisation()
    {
        var settings = Services.Settings;
        BannerAds.Network = AdvertNetwork;
        BannerAds.UnitId = settings.BannerAdUnitId;
        InterstitialAds.Network = AdvertNetwork;
        InterstitialAds.UnitId = settings.InterstitialAdUnitId;
        // The table sits on the shared object; it reaches the adverts through its own fields.
        if (Shared.GetComponent<Zarn.Game.Table.Gameplaycontroll>() is { } table)
        {
            table.insADs ??= InterstitialAds;
            table.bnrADs ??= BannerAds;
            table.interstialADs ??= AdvertCover;
            InterstitialAds.gameplaycontroller = table;
            InterstitialAds.intersal = table.interstialADs;
        }
        else
        {
            InterstitialAds.intersal = AdvertCover;
        }

        Store.evilcontroller = Menu;
        Store.Packs = Services.Settings.CoinPacks;
        Store.home_panel = Menu.Home;
        Store.store_panel = Menu.Main_Storepnl;
        Store.Loading_panel = Menu.loading_panel ?? StoreLoading;
        BuildCoinPacks(Menu.Coin_store ?? CoinPackScreen.BuildFallbackPage(Content));
        WireCoinPacks();

        Sharing.Sheet = ShareSheet;
        Sharing.Text = settings.StorePageAddress;
        Sharing.Title = settings.ShareTitle.Length > 0 ? settings.ShareTitle : settings.DisplayName;

        // The adverts, the purchase confirmation and the toast sit over every screen, overlays included.
        AdvertCover.SetAsLastSibling();
        AdvertBoard.SceneObject.SetAsLastSibling();
        StoreLoading.SetAsLastSibling();
        PurchaseDialog.SceneObject.SetAsLastSibling();
        Toast.SceneObject.SetAsLastSibling();
    }
}
