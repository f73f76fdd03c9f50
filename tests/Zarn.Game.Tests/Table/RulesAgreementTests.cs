using Zarn.Game.Table;
using Zarn.Platform.Hosting;
using Zarn.Platform.Scene;

namespace Zarn.Game.Tests.Table;

/// Seeded matches through the real scene, followed move by move on the rules model: every move the table makes
/// must be one the rules allow, every computer choice the strategy's, and at every turn start the two must
/// stand in the same place.
public sealed class RulesAgreementTests
{
    [Theory]
    [InlineData(2, 11)]
    [InlineData(3, 12)]
    [InlineData(4, 13)]
    [InlineData(2, 14, "Hard")]
    [InlineData(4, 15, "Normal")]
    [InlineData(3, 16, "Hard")]
    public void The_table_and_the_rules_model_agree_on_every_move_of_seeded_matches(int seats, int seed, string? skill = null)
    {
        var f = new TableFixture(seed, coins: 100_000, stored: p => p.SetString(Zarn.Game.Menu.PrefKeys.ComputerSkill, skill ?? ""));
        using var shadow = new RulesShadow(f.T);
        var player = new Random(seed);
        var ended = 0;
        f.StartMatch(seats);
        for (var match = 0; match < 8; match++)
        {
            if (match > 0)
            {
                f.WaitFor(() => f.T.isfillbarstart, what: "the first turn");
            }
            PlayOut(f, shadow, player);
            ended++;
            if (match == 7)
            {
                break;
            }
            if (match % 3 == 2)
            {
                f.T.Home();
                f.Host.Step();
                f.T.Offline_Start();
            }
            else
            {
                f.T.restart();
            }
        }
        Assert.True(shadow.Disagreements.Count == 0, string.Join("\n", shadow.Disagreements));
        Assert.Equal(8, ended);
        Assert.Equal(8, shadow.MatchesFollowed);
        Assert.True(shadow.PositionsCompared > 8 * 10, $"only {shadow.PositionsCompared} positions compared");
    }

    [Fact]
    public void A_card_slipped_into_a_hand_behind_the_rules_back_is_caught_at_the_next_turn_start()
    {
        var f = new TableFixture(3);
        using var shadow = new RulesShadow(f.T);
        f.StartMatch(3);
        var slipped = f.T.cardlist[0];
        f.T.cardlist.Remove(slipped);
        slipped.SetParent(f.Hand(2));
        f.WaitFor(() => shadow.PositionsCompared > 0 && shadow.Disagreements.Count > 0, 60f, "a disagreement");
        Assert.Contains(shadow.Disagreements, d => d.Contains("hand 2") || d.Contains("stock"));
    }

    [Fact]
    public void A_tap_on_the_pile_the_rules_refuse_leaves_a_dry_stock_as_it_was()
    {
        var f = new TableFixture(4);
        f.StartMatch(2);
        f.InForce("9_H");
        f.GiveHand(0, "5_H", "2_S");
        f.T.cardlist.Clear(); // every card of the pile now lies under it, waiting for a refill
        var pile = f.T.deck_parents!.Children.Select(c => c.Name).ToArray();
        f.Host.Click(f.Scene.TableScreen.DrawPile);
        f.Host.Step();
        Assert.Empty(f.T.cardlist);
        Assert.Equal(pile, f.T.deck_parents.Children.Select(c => c.Name).ToArray());

        f.GiveHand(0, "2_S", "3_S");
        f.T.cardlist.Clear();
        f.Host.Click(f.Scene.TableScreen.DrawPile);
        f.Host.Step();
        Assert.Equal(pile.Length - 1, f.T.cardlist.Count); // refilled, and one card drawn
    }

    // The human plays now by a drag, now by leaving it to the timer; taps the pile, calls or forgets the last card,
    // picks a suit after its own jack.
    private static void PlayOut(TableFixture f, RulesShadow shadow, Random player)
    {
        var t = f.T;
        for (var frames = 0; frames < 200_000; frames++)
        {
            if (t.Winning_Pnl_Offline!.ActiveSelf || t.Lose_Pnl_Offline!.ActiveSelf)
            {
                f.Host.Step();
                shadow.AfterFrame();
                return;
            }
            if (t.HumanChoosesSuit && player.Next(30) == 0)
            {
                var row = t.anytoanypnl!.GetChild(0);
                t.Anytoany(row.GetChild(player.Next(row.ChildCount)).GetChild(0));
            }
            else if (t.player_0!.ChildCount == 1 && !t.Button_press && player.Next(400) == 0)
            {
                t.LastCard();
            }
            else if (t.HumanTurnLive && t.Ring(0).FillAmount > 0.5f && player.Next(90) == 0)
            {
                Act(f, player);
            }
            f.Host.Step();
            shadow.AfterFrame();
        }
        Assert.Fail("the match did not end");
    }

    private static void Act(TableFixture f, Random player)
    {
        var t = f.T;
        var hand = t.player_0!.Children.ToList();
        var playable = hand.Where(t.IsPlayable).ToList();
        if (playable.Count > 0 && player.Next(4) > 0)
        {
            f.Drag(playable[player.Next(playable.Count)], TableTestExtensions.Up);
        }
        else if (player.Next(3) == 0)
        {
            f.Host.Click(f.Scene.TableScreen.DrawPile);
        }
    }
}
