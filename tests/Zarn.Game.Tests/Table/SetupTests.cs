/*
 * Checks how a match is set up on the real table scene: seats shown, places, fee, names, deal and
 * the first turned-up card. Most tests build a TableFixture, start a match through it and then
 * read the table's state once the first turn is ready. A seed fixes the shuffle, while first-match
 * mode deals from TableDeck.Scripted whatever the seed. The last test restarts in the middle of a
 * turn to show that nothing of the old hand stays marked.
 */
using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Game.Table;

namespace Zarn.Game.Tests.Table;

public sealed class SetupTests
{
    [Fact]
    public void Offline_start_without_a_seat_count_plays_two_seats_and_the_human_opens()
    {
        var f = new TableFixture();
        // Howmanyplayer is not called first, so the seat count checked below is the table's own
        // default.
        f.T.Offline_Start();
        Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f));
        Assert.Equal(2, f.T.Total_Player);
        Assert.Equal(0, f.T.Turn_Change);
        Assert.Equal(5, f.Hand(0).ChildCount);
        Assert.Equal(5, f.Hand(1).ChildCount);
        Assert.Equal(52, f.CardObjectsInScene());
    }

    /// <summary>
    /// The stock is 52 less five cards a seat and the one turned up: with three seats, 52 - 15 - 1
    /// = 36.
    /// </summary>
    [Theory]
    [InlineData(2, 41)]
    [InlineData(3, 36)]
    [InlineData(4, 31)]
    public void Seats_shown_hidden_and_the_stock_after_the_deal(int seats, int stock)
    {
        var f = new TableFixture();
        f.StartMatch(seats);
        for (var i = 0; i < 4; i++)
        {
            var shown = i < seats;
            Assert.Equal(shown, f.T.Player_parents_img[i].ActiveSelf);
            Assert.Equal(shown, f.T.Player_parents[i].ActiveSelf);
            Assert.Equal(shown ? 5 : 0, f.Hand(i).ChildCount);
        }
        Assert.Equal(stock, f.T.cardlist.Count);
        Assert.Single(f.T.centerboardtable!.Children);
        var up = f.T.centerboardtable.Children[0];
        // The turned-up card must leave the stock list, or it could be drawn while it lies on the
        // table.
        Assert.DoesNotContain(up, f.T.cardlist);
        Assert.Equal(Gameplaycontroll.RankOf(up.Name).ToString(), f.T.whichnumber);
        Assert.Equal(Gameplaycontroll.SuitOf(up.Name).ToString(), f.T.whichcolor);
        Assert.All(f.T.cardlist, c => Assert.Same(f.T.deck_parents, c.Parent));
    }

    [Fact]
    public void Two_seats_put_the_opponent_at_the_top_and_a_later_four_seat_match_restores_the_places()
    {
        var f = new TableFixture();
        // Both places are read before the first match, because a two-seat start moves seat 1 to
        // the place of seat 2.
        var badge1 = f.T.Player_parents_img[1].Position;
        var hand1 = f.T.Player_parents[1].Position;
        f.StartMatch(2);
        Assert.Equal(f.T.Player_parents_img[2].Position, f.T.Player_parents_img[1].Position);
        Assert.Equal(f.T.Player_parents[2].Position, f.T.Player_parents[1].Position);
        f.T.Home();
        f.StartMatch(4);
        Assert.Equal(badge1, f.T.Player_parents_img[1].Position);
        Assert.Equal(hand1, f.T.Player_parents[1].Position);
    }

    [Fact]
    public void Coins_equal_to_the_fee_start_a_match_and_one_less_opens_the_store()
    {
        // The fee for two seats is 100, so this start leaves exactly 0 coins.
        var f = new TableFixture(coins: 100);
        f.StartMatch(2);
        Assert.Equal("0", f.CoinLabel.Text);
        f.T.Home();
        f.Host.Step();
        Assert.Equal(0, f.Menu.coins);
        // Read just before the refused start, because the counter goes up by one even though no
        // card is dealt.
        var counter = f.T.game_counter;
        f.SetCoins(99);
        f.T.Howmanyplayer(2);
        f.T.Offline_Start();
        f.Host.Step();
        Assert.Equal("99", f.CoinLabel.Text);
        Assert.Equal(0, f.T.CardsOnTable());
        Assert.Equal(counter + 1, f.T.game_counter);
        Assert.True(f.Menu.Main_Storepnl!.ActiveSelf);
        Assert.True(f.Menu.Coin_store!.ActiveSelf);
        Assert.True(f.Menu.Home!.ActiveSelf);
        Assert.False(f.Menu.Game_Screen_Pnl!.ActiveSelf);
        Assert.False(f.Menu.offline_Play!.ActiveSelf);
    }

    [Fact]
    public void Opponents_carry_three_different_names_and_avatars_and_cards_carry_their_face_names()
    {
        for (var seed = 1; seed <= 5; seed++)
        {
            var f = new TableFixture(seed);
            f.StartMatch(4);
            // In a badge, child 0 is the avatar and child 1 the name plate, whose own first child
            // holds the text.
            var names = Enumerable.Range(1, 3).Select(i => f.T.Player_parents_img[i].GetChild(1).GetChild(0).RequireComponent<Zarn.Platform.Widgets.Label>().Text).ToArray();
            var faces = Enumerable.Range(1, 3).Select(i => f.T.Player_parents_img[i].GetChild(0).RequireComponent<Zarn.Platform.Widgets.Image>().Picture).ToArray();
            Assert.Equal(3, names.Distinct().Count());
            Assert.Equal(3, faces.Distinct().Count());
            Assert.Equal("Tester", f.T.player_parent_0!.GetChild(1).GetChild(0).RequireComponent<Zarn.Platform.Widgets.Label>().Text);
            foreach (var card in f.AllCards())
            {
                var face = Gameplaycontroll.FaceImage(card).RequireComponent<Zarn.Platform.Widgets.Image>().Picture!;
                // Rank and suit are read from the card's name, so a name that differed from its
                // picture would show one card and play another.
                Assert.Equal(face.Name, card.Name);
                var parts = card.Name.Split('_');
                Assert.InRange(int.Parse(parts[0]), 1, 13);
                Assert.Contains(parts[1], new[] { "H", "D", "S", "C" });
            }
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void First_match_mode_deals_the_scripted_deck_the_same_way_every_time(int seats)
    {
        // Returns one array a seat and the turned-up card as the last. Hands are sorted, so only
        // which cards a seat holds counts, not their order.
        string[][] Deal(int seed)
        {
            var f = new TableFixture(seed, firstMatch: true);
            f.StartMatch(seats);
            var hands = Enumerable.Range(0, seats).Select(s => f.HandNames(s).OrderBy(n => n).ToArray()).ToList();
            hands.Add([f.T.centerboardtable!.Children[0].Name]);
            Assert.Single(f.T.Firsttime_USer_cardList);
            Assert.Empty(f.T.usecardlist);
            return hands.ToArray();
        }
        var a = Deal(1);
        // Two different seeds must give the same deal, which shows that the shuffle has no part in
        // it.
        Assert.Equal(a, Deal(2));
        var scripted = TableDeck.Scripted;
        // With two seats this is place 19 of the script, counted from 0.
        Assert.Equal(scripted[2 * 5 * seats - 1], a[^1][0]);
        // The human's cards lie 2 * seats places apart: with two seats at 0, 4, 8, 12 and 16, with
        // three at 0, 6, 12, 18 and 24.
        var human = Enumerable.Range(0, 5).Select(k => scripted[2 * k * seats]).OrderBy(n => n).ToArray();
        Assert.Equal(human, a[0]);
        Assert.Contains("1_H", a[0]);
        Assert.Contains(a[0], n => n.StartsWith("11_"));
        Assert.Contains(a[0], n => n.StartsWith("7_"));
    }

    [Fact]
    public void Shuffled_matches_deal_different_decks_and_never_turn_up_a_seven()
    {
        var dealt = new HashSet<string>();
        for (var seed = 1; seed <= 12; seed++)
        {
            var f = new TableFixture(seed);
            f.StartMatch(4);
            dealt.Add(string.Join(",", f.HandNames(0)));
            Assert.NotEqual("7", f.T.whichnumber);
        }
        // At least 11 of the 12 hands must differ, so one chance repeat is allowed.
        Assert.True(dealt.Count > 10);
    }

    [Fact]
    public void The_scripted_deck_holds_every_card_once()
    {
        Assert.Equal(52, TableDeck.Scripted.Distinct().Count());
        // Sorting sets the order aside; a missing, repeated or unknown name still makes the two
        // lists differ.
        Assert.Equal(TableDeck.All.OrderBy(n => n), TableDeck.Scripted.OrderBy(n => n));
    }

    [Fact]
    public void A_new_deal_marks_exactly_the_players_fitting_cards_and_keeps_the_turned_up_card_out_of_stock_and_hands()
    {
        var f = new TableFixture(seed: 3);
        f.StartMatch(3);
        // Played again mid-turn, with cards of the old hand still marked.
        f.InForce("9_H");
        // On 9_H the 4_H fits by suit and the 9_C by number, while 2_S does not fit.
        f.GiveHand(0, "4_H", "9_C", "2_S");
        f.TurnStart(0);
        // Without marked cards before the restart, the checks below could not show that old marks
        // are cleared.
        Assert.NotEmpty(f.T.dropable_card);
        f.T.restart();
        Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f), "the new match never started");

        // The last child lies on top of the pile.
        var top = f.T.centerboardtable!.GetChild(f.T.centerboardtable.ChildCount - 1);
        Assert.DoesNotContain(top, f.T.cardlist);
        Assert.All(f.T.Player_parents, hand => Assert.DoesNotContain(top, hand.Children));
        // Compared as sets, so the order of marking does not matter, but a fitting card left out
        // or a wrong one marked fails.
        Assert.Equal(f.Hand(0).Children.Where(f.T.IsPlayable).ToHashSet(), f.T.dropable_card.ToHashSet());
        Assert.All(f.T.dropable_card, c => Assert.Same(f.Hand(0), c.Parent));
        // Let the hands settle where the layout puts them.
        f.Seconds(1.5f);
        foreach (var seat in new[] { 1, 2 })
        {
            Assert.All(f.Hand(seat).Children, c => Assert.False(Gameplaycontroll.FaceImage(c).ActiveSelf, c.Name + " shows its face"));
            // An opponent's card does not follow the pointer, whatever it is, and is never played by a drag.
            var card = f.Hand(seat).Children[^1];
            // Taken only after the hands have settled; a card still moving into place would differ
            // from it without any drag.
            var place = card.AnchoredPosition;
            f.Host.Drag(card.Children[0], TableTestExtensions.Up, 6);
            f.Host.Step();
            Assert.Same(f.Hand(seat), card.Parent);
            Assert.Equal(place, card.AnchoredPosition);
        }
        Assert.All(f.Hand(0).Children, c => Assert.True(Gameplaycontroll.FaceImage(c).ActiveSelf));
    }
}
