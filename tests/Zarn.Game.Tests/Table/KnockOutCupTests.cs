/*
 * Plays the knock-out cup from its bracket panel and checks the fee, the prizes, the computer's
 * skill, the stored progress and the look of the bracket. A round follows one path: PlayRound
 * presses Play and waits for the first turn, WinNow or LoseNow ends the match, and Home or restart
 * leads back to the bracket, where captions, status and coins are read. The 300 coins of the entry
 * leave once, at the first round, and a prize is paid only when the cup is over. The second class
 * looks at the round boxes and at the player slots, which the online panel uses too.
 */
using Zarn.Game.Menu;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

/// <summary>
/// Cup.Round counts from 0 and is null while no cup is under way, but the bracket's boxes are named
/// from 1: with the quarter-final won, Cup.Round is 1 and the box Round1 says Won.
/// </summary>
public sealed class KnockOutCupTests
{
    private static void OpenCup(TableFixture f) => f.Menu.Playwithfriend("4 Knock-Out-Cups");

    /// <summary>
    /// The caption tells the cup's state: it starts with ENTER when a new cup would begin, and with
    /// PLAY and the round's name when one is under way.
    /// </summary>
    private static string PlayText(TableFixture f) => f.Scene.CupPanel.Find("Play")!.Find("Caption")!.RequireComponent<Label>().Text;

    private static string Status(TableFixture f) => f.Scene.CupPanel.Find("Status")!.RequireComponent<Label>().Text;

    /// Presses the bracket's Play and runs to the round's first turn.
    private static void PlayRound(TableFixture f)
    {
        // The button is pressed directly, not through a click at its place on the screen.
        f.Scene.CupPanel.Find("Play")!.RequireComponent<Button>().Press();
        Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f), "the round never started");
        Assert.True(f.T.CupMatch);
        Assert.Equal(2, f.T.Total_Player);
    }

    // Rounds won before the cup ends (3: the final won), the coins after, from 1000 before the 300 entry.
    [Theory]
    [InlineData(0, 700, "Out in the quarter-final. Better luck")]
    [InlineData(1, 850, "Out in the semi-final. +150 coins")]
    [InlineData(2, 1100, "Out in the final. +400 coins")]
    [InlineData(3, 1700, "You won the cup! +1,000 coins")]
    public void Rounds_against_rising_skill_pay_one_prize_by_the_round_reached(int wins, int coinsAfter, string last)
    {
        var f = new TableFixture();
        var roundsWon = new List<int>();
        f.Scene.Cup.RoundWon += roundsWon.Add;
        OpenCup(f);
        Assert.StartsWith("ENTER", PlayText(f));
        string[] skills = ["Easy", "Normal", "Hard"];
        // One round more than was won, but at most three: wins 1 plays a won quarter-final and a
        // lost semi-final, wins 3 plays three won rounds.
        for (var round = 0; round <= Math.Min(wins, 2); round++)
        {
            PlayRound(f);
            Assert.Equal(skills[round], f.T.ComputerSkill.Name);
            string[] rounds = ["Quarter-final", "Semi-final", "Final"];
            Assert.Contains($"{rounds[round]}: you against {f.T.SeatName(1)}, the {skills[round]} computer", f.T.table_notice!.History);
            f.Host.Step();
            // 1000 less the entry of 300, the same in every round: no later round takes a fee, and
            // no prize is paid between rounds.
            Assert.Equal(700, f.Menu.coins);
            if (round < wins)
            {
                f.WinNow();
            }
            else
            {
                f.LoseNow();
            }
            var panel = round < wins ? f.T.Winning_Pnl_Offline! : f.T.Lose_Pnl_Offline!;
            // Read before the table is left, while the result panel still belongs to this round.
            var line = panel.FindDeep("Line")!.RequireComponent<Label>().Text;
            // Between rounds the result panel's Home and Play again both go to the bracket.
            if (round % 2 == 0)
            {
                f.T.Home();
            }
            else
            {
                f.T.restart();
            }
            f.Host.Step();
            Assert.True(f.Scene.CupPanel.ActiveInHierarchy);
            Assert.False(f.T.CupMatch);
            // Only a win with another round after it leaves the cup open; a lost round or a won
            // final ends it, which is checked after the loop.
            if (round < wins && round < 2)
            {
                Assert.Contains("You won the", line);
                Assert.Equal(round + 1, f.Scene.Cup.Round);
                Assert.StartsWith("PLAY " + (round == 0 ? "SEMI-FINAL" : "FINAL"), PlayText(f));
                Assert.Equal("Won", f.Scene.CupPanel.FindDeep("Round" + (round + 1))!.Find("State")!.RequireComponent<Label>().Text);
            }
        }
        f.Host.Step();
        // The prize follows from the round reached: 700 + 150 after one win, 700 + 400 after two,
        // 700 + 1000 for the cup.
        Assert.Equal(coinsAfter, f.Menu.coins);
        Assert.Null(f.Scene.Cup.Round);
        Assert.StartsWith(last, Status(f));
        Assert.StartsWith("ENTER", PlayText(f));
        // The event gives the index of each round won, in order: two wins give 0 and 1, no win
        // gives an empty list.
        Assert.Equal(Enumerable.Range(0, wins), roundsWon);
    }

    [Fact]
    public void A_cup_left_half_way_goes_on_after_a_restart_without_a_second_fee()
    {
        var f = new TableFixture();
        OpenCup(f);
        PlayRound(f);
        f.WinNow();
        f.T.Home();
        f.Host.Step();
        Assert.Equal(700, f.Menu.coins);
        var kept = f.Prefs.GetString(KnockOutCup.Key);
        // The stored text ends with the index of the round to play next, here 1 for the
        // semi-final.
        Assert.EndsWith("|1", kept);

        // The game starts again on this device: the cup stands at the semi-final.
        var again = new TableFixture(coins: 700, stored: p => p.SetString(KnockOutCup.Key, kept));
        OpenCup(again);
        Assert.Equal(1, again.Scene.Cup.Round);
        Assert.Equal("PLAY SEMI-FINAL", PlayText(again));
        PlayRound(again);
        // A step after the start, so that a second fee would show in the coins read next.
        again.Host.Step();
        Assert.Equal(700, again.Menu.coins);
        Assert.Equal("Normal", again.T.ComputerSkill.Name);
        again.WinNow();
        again.T.Home();
        again.Host.Step();
        Assert.Equal(2, again.Scene.Cup.Round);
    }

    [Fact]
    public void A_round_left_before_its_end_is_lost_and_the_cup_is_over()
    {
        var f = new TableFixture();
        OpenCup(f);
        PlayRound(f);
        f.WinNow();
        f.T.Home();
        // The quarter-final is won by now, so this is the semi-final, and it is left unfinished.
        PlayRound(f);
        // The table's way out asks first, in the cup's terms: a round has no fee of its own to lose.
        f.Host.Click(f.Scene.TableScreen.HomeButton);
        Assert.Equal("Leave the semi-final? The round is lost and you are out of the cup.",
            f.Scene.LeaveDialog.FindDeep("Text")!.RequireComponent<Label>().Text);
        f.Host.Click(f.Scene.LeaveDialog.FindDeep("Leave")!);
        f.Host.Step();
        Assert.Null(f.Scene.Cup.Round);
        // Leaving counts as losing the round: 700 after the entry, and the 150 for a cup that ends
        // in the semi-final.
        Assert.Equal(850, f.Menu.coins);
        Assert.StartsWith("Out in the semi-final", Status(f));
        Assert.True(f.Scene.CupPanel.ActiveInHierarchy);
    }

    [Fact]
    public void Without_the_entry_fee_the_cup_says_so_and_does_not_start()
    {
        var f = new TableFixture(coins: 250);
        OpenCup(f);
        f.Scene.CupPanel.Find("Play")!.RequireComponent<Button>().Press();
        // Time enough for a match to begin to show, so that the checks below do not pass merely by
        // coming too early.
        f.Seconds(1f);
        Assert.False(f.T.CupMatch);
        Assert.Null(f.Scene.Cup.Round);
        Assert.StartsWith("Not enough coins: the cup costs 300", Status(f));
        // The refusal stands on its own line, apart from the cup's description.
        Assert.Equal("Not enough coins: the cup costs 300 coins and you have 250. Get more in the store.", Status(f).Split('\n')[0]);
        Assert.Equal(250, f.Menu.coins);
    }
}

