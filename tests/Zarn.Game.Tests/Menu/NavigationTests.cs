using Zarn.Platform.Scene;

namespace Zarn.Game.Tests.Menu;

public sealed class NavigationTests
{
    private static MenuFixture Home() => new MenuFixture(new DateTime(2026, 4, 4, 11, 0, 0)).AtHome();

    [Theory]
    [InlineData("1 Offline Multiplayer", 0, true)]
    [InlineData("2 Online Multiplayer", 1, true)]
    [InlineData("3 Play with Friend", 2, true)]
    [InlineData("4 Knock-Out-Cups", 3, false)]
    [InlineData("5 Club FIght Mode", 4, true)]
    [InlineData("6 2 VS 2", 5, true)]
    public void Each_mode_shows_its_own_panel_alone_with_its_player_slots(string name, int shown, bool fourSlots)
    {
        var f = Home();
        var m = f.Menu;
        m.offline_Play ??= new SceneObject("offline stand-in");
        var modes = new[] { m.offline_Play, m.Online_play, m.Play_with_Friend, m.Knock_out_Cups, m.Clubs_fight_mode, m.T_2VS2 };
        m.Playwithfriend("3 Play with Friend");
        m.Playwithfriend(name);
        for (var i = 0; i < modes.Length; i++)
        {
            Assert.Equal(i == shown, modes[i]!.ActiveSelf);
        }
        Assert.False(m.Home!.ActiveSelf);
        Assert.True(m.player1!.ActiveSelf && m.player2!.ActiveSelf);
        Assert.Equal(fourSlots, m.player3!.ActiveSelf);
        Assert.Equal(fourSlots, m.player4!.ActiveSelf);
    }

    [Fact]
    public void A_mode_card_of_the_home_panel_opens_its_panel_and_its_back_button_returns_home()
    {
        var f = Home();
        f.Host.Click("Mode4");
        Assert.True(f.Menu.Knock_out_Cups!.ActiveInHierarchy);
        Assert.False(f.Menu.Home!.ActiveSelf);
        f.Host.Step();
        Assert.True(f.Menu.player1!.ActiveInHierarchy);
        Assert.False(f.Menu.player3!.ActiveSelf);

        f.Host.Click(f.Menu.Knock_out_Cups.Find("Back")!);
        Assert.False(f.Menu.Knock_out_Cups.ActiveSelf);
        Assert.True(f.Menu.Home.ActiveSelf);
        f.Host.Step();
        Assert.False(f.Menu.player1.ActiveInHierarchy);
    }

    [Fact]
    public void An_unknown_mode_name_changes_nothing()
    {
        var f = Home();
        f.Menu.Playwithfriend("1 offline multiplayer");
        Assert.True(f.Menu.Home!.ActiveSelf);
        Assert.False(f.Menu.Online_play!.ActiveSelf);
    }

    [Fact]
    public void The_store_back_button_shows_the_menu_panel_beneath_a_profile_opened_without_a_home()
    {
        var f = Home();
        var m = f.Menu;
        m.Home!.SetActive(false);
        m.MenuPnl!.SetActive(false);
        m.Profile_Panel!.SetActive(true);
        m.storebackbtn();
        Assert.True(m.MenuPnl.ActiveSelf);
        Assert.False(m.Home.ActiveSelf);
        Assert.True(m.Profile_Panel.ActiveSelf);
    }

    [Fact]
    public void The_store_back_button_closes_a_store_under_the_vip_offer_and_keeps_the_rest()
    {
        var f = Home();
        var m = f.Menu;
        m.Main_Storepnl!.SetActive(true);
        m.Become_VIP_Panel!.SetActive(true);
        m.storebackbtn();
        Assert.False(m.Main_Storepnl.ActiveSelf);
        Assert.True(m.Home!.ActiveSelf);
        Assert.True(m.Become_VIP_Panel.ActiveSelf);
    }

    [Fact]
    public void The_settings_and_help_back_operations_only_show_a_home_that_is_shown_already()
    {
        var f = Home();
        var m = f.Menu;
        m.Home!.SetActive(false);
        m.settinpnl!.SetActive(true);
        m.helppnl!.SetActive(true);
        m.settingbackbtn();
        m.Helpbackbtn();
        Assert.False(m.Home.ActiveSelf);
        Assert.True(m.settinpnl.ActiveSelf && m.helppnl.ActiveSelf);
    }

    [Theory]
    [InlineData("StoreButton", "Main_Storepnl")]
    [InlineData("HelpButton", "helppnl")]
    [InlineData("SettingsButton", "settinpnl")]
    [InlineData("Avatar", "Profile_Panel")]
    [InlineData("VipButton", "Become_VIP_Panel")]
    [InlineData("FriendsButton", "Friend_pnl_38")]
    [InlineData("RanksButton", "Global_pnl_38")]
    public void Every_panel_the_home_panel_opens_has_a_back_button_that_leaves_home_in_view(string button, string panelName)
    {
        var f = Home();
        f.Host.Click(f.Menu.Home!.FindDeep(button)!);
        var panel = f.Host.Require(panelName);
        Assert.True(panel.ActiveInHierarchy);
        f.Host.Click(panel.Find("Back")!);
        Assert.False(panel.ActiveSelf);
        Assert.True(f.Menu.Home.ActiveInHierarchy);
        Assert.Equal(1f, f.Host.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_store_tabs_show_one_page_at_a_time()
    {
        var f = Home();
        f.Host.Click(f.Menu.Home!.FindDeep("AddCoins")!);
        Assert.True(f.Menu.Coin_store!.ActiveInHierarchy);
        Assert.False(f.Menu.special_store!.ActiveSelf);
        f.Host.Click(f.Menu.Main_Storepnl!.Find("SpecialTab")!);
        Assert.True(f.Menu.special_store.ActiveSelf);
        Assert.False(f.Menu.Coin_store.ActiveSelf);
    }
}
