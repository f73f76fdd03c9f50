using Zarn.Game.Menu;
using Zarn.Game.Table;

namespace Zarn.Game.Tests.Table;

public sealed class MatchEndTests
{
    [Fact]
    public void A_win_ends_first_match_mode_and_a_loss_keeps_it_so_the_next_match_is_scripted_again()
    {
        var f = new TableFixture(firstMatch: true);
        f.StartMatch(2);
        f.LoseNow();
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.FirsttimeUser));
        f.T.Home();
        f.StartMatch(2);
        Assert.Single(f.T.Firsttime_USer_cardList);
        f.WinNow();
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.FirsttimeUser));
    }

    [Fact]
    public void Play_again_after_a_loss_in_first_match_mode_deals_a_shuffled_deck()
    {
        var f = new TableFixture(firstMatch: true);
        f.StartMatch(2);
        f.LoseNow();
        f.T.restart();
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.FirsttimeUser));
        f.WaitFor(() => f.T.isfillbarstart, 20f);
        Assert.Single(f.T.usecardlist);
        Assert.Empty(f.T.Firsttime_USer_cardList);
        Assert.False(f.T.Lose_Pnl_Offline!.ActiveSelf);
        Assert.Equal(2, f.T.Total_Player);
        Assert.Equal(52, f.CardObjectsInScene());
    }

    [Fact]
    public void Home_leaves_no_card_and_empty_lists_and_greys_the_rings_and_the_next_match_has_a_full_deck()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.WinNow();
        f.T.Home();
        Assert.Equal(0, f.CardObjectsInScene());
        Assert.Empty(f.T.cardlist);
        Assert.Empty(f.T.usecardlist);
        Assert.Empty(f.T.dropable_card);
        Assert.Empty(f.T.maxvalue_no);
        Assert.False(f.T.GameScreen_panel!.ActiveSelf);
        Assert.True(f.Menu.Home!.ActiveSelf);
        Assert.False(f.T.Winning_Pnl_Offline!.ActiveSelf);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(Gameplaycontroll.RingLeft, f.T.Ring(i).Color);
            Assert.False(f.T.LastCardMarker(i).ActiveSelf);
        }
        f.Seconds(30f);
        Assert.False(f.T.isfillbarstart);
        f.StartMatch(4);
        Assert.Equal(52, f.CardObjectsInScene());
        Assert.All(Enumerable.Range(0, 4), s => Assert.Equal(5, f.Hand(s).ChildCount));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(7f)]
    [InlineData(9.7f)]
    public void Leaving_during_the_deal_or_the_first_turns_cancels_everything_the_match_had_scheduled(float after)
    {
        var f = new TableFixture();
        f.T.Howmanyplayer(4);
        f.T.Offline_Start();
        f.Seconds(after);
        f.T.Home();
        Assert.Equal(0, f.CardObjectsInScene());
        f.Seconds(20f);
        Assert.Equal(0, f.CardObjectsInScene());
        Assert.Empty(f.T.cardlist);
        Assert.False(f.T.isfillbarstart);
        f.StartMatch(2);
        f.Seconds(0.2f);
        Assert.Equal(52, f.CardObjectsInScene());
        Assert.Equal(5, f.Hand(0).ChildCount);
        Assert.Equal(5, f.Hand(1).ChildCount);
        Assert.Single(f.T.centerboardtable!.Children);
        Assert.Equal(41, f.T.cardlist.Count);
    }

    [Fact]
    public void Play_again_mid_match_starts_over_with_the_same_seats()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.Seconds(5f);
        f.T.restart();
        f.WaitFor(() => f.T.isfillbarstart, 20f);
        f.Seconds(0.2f);
        Assert.Equal(52, f.CardObjectsInScene());
        Assert.Equal(36, f.T.cardlist.Count);
        Assert.Equal(3, f.T.Total_Player);
    }

    [Fact]
    public void A_second_start_during_a_match_replaces_its_deck_and_the_new_match_starts_with_white_rings()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        f.Seconds(3f);
        f.T.Offline_Start();
        Assert.Equal(52, f.CardObjectsInScene());
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(Gameplaycontroll.RingIdle, f.T.Ring(i).Color);
        }
        f.WaitFor(() => f.T.isfillbarstart, 20f);
        f.Seconds(0.2f);
        Assert.Equal(52, f.CardObjectsInScene());
        Assert.Equal(36, f.T.cardlist.Count);
    }

    [Fact]
    public void Matches_one_five_and_six_since_launch_wait_for_an_interstitial_the_others_start_at_once()
    {
        var f = new TableFixture(coins: 5000, adverts: true);
        var waited = new List<int>();
        for (var call = 1; call <= 11; call++)
        {
            f.Seconds(1f);
            f.T.Howmanyplayer(2);
            f.T.Offline_Start();
            f.Host.Step();
            if (f.T.CardsOnTable() == 0)
            {
                waited.Add(call);
                Assert.True(f.T.interstialADs!.ActiveSelf);
                f.Scene.AdvertBoard.CloseInterstitial();
                f.Host.Step(3);
                Assert.True(f.T.CardsOnTable() == 52, $"match {call} did not start after its advert");
            }
            f.T.Home();
        }
        Assert.Equal([1, 5, 6, 10, 11], waited);
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.GameCounter));
        Assert.Equal(2, f.T.game_counter);
    }

    [Fact]
    public void A_refused_match_counts_for_the_advert_rule_and_no_advert_loaded_starts_the_match_at_once()
    {
        var f = new TableFixture(coins: 0);
        f.T.Offline_Start();
        Assert.Equal(2, f.T.game_counter);
        Assert.Equal(0, f.T.CardsOnTable());
        f.SetCoins(1000);
        f.T.game_counter = 5;
        f.T.Offline_Start();
        Assert.Equal(52, f.T.CardsOnTable());
    }

    [Fact]
    public void Pause_and_resume_change_nothing()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        var turn = (f.T.Turn_Change, f.T.isfillbarstart, f.T.Ring(0).FillAmount);
        f.T.pause_game();
        f.T.resume_game();
        Assert.Equal(turn, (f.T.Turn_Change, f.T.isfillbarstart, f.T.Ring(0).FillAmount));
        f.Host.Step();
        Assert.True(f.T.Ring(0).FillAmount < turn.Item3);
    }
}
