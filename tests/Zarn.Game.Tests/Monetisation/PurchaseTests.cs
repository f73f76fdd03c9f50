using Zarn.Game.Scene;
using Zarn.Platform.Mathx;
using Zarn.Platform.Monetisation;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Monetisation;

/// The coin store's purchase reports through the real scene: the packs, the failure, an unknown product,
/// a balance that would overflow, and the local confirmation dialog.
public sealed class PurchaseTests
{
    private sealed class Store
    {
        public Store(IPurchaseService? service = null, int balance = 100)
        {
            Scripted = service as ScriptedPurchaseService;
            F = new MonetisationFixture(new GameServices { Purchases = service });
            Assert.True(F.Host.RunUntil(() => !F.Scene.Splash.ActiveSelf, 5f), "the splash never closed");
            if (F.Scene.GiftPanel.ActiveSelf)
            {
                // A new day opens the daily gift first.
                F.Host.Click(F.Scene.GiftPanel.FindDeep("Close")!);
            }
            Home = F.Scene.Menu.Home!;
            Coins = F.Scene.Menu.total_coins!.GetComponent<Label>()!;
            Coins.Text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The coin pill's button opens the store on its coin page.
            F.Host.Click(Home.FindDeep("AddCoins")!);
            Assert.True(F.Scene.CoinStorePage.ActiveInHierarchy);
        }

        public MonetisationFixture F { get; }

        public ScriptedPurchaseService? Scripted { get; }

        public SceneObject Home { get; }

        public Label Coins { get; }

        public SceneObject Loading => F.Scene.Store.Loading_panel!;

        public PurchaseButton Button(string id) => F.Scene.BuyButtons.Single(b => b.ProductId == id);

        public void Click(string id) => F.Host.Click(Button(id).SceneObject);
    }

    [Theory]
    [InlineData("com.zarngame.ultrapack", "50100", "50000 coins added")]
    [InlineData("com.zarngame.gigapack", "25100", "25000 coins added")]
    [InlineData("com.zarngame.hyperpack", "10100", "10000 coins added")]
    public void A_completed_pack_is_credited_confirmed_and_takes_the_player_home(string id, string label, string toast)
    {
        var s = new Store(new ScriptedPurchaseService());
        s.Click(id);
        Assert.True(s.Loading.ActiveSelf, "the overlay shows while the purchase runs");
        var request = Assert.Single(s.Scripted!.Requests);
        Assert.Equal(id, request.ProductId);

        request.Completed(new Product(new ProductDefinition(id), "tx-77"));

        Assert.Equal(label, s.Coins.Text);
        Assert.Equal(toast, s.F.Scene.Toast.Message);
        Assert.True(s.Home.ActiveInHierarchy);
        Assert.False(s.F.Scene.StorePanel.ActiveSelf, "the player is back home, not left in the store");
        Assert.False(s.Loading.ActiveSelf);
        Assert.Single(s.F.LinesWith("tx-77"));
        // The toast leaves after two seconds.
        s.F.Run(1.9f);
        Assert.True(s.F.Scene.Toast.IsShowing);
        s.F.Run(0.2f);
        Assert.False(s.F.Scene.Toast.IsShowing);
    }

    [Fact]
    public void The_store_shows_the_balance_and_the_new_one_after_a_purchase()
    {
        var s = new Store(new ScriptedPurchaseService(), balance: 1250);
        s.F.Host.Step();
        Assert.Equal("1250", s.F.Scene.StoreBalance.Text);
        Assert.True(s.F.Scene.StoreBalance.SceneObject.ActiveInHierarchy);
        Assert.True(s.F.Scene.StoreBalance.GroupDigits);

        s.Click("com.zarngame.hyperpack");
        s.Scripted!.Requests[0].Completed(new Product(new ProductDefinition("com.zarngame.hyperpack"), "tx-5"));
        s.F.Host.Click(s.Home.FindDeep("StoreButton")!);
        s.F.Host.Step();
        Assert.True(s.F.Scene.StoreBalance.SceneObject.ActiveInHierarchy);
        Assert.Equal("11250", s.F.Scene.StoreBalance.Text);
    }

    [Fact]
    public void The_tab_of_the_page_on_show_is_the_coloured_one()
    {
        var s = new Store();
        var store = s.F.Scene.StorePanel;
        Color Face(string tab) => store.FindDeep(tab)!.GetComponent<Image>()!.Color;
        s.F.Host.Step();
        Assert.Equal(Ui.Primary, Face("CoinsTab"));
        Assert.Equal(Ui.Secondary, Face("SpecialTab"));

        s.F.Host.Click(store.FindDeep("SpecialTab")!);
        s.F.Host.Step();
        Assert.True(s.F.Scene.SpecialStorePage.ActiveInHierarchy);
        Assert.Equal(Ui.Secondary, Face("CoinsTab"));
        Assert.NotEqual(Ui.Secondary, Face("SpecialTab"));
    }

