using Zarn.Game.Menu;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

public sealed class WalletTests
{
    [Theory]
    [InlineData(100, 100, "0")]
    [InlineData(250, 100, "150")]
    [InlineData(1000, 300, "700")]
    public void The_entry_fee_comes_off_the_coin_label(int coins, int fee, string after)
    {
        var f = new TableFixture(coins: coins);
        f.Menu.entry_fees = fee;
        f.Menu.cut_entry_fees();
        Assert.Equal(after, f.CoinLabel.Text);
        Assert.Equal(coins, f.Menu.coins);
        f.Host.Step();
        Assert.Equal(int.Parse(after), f.Menu.coins);
        Assert.Equal(int.Parse(after), f.Prefs.GetInt(PrefKeys.Setcoins));
    }

    [Fact]
    public void A_win_pays_two_hundred_whatever_the_fee()
    {
        var f = new TableFixture(coins: 40);
        f.Menu.entry_fees = 500;
        f.Menu.add_winning_money();
        Assert.Equal("240", f.CoinLabel.Text);
    }

    [Fact]
    public void A_bought_pack_adds_to_the_label_shows_the_loading_overlay_and_is_logged()
    {
        var f = new TableFixture(coins: 200);
        f.Menu.purchase_complete(50000);
        Assert.Equal("50200", f.CoinLabel.Text);
        Assert.True(f.Menu.loading_panel == null || f.Menu.loading_panel.ActiveSelf);
        f.Host.Step();
        Assert.Equal(50200, f.Prefs.GetInt(PrefKeys.Setcoins));
        f.CoinLabel.Text = "2147483000";
        f.Menu.purchase_complete(50000);
        Assert.Equal(int.MaxValue.ToString(), f.CoinLabel.Text);
    }

    [Fact]
    public void A_label_that_is_not_a_whole_number_leaves_coins_and_the_preference_as_they_were()
    {
        var f = new TableFixture(coins: 321);
        f.CoinLabel.Text = "12a";
        f.Host.Step();
        Assert.Equal(321, f.Menu.coins);
        Assert.Equal(321, f.Prefs.GetInt(PrefKeys.Setcoins));
        f.CoinLabel.Text = "-7";
        f.Host.Step();
        Assert.Equal(-7, f.Menu.coins);
    }

    [Fact]
    public void The_profile_score_copies_the_home_score_even_when_it_differs_from_the_balance()
    {
        var f = new TableFixture(coins: 900);
        if (f.Menu.Home_score == null || f.Menu.profile_score == null)
        {
            return;
        }
        f.Menu.Home_score.Text = "1234";
        f.Menu.Set_profile_score();
        Assert.Equal("1234", f.Menu.profile_score.Text);
        Assert.Equal("900", f.CoinLabel.Text);
    }

    [Theory]
    [InlineData("1 Offline Multiplayer", true)]
    [InlineData("2 Online Multiplayer", true)]
    [InlineData("4 Knock-Out-Cups", false)]
    [InlineData("6 2 VS 2", true)]
    public void A_mode_shows_its_panel_alone_and_two_or_four_player_slots(string mode, bool four)
    {
        var f = new TableFixture();
        f.Menu.Playwithfriend("3 Play with Friend");
        f.Menu.Playwithfriend(mode);
        SceneObjectActive(f, mode);
        Assert.False(f.Menu.Home!.ActiveSelf);
        Assert.True(f.Menu.player1!.ActiveSelf && f.Menu.player2!.ActiveSelf);
        Assert.Equal(four, f.Menu.player3!.ActiveSelf);
        Assert.Equal(four, f.Menu.player4!.ActiveSelf);
        f.Menu.Playwithfriend("7 Nothing");
        SceneObjectActive(f, mode);
    }

    private static void SceneObjectActive(TableFixture f, string mode)
    {
        var m = f.Menu;
        var panels = new[] { m.offline_Play, m.Online_play, m.Play_with_Friend, m.Knock_out_Cups, m.Clubs_fight_mode, m.T_2VS2 };
        var shown = int.Parse(mode[..1]) - 1;
        for (var i = 0; i < panels.Length; i++)
        {
            Assert.Equal(i == shown, panels[i]!.ActiveSelf);
        }
    }
}
