using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

public sealed class TeamMatchTests
{
    /// Opens the 2 VS 2 panel as its home tile does and presses its Play.
    private static TableFixture StartTeams(int coins = 1000)
    {
        var f = new TableFixture(coins: coins);
        f.Menu.Playwithfriend("6 2 VS 2");
        var panel = f.Host.Require("T_2VS2");
        Assert.True(panel.ActiveInHierarchy);
        panel.Find("Play")!.RequireComponent<Button>().Press();
        Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f), "the first turn never started");
        return f;
    }

    [Fact]
    public void The_table_says_who_the_partner_is_as_the_match_starts_and_tags_the_partner_until_the_table_is_left()
    {
        var f = new TableFixture();
        var said = new List<string>();
        f.Menu.Playwithfriend("6 2 VS 2");
        f.Host.Require("T_2VS2").Find("Play")!.RequireComponent<Button>().Press();
        Assert.True(f.Host.RunUntil(() =>
        {
            said.Add(f.T.table_notice?.Message ?? "");
            return f.T.isfillbarstart;
        }, 20f));
        Assert.Contains($"Your partner {f.T.SeatName(2)} sits opposite you", said);
        f.Seconds(10f);
        Assert.Equal([false, true, false], new[] { 1, 2, 3 }.Select(s => f.T.PartnerTag(s)!.ActiveInHierarchy));
        f.T.Home();
        Assert.All(new[] { 1, 2, 3 }, s => Assert.False(f.T.PartnerTag(s)!.ActiveSelf));
    }

    // The seat that lays its last card, the panel that shows and its title; 1000 coins before, 100 the fee.
    [Theory]
    [InlineData(2, true, "Your team wins!", "Your partner went out", 1100)]
    [InlineData(0, true, "Your team wins!", "You went out", 1100)]
    [InlineData(1, false, "The other team wins", " went out", 900)]
    [InlineData(3, false, "The other team wins", " went out", 900)]
    public void Either_partner_emptying_the_hand_wins_for_the_team(int seat, bool won, string title, string finalText, int coinsAfter)
    {
        var f = StartTeams();
        Assert.Equal((4, true), (f.T.Total_Player, f.T.TeamPlay));
        var ended = new List<bool>();
        f.T.MatchEnded += ended.Add;
        f.InForce("9_H");
        f.GiveHand(seat, "4_H");
        if (seat == 0)
        {
            f.T.Button_press = true;
            f.TurnStart(0);
            f.PlayByDrag("4_H");
        }
        else
        {
            f.TurnStart(seat);
        }
        var panel = won ? f.T.Winning_Pnl_Offline! : f.T.Lose_Pnl_Offline!;
        f.WaitFor(() => panel.ActiveSelf, 4f, "the result");
        Assert.False((won ? f.T.Lose_Pnl_Offline! : f.T.Winning_Pnl_Offline!).ActiveSelf);
        Assert.Equal(title, panel.FindDeep("Title")!.RequireComponent<Label>().Text);
        Assert.Contains(finalText, panel.FindDeep("FinalCardText")!.RequireComponent<Label>().Text);
        f.Host.Step();
        Assert.Equal(coinsAfter, f.Menu.coins);
        Assert.Equal([won], ended);
        // Play again keeps the teams and pays a new win once more.
        f.T.restart();
        Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f));
        Assert.True(f.T.TeamPlay);
        f.Host.Step();
        Assert.Equal(coinsAfter - 100, f.Menu.coins);
    }

    [Fact]
    public void The_offline_panel_plays_without_teams_again_and_a_partner_seat_win_is_then_a_loss()
    {
        var f = StartTeams();
        f.T.Home();
        f.Host.Step();
        f.Menu.Playwithfriend("1 Offline Multiplayer");
        f.Scene.OfflinePanel.Find("Play")!.RequireComponent<Button>().Press();
        Assert.True(f.Host.RunUntil(() => f.T.isfillbarstart, 20f));
        Assert.False(f.T.TeamPlay);
        f.InForce("9_H");
        f.GiveHand(2, "4_H");
        f.TurnStart(2);
        f.WaitFor(() => f.T.Lose_Pnl_Offline!.ActiveSelf, 4f, "the loss");
    }

    [Fact]
    public void Without_the_entry_fee_2_VS_2_says_so_and_does_not_start()
    {
        var f = new TableFixture(coins: 40);
        f.Menu.Playwithfriend("6 2 VS 2");
        var panel = f.Host.Require("T_2VS2");
        panel.Find("Play")!.RequireComponent<Button>().Press();
        f.Seconds(1f);
        Assert.False(f.T.TeamPlay);
        Assert.StartsWith("Not enough coins", panel.FindDeep("TooFew")!.RequireComponent<Label>().Text);
        Assert.Equal(40, f.Menu.coins);
    }
}
