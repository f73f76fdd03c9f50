using Zarn.Game.Menu;

namespace Zarn.Game.Tests.Table;

public sealed class ComputerSkillTests
{
    [Theory]
    [InlineData(null, "11_H,9_S,3_C", "9_D", "11_H")]
    [InlineData("Normal", "11_H,9_S,3_C", "9_D", "9_S")]
    [InlineData("Hard", "11_H,9_S,3_C", "9_D", "9_S")]
    [InlineData("Hard", "13_S,1_S,5_S", "9_S", "1_S")]
    public void The_skill_chosen_on_the_offline_panel_plays_the_computer_seats(string? skill, string hand, string inForce, string expected)
    {
        var f = new TableFixture();
        if (skill != null)
        {
            f.Scene.ChooseSkill(skill);
        }
        Assert.Equal(skill ?? "Easy", f.Scene.ChosenSkill);
        Assert.Equal(skill ?? "", f.Prefs.GetString(PrefKeys.ComputerSkill));
        f.StartMatch(3);
        Assert.Equal(skill ?? "Easy", f.T.ComputerSkill.Name);
        f.InForce(inForce);
        f.GiveHand(1, hand.Split(','));
        f.TurnStart(1);
        f.Seconds(2.05f);
        Assert.True(f.OnDiscard(expected), $"{expected} was not played");
        Assert.Equal(hand.Split(',').Length - 1, f.Hand(1).ChildCount);
    }

    [Fact]
    public void Hard_draws_rather_than_spend_its_only_jack_while_the_hands_are_long()
    {
        var f = new TableFixture(stored: p => p.SetString(PrefKeys.ComputerSkill, "Hard"));
        f.StartMatch(2);
        f.InForce("9_D");
        f.GiveHand(1, "11_H", "3_C", "4_C");
        f.OnTopOfStock("5_S");
        f.TurnStart(1);
        f.Seconds(3.5f);
        Assert.Contains("11_H", f.HandNames(1));
        Assert.Contains("5_S", f.HandNames(1));
        Assert.Equal(0, f.T.Turn_Change);
    }
}

public sealed class SkilledWholeMatchTests
{
    [Theory]
    [InlineData("Hard", 2, 5)]
    [InlineData("Normal", 4, 6)]
    public void A_match_against_skilled_computers_ends_with_a_result_and_stays_sound(string skill, int seats, int seed)
    {
        var f = new TableFixture(seed, stored: p => p.SetString(PrefKeys.ComputerSkill, skill));
        f.StartMatch(seats);
        var frames = 0;
        while (!f.T.Winning_Pnl_Offline!.ActiveSelf && !f.T.Lose_Pnl_Offline!.ActiveSelf)
        {
            f.Host.Step();
            frames++;
            Assert.True(frames < 200_000, "the match never ended");
            WholeMatchTests.AssertSound(f, seats);
        }
    }
}
