using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// The store panel: a tab per page, the special offers page and the coin page the purchases fill.
public sealed partial class ZarnScene
{
    public SceneObject StorePanel { get; private set; } = null!;

    public SceneObject SpecialStorePage { get; private set; } = null!;

    /// The coin packs' page: the store controller lays its packs out in here (a 1000 x 440 area centred 100 below the
    /// canvas centre, under the tabs and the banner).
    public SceneObject CoinStorePage { get; private set; } = null!;

    private void BuildStore()
    {
        var store = MenuKit.Page(MenuPanels, "Main_Storepnl", "Store", () => Back(StorePanel, Menu.storebackbtn));
        StorePanel = store;
        MenuKit.IconCaption(store, "SpecialTab", "star", "Special", Ui.V(-130, 215), Ui.V(240, 64),
            () => Menu.StoreCategory(SpecialStorePage), Color.FromBytes(196, 150, 40), Ui.Top, iconLeft: true);
        MenuKit.IconCaption(store, "CoinsTab", "coin", "Coins", Ui.V(130, 215), Ui.V(240, 64),
            () => Menu.StoreCategory(CoinStorePage), Ui.Primary, Ui.Top, iconLeft: true);

        SpecialStorePage = Ui.Node(store, "special_store", Ui.V(0, 100), Ui.V(1000, 440));
        var vip = MenuKit.CardBox(SpecialStorePage, "VipOffer", Ui.V(-250, 10), Ui.V(460, 380));
        Ui.Box(vip.SceneObject, "Crown", Ui.V(0, -120), Ui.V(110, 110), MenuKit.Gold, Art.Icon("crown")).RaycastTarget = false;
        Ui.Text(vip.SceneObject, "Title", "VIP membership", Ui.V(0, -30), Ui.V(420, 50), 34f).Bold = true;
        MenuKit.Paragraph(vip.SceneObject, "Text", "See what a VIP member will get once online play opens.", Ui.V(0, 40),
            Ui.V(400, 70), 22f, Zarn.Platform.Widgets.TextAlign.Center);
        Ui.Button(vip.SceneObject, "Open", "Have a look", Ui.V(0, 140), Ui.V(260, 62), () => OpenPage(VipPanel), Color.FromBytes(214, 140, 30));

        var gift = MenuKit.CardBox(SpecialStorePage, "GiftOffer", Ui.V(250, 10), Ui.V(460, 380));
        Ui.Box(gift.SceneObject, "Gift", Ui.V(0, -120), Ui.V(110, 110), Color.FromBytes(255, 120, 150), Art.Get("giftbox", 128, 128)).RaycastTarget = false;
        Ui.Text(gift.SceneObject, "Title", "Free coins daily", Ui.V(0, -30), Ui.V(420, 50), 34f).Bold = true;
        MenuKit.Paragraph(gift.SceneObject, "Text", "Open the game each day and claim that day's gift.", Ui.V(0, 40),
            Ui.V(400, 70), 22f, Zarn.Platform.Widgets.TextAlign.Center);
        Ui.Button(gift.SceneObject, "Open", "Today's gift", Ui.V(0, 140), Ui.V(260, 62), OpenGift, Color.FromBytes(214, 84, 120));

        CoinStorePage = Ui.Node(store, "Coin_store", Ui.V(0, 100), Ui.V(1000, 440));
        CoinStorePage.SetActive(false);
    }

    private void WireStore()
    {
        Menu.Main_Storepnl = StorePanel;
        Menu.special_store = SpecialStorePage;
        Menu.Coin_store = CoinStorePage;
    }

    private void OpenStore(bool coins)
    {
        StorePanel.SetActive(true);
        Menu.StoreCategory(coins ? CoinStorePage : SpecialStorePage);
    }

    // The menu controller makes sure the panel beneath is shown while the panel being left still counts as shown;
    // then the scene hides it.
    private static void Back(SceneObject leaving, Action backOperation)
    {
        backOperation();
        leaving.SetActive(false);
    }
}
