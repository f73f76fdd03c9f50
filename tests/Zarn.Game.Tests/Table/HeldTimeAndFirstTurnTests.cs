using System.Numerics;
using Zarn.Game.Table;

namespace Zarn.Game.Tests.Table;

/// The turn timer while game time stands still, the human's first turn, and a jack the human's automatic draw
/// plays.
public sealed class HeldTimeAndFirstTurnTests
{
    [Theory]
    [InlineData("settings")]
    [InlineData("offline")]
    public void While_game_time_stands_still_the_ring_and_the_auto_play_wait_and_go_on_where_they_stood(string hold)
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "4_C", "5_D");
        f.TurnStart(0);
        f.Host.Step(300);
        Hold(f, hold, true);
        var fill = f.T.Ring(0).FillAmount;
        f.Host.Step(2000);
        Assert.Equal(fill, f.T.Ring(0).FillAmount);
        Assert.Same(f.Hand(0), f.Card("4_C").Parent);
        Assert.Equal(0, f.T.Turn_Change);

        Hold(f, hold, false);
        var frames = 0;
        while (f.Card("4_C").Parent == f.Hand(0))
        {
            f.Host.Step();
            frames++;
            Assert.True(frames < 400);
        }
        // 534 frames from a full ring to the auto-play, 300 of them run before the hold.
        Assert.InRange(frames, 230, 237);
    }

    [Theory]
    [InlineData(60, 655, 668)]
    [InlineData(30, 327, 334)]
    [InlineData(144, 1572, 1602)]
    public void The_ring_empties_in_eleven_seconds_of_game_time_at_any_frame_rate(int fps, int fewest, int most)
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "3_H", "4_D", "5_D", "6_S");
        f.T.Ring(0).FillAmount = 1f;
        f.Host.FrameSeconds = 1f / fps;
        var frames = 0;
        while (f.T.Turn_Change == 0)
        {
            f.Host.Step();
            frames++;
            Assert.True(frames < most * 2);
        }
        Assert.InRange(frames, fewest, most);
    }

    [Fact]
    public void A_time_out_does_not_happen_while_the_game_is_paused_and_comes_when_the_ring_has_run_out_after()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "3_H", "4_D");
        f.T.Ring(0).FillAmount = 0.05f;
        f.Menu.pause_gameplay();
        f.Host.Step(1200);
        Assert.Equal((0, 3), (f.T.Turn_Change, f.Hand(0).ChildCount));
        f.Menu.resume_gameplay();
        f.Host.Step(30);
        Assert.Equal(1, f.T.Turn_Change);
    }

    [Fact]
    public void On_the_first_turn_a_card_that_looks_playable_can_be_played_at_once_and_starts_only_one_chain_of_turns()
    {
        var f = new TableFixture(firstMatch: true);
        f.T.Howmanyplayer(2);
        f.T.Offline_Start();
        Assert.True(f.Host.RunUntil(() => f.Card("5_H").LocalScale.X > 1.1f, 20f), "the human's cards were never marked playable");
        Assert.False(f.T.isfillbarstart);

        f.PlayByDrag("5_H");
        f.Host.Step(12);
        Assert.True(f.OnDiscard("5_H"));
        Assert.Equal(1, f.T.Turn_Change);

        // A running timer always belongs to a turn that has started; the grouping of the hands two seconds after
        // the deal must not start one for the seat whose turn start is still to come.
        for (var frame = 0; !f.T.HumanTurnLive; frame++)
        {
            Assert.True(frame < 60 * 30, "the human's next turn never came");
            f.Host.Step();
            if (f.T.isfillbarstart)
            {
                Assert.Equal(Gameplaycontroll.RingOnTurn, f.T.Ring(f.T.Turn_Change).Color);
            }
        }
    }

    [Fact]
    public void A_jack_the_humans_automatic_draw_plays_opens_the_suit_panel_for_the_human()
    {
        var f = JackDrawnForTheHuman();
        Assert.True(f.T.HumanChoosesSuit);
        f.Host.Click(SuitButton(f, "C"));
        Assert.Equal("C", f.T.whichcolor);
        Assert.True(f.Host.RunUntil(() => f.T.Turn_Change == 1 && f.T.isfillbarstart, 5f));
        Assert.Equal("C", f.T.whichcolor);
    }

    [Fact]
    public void When_nobody_picks_the_humans_ring_runs_out_and_the_jack_names_its_own_suit()
    {
        var f = JackDrawnForTheHuman();
        Assert.True(f.T.SuitChoiceHasDeadline);
        Assert.Equal(Gameplaycontroll.RingOnTurn, f.T.Ring(0).Color);
        var frames = 0;
        while (f.T.SuitChoiceHasDeadline)
        {
            f.Host.Step();
            frames++;
            Assert.True(frames < 800, "the choice never ended");
        }
        Assert.InRange(frames, 655, 668);
        Assert.Equal("S", f.T.whichcolor);
        Assert.True(f.Host.RunUntil(() => f.T.Turn_Change == 1 && f.T.isfillbarstart, 5f));
    }

    /// The human holds nothing that fits, so the turn start draws for them; the jack of spades on top of the
    /// stock fits and is played at once, and its effect opens the suit choice two seconds later.
    private static TableFixture JackDrawnForTheHuman()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        f.InForce("9_C");
        f.GiveHand(0, "2_H", "3_H", "4_D");
        f.OnTopOfStock("11_S");
        f.TurnStart(0);
        Assert.True(f.Host.RunUntil(() => f.T.SuitChoiceOpen, 6f), "the drawn jack opened no suit choice");
        Assert.True(f.OnDiscard("11_S"));
        return f;
    }

    private static Zarn.Platform.Scene.SceneObject SuitButton(TableFixture f, string letter) =>
        f.T.anytoanypnl!.GetChild(0).Children.Single(b => b.GetChild(0).Name == letter);

    private static void Hold(TableFixture f, string how, bool held)
    {
        if (how == "settings")
        {
            if (held)
            {
                f.Menu.pause_gameplay();
            }
            else
            {
                f.Menu.resume_gameplay();
            }
        }
        else
        {
            ((FakeReachability)f.Engine.Device.Reachability).Online = !held;
            f.Host.Step();
        }
    }
}
