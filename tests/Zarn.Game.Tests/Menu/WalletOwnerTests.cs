using System.Globalization;
using Zarn.Game.Menu;
using Zarn.Game.Monetisation;
using Zarn.Game.Scene;
using Zarn.Game.Tests.Accounts;
using Zarn.Game.Tests.Monetisation;
using Zarn.Game.Tests.Table;
using Zarn.Platform.Monetisation;
using Zarn.Platform.Prefs;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Menu;

/// The wallet as the one owner of the balance: every way coins change goes through it, a match id settles once,
/// and a configured pack credits what the store shows.
public sealed class WalletOwnerTests
{
    [Theory]
    [InlineData("fee", 1000, "900")]
    [InlineData("win", 1000, "1200")]
    [InlineData("pack", 1000, "11000")]
    [InlineData("settle-win", 1000, "1200")]
    [InlineData("settle-fee", 1000, "900")]
    [InlineData("win", 2147483600, "2147483647")]
    [InlineData("settle-fee", -2147483600, "-2147483648")]
    public void Every_change_goes_to_the_label_the_preference_and_the_cloud_record_and_stops_at_the_32_bit_edges(string how, int start, string after)
    {
        var f = new AccountsFixture(seed: p => p.SetString(PrefKeys.UserCreated, "True"));
        f.RunSeconds(2.85f);
        f.Services.Reads.Single().Request.Complete(Zarn.Platform.Services.ServiceOutcome<Zarn.Platform.Services.DataSnapshot>.Completed(
            ScriptedServices.Snapshot("device-1", $"{{\"mobileID\":\"device-1\",\"UserName\":\"Ann\",\"TOTAL_Coins\":{start}}}")));
        Assert.Equal(start.ToString(CultureInfo.InvariantCulture), f.CoinLabel.Text);
        Assert.Empty(f.Services.Writes);
        var menu = f.Scene.Menu;
        switch (how)
        {
            case "fee":
                menu.cut_entry_fees();
                break;
            case "win":
                menu.add_winning_money();
                break;
            case "pack":
                menu.purchase_complete(10_000);
                break;
            case "settle-win":
                Assert.True(menu.Wallet.SettleOnce("match-7", Wallet.WinningsPerMatch));
                break;
            case "settle-fee":
                Assert.True(menu.Wallet.SettleOnce("match-7", -menu.entry_fees));
                break;
        }

        Assert.Equal(after, f.CoinLabel.Text);
        Assert.Equal(int.Parse(after, CultureInfo.InvariantCulture), f.Preferences.GetInt(PrefKeys.Setcoins));
        Assert.Equal($"{{\"mobileID\":\"device-1\",\"UserName\":\"Ann\",\"TOTAL_Coins\":{after}}}", Assert.Single(f.Services.Writes).Json);
        f.Step();
        Assert.Equal(int.Parse(after, CultureInfo.InvariantCulture), menu.coins);
    }

    [Fact]
    public void A_match_id_is_settled_once_however_often_it_is_reported_across_a_sign_out_and_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        var kept = new MemoryPreferenceStore();
        var day = new DateTime(2026, 12, 23, 10, 0, 0);
        var f = new MenuFixture(day, prefs, kept: kept).AtHome();
        var label = f.Menu.total_coins!.GetComponent<Label>()!;
        label.Text = "500";
        f.Host.Step();

        Assert.True(f.Menu.Wallet.SettleOnce("room-1/match-3", -100));
        Assert.False(f.Menu.Wallet.SettleOnce("room-1/match-3", -100));
        Assert.True(f.Menu.Wallet.SettleOnce("room-1/match-3/win", 200));
        Assert.Equal("600", label.Text);

        f.Scene.Auth.signout();
        Assert.False(f.Menu.Wallet.SettleOnce("room-1/match-3", -100));
        f.Host.Step();

        var again = new MenuFixture(day.AddHours(1), prefs, kept: kept).AtHome();
        Assert.Equal("600", again.Menu.total_coins!.GetComponent<Label>()!.Text);
        Assert.True(again.Menu.Wallet.IsSettled("room-1/match-3/win"));
        Assert.False(again.Menu.Wallet.SettleOnce("room-1/match-3/win", 200));
        Assert.Equal(600, again.Menu.Wallet.Balance);
    }

    [Fact]
    public void A_coin_pack_configured_in_the_settings_credits_the_coins_the_store_shows()
    {
        var settings = new GameSettings { CoinPacks = [new CoinPackSetting("com.zarngame.hyperpack", "Hyper Pack", 12_345, "$3.49")] };
        var f = new MonetisationFixture(new GameServices { Settings = settings, Purchases = new ScriptedPurchaseService() });
        var shown = f.Scene.CoinStorePage!.FindDeep("Pack_com.zarngame.hyperpack")!.Find("Coins")!.GetComponent<Label>()!.Text;
        Assert.Equal("12,345", shown);
        var label = f.Scene.Menu.total_coins!.GetComponent<Label>()!;
        label.Text = "100";
        f.Host.Step();

        f.Scene.Store.OnPurchaseComplete(new Product(new ProductDefinition("com.zarngame.hyperpack"), "tx-5"));
        Assert.Equal("12445", label.Text);
    }
}
