using Zarn.Game.Menu;
using Zarn.Platform.Prefs;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Menu;

public sealed class GiftTests
{
    // A Wednesday.
    private static readonly DateTime Day = new(2026, 12, 23, 10, 0, 0);

    private static MenuFixture Start(DateTime now, MemoryPreferenceStore prefs, MemoryPreferenceStore? kept = null) =>
        new MenuFixture(now, prefs, kept: kept).AtHome();

    private static int Coins(MenuFixture f) => int.Parse(f.Menu.total_coins!.GetComponent<Label>()!.Text);

    [Fact]
    public void The_panel_opens_on_the_first_start_of_each_day_only()
    {
        var prefs = new MemoryPreferenceStore();
        var first = Start(Day, prefs);
        Assert.True(first.Scene.GiftPanel.ActiveSelf);
        Assert.False(first.Scene.MenuCamera.ActiveSelf);
        Assert.Equal(DateText.Of(Day), prefs.GetString(PrefKeys.DateInitialized));

        var later = Start(Day.AddHours(9), prefs);
        Assert.False(later.Scene.GiftPanel.ActiveSelf);
        Assert.True(later.Scene.MenuCamera.ActiveSelf);

        var clockSetBack = Start(Day.AddDays(-1), prefs);
        Assert.True(clockSetBack.Scene.GiftPanel.ActiveSelf);
        Assert.Equal(DateText.Of(Day.AddDays(-1)), prefs.GetString(PrefKeys.DateInitialized));
    }

    [Fact]
    public void A_gift_opened_before_the_player_is_home_waits_for_the_home_panel()
    {
        // A new device: the check opens the gift at once, but the sign-up panel, not home, follows the splash.
        var f = new MenuFixture(Day, new MemoryPreferenceStore());
        f.Scene.SplashLeadsHome = false;
        f.AtHome();
        Assert.True(f.Scene.GiftPanel.ActiveSelf);
        Assert.False(f.Scene.GiftPanel.ActiveInHierarchy);

        f.Menu.Home!.SetActive(true);
        f.Host.Step();
        Assert.True(f.Scene.GiftPanel.ActiveInHierarchy);
        Assert.False(f.Scene.MenuCamera.ActiveSelf);
        f.Host.Click(f.Scene.GiftPanel.FindDeep("Close")!);
        Assert.False(f.Scene.GiftPanel.ActiveSelf);
        Assert.True(f.Menu.Home.ActiveInHierarchy);
    }

    [Fact]
    public void Todays_tile_pays_its_coins_once_a_day_and_shows_it_is_claimed()
    {
        var prefs = new MemoryPreferenceStore();
        var kept = new MemoryPreferenceStore();
        var f = Start(Day, prefs, kept);
        var wednesday = f.Scene.GiftTiles[2];
        var before = Coins(f);
        f.Host.Click(wednesday);
        Assert.True(wednesday.GetChild(4).ActiveSelf);
        Assert.Equal(before + 200, Coins(f));
        Assert.False(f.Menu.loading_panel!.ActiveSelf);
        f.Host.Step();
        Assert.Equal(before + 200, prefs.GetInt(PrefKeys.Setcoins));

        f.Menu.Claim_Gift(wednesday);
        Assert.Equal(before + 200, Coins(f));
        Assert.False(wednesday.GetComponent<Button>()!.Interactable);

        // The same day again, even after a restart, pays nothing; the next day's tile pays.
        var again = Start(Day.AddHours(2), prefs, kept);
        again.Menu.Claim_Gift(again.Scene.GiftTiles[2]);
        Assert.Equal(before + 200, Coins(again));
        var tomorrow = Start(Day.AddDays(1), prefs, kept);
        tomorrow.Host.Click(tomorrow.Scene.GiftTiles[3]);
        Assert.Equal(before + 200 + 250, Coins(tomorrow));
    }

    [Fact]
    public void A_sign_out_and_a_restart_the_same_day_pay_no_second_gift()
    {
        var prefs = new MemoryPreferenceStore();
        var kept = new MemoryPreferenceStore();
        var f = Start(Day, prefs, kept);
        var before = Coins(f);
        f.Host.Click(f.Scene.GiftTiles[2]);
        Assert.Equal(before + 200, Coins(f));

        f.Scene.Auth.signout();
        f.Host.Step();
        var again = Start(Day.AddHours(1), prefs, kept);
        again.Menu.Claim_Gift(again.Scene.GiftTiles[2]);
        again.Scene.GiftPanel.SetActive(true);
        again.Host.Step();
        Assert.Equal(before + 200, Coins(again));
        Assert.True(again.Scene.GiftTiles[2].GetChild(4).ActiveSelf);
        Assert.False(again.Scene.GiftTiles[2].GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_gift_claimed_after_midnight_counts_for_the_day_it_was_opened_for_and_the_next_day_offers_its_own()
    {
        var prefs = new MemoryPreferenceStore();
        var kept = new MemoryPreferenceStore();
        var wednesdayNight = Day.Date.AddHours(23).AddMinutes(58);
        var f = Start(wednesdayNight, prefs, kept);
        Assert.True(f.Scene.GiftPanel.ActiveInHierarchy);
        var before = Coins(f);

        // The player takes a while: the clock passes midnight with Wednesday's tile on the screen.
        f.Clock.Now = Day.Date.AddDays(1).AddMinutes(3);
        var wednesday = f.Scene.GiftTiles[2];
        f.Host.Click(wednesday);
        Assert.Equal(before + 200, Coins(f));
        Assert.True(wednesday.GetChild(4).ActiveSelf);
        Assert.False(f.Scene.GiftTiles[3].GetChild(4).ActiveSelf);
        Assert.All(f.Scene.GiftTiles, t => Assert.False(t.GetComponent<Button>()!.Interactable));

        // Thursday's first start opens the panel with Thursday's gift still to claim, and it pays.
        var thursday = Start(Day.AddDays(1), prefs, kept);
        Assert.True(thursday.Scene.GiftPanel.ActiveInHierarchy);
        var tile = thursday.Scene.GiftTiles[3];
        Assert.False(tile.GetChild(4).ActiveSelf);
        Assert.True(tile.GetComponent<Button>()!.Interactable);
        thursday.Host.Click(tile);
        Assert.Equal(before + 200 + 250, Coins(thursday));
        Assert.True(tile.GetChild(4).ActiveSelf);
    }

    [Fact]
    public void Only_todays_tile_can_be_claimed_and_closing_brings_the_menu_back()
    {
        var f = Start(Day, new MemoryPreferenceStore());
        var before = Coins(f);
        f.Host.Click(f.Scene.GiftTiles[6]);
        Assert.Equal(before, Coins(f));
        Assert.False(f.Scene.GiftTiles[6].GetChild(4).ActiveSelf);
        Assert.All(f.Scene.GiftTiles.Where((_, i) => i != 2), t => Assert.False(t.GetComponent<Button>()!.Interactable));

        f.Host.Click(f.Scene.GiftPanel.FindDeep("Close")!);
        Assert.False(f.Scene.GiftPanel.ActiveSelf);
        Assert.True(f.Menu.Home!.ActiveInHierarchy);
    }

    [Fact]
    public void The_menus_own_date_check_stores_a_new_day_without_opening_anything()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.DateInitialized, DateText.Of(Day));
        var f = Start(Day, prefs);
        f.Clock.Now = Day.AddDays(3);
        f.Menu.SetStartDate();
        Assert.Equal(DateText.Of(Day.AddDays(3)), prefs.GetString(PrefKeys.DateInitialized));
        Assert.False(f.Scene.GiftPanel.ActiveSelf);
    }
}