    [Fact]
    public void A_failed_purchase_hides_the_overlay_and_says_so_without_touching_the_balance()
    {
        var s = new Store(new ScriptedPurchaseService());
        s.Click("com.zarngame.gigapack");
        s.Scripted!.Requests[0].Failed(new Product(new ProductDefinition("com.zarngame.gigapack")), PurchaseFailureReason.PaymentDeclined);
        Assert.Equal("100", s.Coins.Text);
        Assert.Equal("purchased failed !!", s.F.Scene.Toast.Message);
        Assert.False(s.Loading.ActiveSelf);
        Assert.True(s.F.Scene.CoinStorePage.ActiveInHierarchy, "a failure leaves the player in the store");
    }

    [Fact]
    public void A_completed_purchase_of_another_product_changes_nothing()
    {
        var s = new Store(new ScriptedPurchaseService());
        s.Loading.SetActive(true);
        s.F.Scene.Store.OnPurchaseComplete(new Product(new ProductDefinition("com.zarngame.megapack"), "tx-1"));
        Assert.Equal("100", s.Coins.Text);
        Assert.False(s.F.Scene.Toast.IsShowing);
        Assert.True(s.F.Scene.CoinStorePage.ActiveInHierarchy);
        Assert.True(s.Loading.ActiveSelf);
    }

    [Theory]
    [InlineData(int.MaxValue - 10000, "2147483647", "10000 coins added")]
    [InlineData(int.MaxValue - 9999, "2147473648", "purchased failed !!")]
    [InlineData(int.MaxValue, "2147483647", "purchased failed !!")]
    public void A_pack_that_would_pass_the_largest_balance_is_refused(int balance, string label, string toast)
    {
        var s = new Store(new ScriptedPurchaseService(), balance);
        s.Click("com.zarngame.hyperpack");
        s.Scripted!.Requests[0].Completed(new Product(new ProductDefinition("com.zarngame.hyperpack"), "tx-9"));
        Assert.Equal(label, s.Coins.Text);
        Assert.Equal(toast, s.F.Scene.Toast.Message);
        Assert.False(s.Loading.ActiveSelf);
    }

    [Fact]
    public void The_confirmation_names_the_pack_and_its_price_and_buy_credits_it()
    {
        var s = new Store();
        s.Click("com.zarngame.hyperpack");
        var dialog = s.F.Scene.PurchaseDialog;
        Assert.True(dialog.IsOpen);
        Assert.Equal("Hyper Pack", dialog.TitleLabel!.Text);
        Assert.Contains("$2.99", dialog.PriceLabel!.Text);

        s.F.Host.Click(dialog.Window!.Find("Box/Buy")!);
        s.F.Host.Step(1);
        Assert.False(dialog.IsOpen);
        Assert.Equal("10100", s.Coins.Text);
        Assert.Equal("10000 coins added", s.F.Scene.Toast.Message);
    }

    [Fact]
    public void Cancelling_the_confirmation_counts_as_a_failure()
    {
        var s = new Store();
        s.Click("com.zarngame.ultrapack");
        s.F.Host.Click(s.F.Scene.PurchaseDialog.Window!.Find("Box/Cancel")!);
        s.F.Host.Step(1);
        Assert.False(s.F.Scene.PurchaseDialog.IsOpen);
        Assert.Equal("100", s.Coins.Text);
        Assert.Equal("purchased failed !!", s.F.Scene.Toast.Message);
        Assert.False(s.Loading.ActiveSelf);

        // The store is usable again afterwards, and Escape cancels too.
        s.Click("com.zarngame.ultrapack");
        Assert.True(s.F.Scene.PurchaseDialog.IsOpen);
        s.F.Host.Key(Zarn.Platform.Input.Key.Escape);
        s.F.Host.Step(1);
        Assert.False(s.F.Scene.PurchaseDialog.IsOpen);
        Assert.Equal(2, s.F.Scene.Toast.History.Count(m => m == "purchased failed !!"));
    }

    [Fact]
    public void The_coin_page_shows_each_pack_with_its_coins_and_price()
    {
        var s = new Store();
        var page = s.F.Scene.CoinPacksPage!;
        foreach (var pack in new GameSettings().CoinPacks)
        {
            var card = page.Find("CoinPacks/Pack_" + pack.Id)!;
            Assert.Equal(pack.Coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), card.Find("Coins")!.GetComponent<Label>()!.Text);
            Assert.Equal(pack.Price, card.Find("Buy/Caption")!.GetComponent<Label>()!.Text);
        }
    }
}