public sealed class CupBracketLookTests
{
    /// <summary>
    /// Gives a box's state and colour together, so one comparison covers both; i counts from 1, as
    /// in the boxes' names.
    /// </summary>
    private static (string State, Zarn.Platform.Mathx.Color Colour) Round(TableFixture f, int i)
    {
        var box = f.Scene.CupPanel.FindDeep("Round" + i)!;
        return (box.Find("State")!.RequireComponent<Label>().Text, box.RequireComponent<Image>().Color);
    }

    private static string Slot(TableFixture f, int i) => f.Scene.PlayerSlots[i].Find("Name")!.RequireComponent<Label>().Text;

    [Fact]
    public void The_bracket_tells_won_next_and_out_apart_and_the_rival_slot_names_the_rounds_computer()
    {
        var f = new TableFixture();
        f.Menu.Playwithfriend("4 Knock-Out-Cups");
        Assert.Equal("Easy computer", Slot(f, 1));
        // The way the round ends is handed in, so the won and the lost round go through the same
        // steps.
        void PlayRound(Action<TableFixture> end)
        {
            f.Scene.CupPanel.Find("Play")!.RequireComponent<Button>().Press();
            Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f));
            end(f);
            f.T.Home();
            f.Host.Step();
        }
        PlayRound(TableTestExtensions.WinNow);
        Assert.Equal(("Won", Zarn.Game.Scene.Ui.Primary), Round(f, 1));
        Assert.Equal("Next", Round(f, 2).State);
        Assert.NotEqual(Round(f, 1).Colour, Round(f, 2).Colour);
        // Dark letters on the gold of the next round.
        Assert.Equal(Zarn.Game.Scene.Ui.DarkInk, f.Scene.CupPanel.FindDeep("Round2")!.Find("Rival")!.RequireComponent<Label>().Color.WithAlpha(1f));
        // The slot already names the computer of the round to come, before Play is pressed.
        Assert.Equal("Normal computer", Slot(f, 1));

        PlayRound(TableTestExtensions.LoseNow);
        Assert.Equal(("Won", Zarn.Game.Scene.Ui.Primary), Round(f, 1));
        Assert.Equal(("Out", Zarn.Game.Scene.Ui.Danger), Round(f, 2));
        // The final was never reached, so its box stays without a state.
        Assert.Equal("", Round(f, 3).State);

        // The online panel shares the slots: they wait for players there.
        f.Menu.Playwithfriend("2 Online Multiplayer");
        f.Host.Step();
        Assert.Equal(Zarn.Game.Online.OnlineLobby.WaitingText, Slot(f, 1));
    }
}
