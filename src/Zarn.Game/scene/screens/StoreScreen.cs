using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The store panel's parts. CoinPage is the coin packs' page: the store controller lays its packs out in there (a
/// 1000 x 440 area centred 100 below the canvas centre, under the tabs and the banner).
/// Balance shows the player's coins, as the home's coin label has them.
public sealed record StoreScreenParts(SceneObject Panel, SceneObject SpecialPage, SceneObject CoinPage, Label Balance);

/// What the store panel leads to beyond itself.
internal sealed record StoreScreenLinks(Action Back, Action OpenVip, Action OpenGift);

/// The store panel: a tab per page, the special offers page and the coin page the purchases fill.
internal static class StoreScreen
{
    /// Builds the panel, hidden, under parent; the menu controller switches its pages.
    public static StoreScreenParts Build(SceneObject parent, Evilcontroller menu, StoreScreenLinks links)
    {
        var store = MenuKit.Page(parent, "Main_Storepnl", "Store", links.Back);
        SceneObject special = null!, coins = null!;
        var specialTab = MenuKit.IconCaption(store, "SpecialTab", "star", "Special", Ui.V(-130, 215), Ui.V(240, 64),
            () => menu.StoreCategory(special), SpecialColour, Ui.Top, iconLeft: true);
        var coinsTab = MenuKit.IconCaption(store, "CoinsTab", "coin", "Coins", Ui.V(130, 215), Ui.V(240, 64),
            () => menu.StoreCategory(coins), Ui.Primary, Ui.Top, iconLeft: true);
        var balance = BuildBalance(store, menu);

        special = Ui.Node(store, "special_store", Ui.V(0, 100), Ui.V(1000, 440));
        var vip = MenuKit.CardBox(special, "VipOffer", Ui.V(-250, 10), Ui.V(460, 380));
        Ui.Box(vip.SceneObject, "Crown", Ui.V(0, -120), Ui.V(110, 110), MenuKit.Gold, Art.Icon("crown")).RaycastTarget = false;
        Ui.Text(vip.SceneObject, "Title", "VIP membership", Ui.V(0, -30), Ui.V(420, 50), 34f).Bold = true;
        MenuKit.Paragraph(vip.SceneObject, "Text", "See what a VIP member would get. VIP is not part of this version.", Ui.V(0, 40),
            Ui.V(400, 70), 22f, Zarn.Platform.Widgets.TextAlign.Center);
        Ui.Button(vip.SceneObject, "Open", "Have a look", Ui.V(0, 140), Ui.V(260, 62), links.OpenVip, Color.FromBytes(214, 140, 30));

        var gift = MenuKit.CardBox(special, "GiftOffer", Ui.V(250, 10), Ui.V(460, 380));
        Ui.Box(gift.SceneObject, "Gift", Ui.V(0, -120), Ui.V(110, 110), Color.FromBytes(255, 120, 150), Art.Get("giftbox", 128, 128)).RaycastTarget = false;
        Ui.Text(gift.SceneObject, "Title", "Free coins daily", Ui.V(0, -30), Ui.V(420, 50), 34f).Bold = true;
        MenuKit.Paragraph(gift.SceneObject, "Text", "Open the game each day and claim that day's gift.", Ui.V(0, 40),
            Ui.V(400, 70), 22f, Zarn.Platform.Widgets.TextAlign.Center);
        Ui.Button(gift.SceneObject, "Open", "Today's gift", Ui.V(0, 140), Ui.V(260, 62), links.OpenGift, Color.FromBytes(214, 84, 120));

        coins = Ui.Node(store, "Coin_store", Ui.V(0, 100), Ui.V(1000, 440));
        coins.SetActive(false);
        // The tab of the page on show wears its colour; the other one is plain, so the player sees where they are.
        store.AddComponent(new StoreTabs
        {
            Tabs = [(specialTab.GetComponent<Image>()!, special, SpecialColour), (coinsTab.GetComponent<Image>()!, coins, Ui.Primary)],
        });
        return new StoreScreenParts(store, special, coins, balance);
    }

    private static readonly Color SpecialColour = Color.FromBytes(196, 150, 40);

    /// Colours each tab by whether its page is the one shown.
    private sealed class StoreTabs : Component
    {
        public (Image Face, SceneObject Page, Color Colour)[] Tabs = [];

        protected override void LateUpdate()
        {
            foreach (var (face, page, colour) in Tabs)
            {
                face.Color = page.ActiveSelf ? colour : Ui.Secondary;
            }
        }
    }

    // The coins the player has, in the title bar, so a buyer sees what they hold and what a pack adds.
    private static Label BuildBalance(SceneObject store, Evilcontroller menu)
    {
        var pill = Ui.Box(store, "CoinPill", Ui.V(-150, 48), Ui.V(240, 62), Color.FromBytes(0, 0, 0, 140), Art.Round(31), Ui.TopRight);
        pill.RaycastTarget = false;
        Ui.Box(pill.SceneObject, "CoinIcon", Ui.V(32, 0), Ui.V(48, 48), MenuKit.Gold, Art.Icon("coin"), Ui.Left).RaycastTarget = false;
        var balance = Ui.Text(pill.SceneObject, "StoreCoins", "", Ui.V(24, 0), Ui.V(160, 50), 34f, Ui.Ink);
        balance.GroupDigits = true;
        balance.ShrinkToFit = true;
        balance.Bold = true;
        pill.SceneObject.AddComponent(new TextMirror { Target = balance, Source = () => menu.total_coins?.GetComponent<Label>() });
        return balance;
    }
}
