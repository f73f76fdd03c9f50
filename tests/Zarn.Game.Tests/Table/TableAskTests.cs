/*
 * Checks the dialogs and panels that interrupt play: leaving a match, opening the settings over
 * the table, and starting without enough coins. A held table is recognised by a clock scale of 0
 * and a turn ring that does not move, and a resumed one by a scale of 1 and a ring that falls
 * again. The last test separates the plain text of the coin and score labels from the text they
 * draw.
 */
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

/// The table asks before a match in progress is left, and Play says why it cannot start.
public sealed class TableAskTests
{
    private static string Text(Zarn.Platform.Scene.SceneObject dialog) => dialog.FindDeep("Text")!.RequireComponent<Label>().Text;

    [Fact]
    public void Leaving_a_match_in_progress_asks_first_with_the_table_held_and_staying_goes_on()
    {
        var f = new TableFixture();
        f.StartMatch(3);
        var dialog = f.Scene.LeaveDialog;
        f.Host.Click(f.Scene.TableScreen.HomeButton);
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal("Leave the match? Your 100-coin entry fee is lost.", Text(dialog));
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        var fill = f.T.Ring(0).FillAmount;
        // Three seconds of host time pass, yet the ring must stay exactly where it was, since the
        // held clock stops the turn timer.
        f.Seconds(3f);
        Assert.Equal(fill, f.T.Ring(0).FillAmount);

        f.Host.Click(dialog.FindDeep("Stay")!);
        Assert.False(dialog.ActiveInHierarchy);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.True(f.T.GameScreen_panel!.ActiveSelf);
        f.Host.Step(5);
        Assert.True(f.T.Ring(0).FillAmount < fill);

        f.Host.Click(f.Scene.TableScreen.HomeButton);
        f.Host.Click(dialog.FindDeep("Leave")!);
        Assert.False(f.T.GameScreen_panel.ActiveSelf);
        Assert.True(f.Menu.Home!.ActiveSelf);
        Assert.Equal(0, f.T.CardsOnTable());
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        // The departure is on the record as one match played and none won.
        Assert.Equal((1, 0), (f.T.Statistics.Matches, f.T.Statistics.Wins));
    }

    [Fact]
    public void The_settings_open_over_the_table_with_the_match_held_and_the_keys_waiting_and_close_back_to_it()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        var settings = f.Scene.SettingsPanel;
        var hand = f.HandNames(0);
        f.Host.Click(f.Scene.TableScreen.SettingsButton);
        // Read after the click, when the clock is already held, so that the comparison below can
        // be exact.
        var fill = f.T.Ring(0).FillAmount;
        Assert.True(settings.ActiveInHierarchy);
        // Over the table: a click reaches the page's controls, not the table's under it.
        Assert.True(f.Engine.Events.CanReach(settings.FindDeep("Save")!));
        Assert.False(f.Engine.Events.CanReach(f.Scene.TableScreen.HomeButton));
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        // Enter must not reach the table behind the panel; the unchanged hand shows that no card
        // was played.
        f.Host.Key(Zarn.Platform.Input.Key.Enter);
        f.Seconds(3f);
        Assert.Equal(fill, f.T.Ring(0).FillAmount);
        Assert.Equal(hand, f.HandNames(0));

        f.Host.Click(settings.FindDeep("TurnTimer_Relaxed")!);
        // Escape closes the page without a press on Save, and the timer choice is nevertheless
        // stored, as 1 for Relaxed.
        f.Host.Key(Zarn.Platform.Input.Key.Escape);
        f.Host.Step();
        Assert.False(settings.ActiveSelf);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.True(f.T.GameScreen_panel!.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt(Zarn.Game.Menu.PrefKeys.TurnTimer));
        f.Host.Step(5);
        Assert.True(f.T.Ring(0).FillAmount < fill);

        // Back among the menu's panels: opened from the home screen, it lies under the table screen again.
        Assert.Equal(f.Scene.MenuPanels, settings.Parent);
    }

    // The splash still covers the menu in this fixture: the buttons are pressed as a click on them would.
    private static void Press(Zarn.Platform.Scene.SceneObject o) => o.RequireComponent<Button>().Press();

    [Fact]
    public void Play_with_too_few_coins_says_why_and_opens_the_store_only_when_asked()
    {
        var f = new TableFixture(coins: 40);
        f.Scene.OfflinePanel.SetActive(true);
        Press(f.Scene.OfflinePanel.Find("Play")!);
        var dialog = f.Scene.TooFewCoinsDialog;
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal("Not enough coins: a match costs 100 coins and you have 40. Get more in the store.", Text(dialog));
        // The refusal itself must not open the store. Cancel leaves it closed too, and Getcoins is
        // what opens it.
        Assert.False(f.Menu.Main_Storepnl!.ActiveSelf);
        Press(dialog.FindDeep("Cancel")!);
        Assert.False(dialog.ActiveInHierarchy);
        Assert.False(f.Menu.Main_Storepnl.ActiveSelf);

        Press(f.Scene.OfflinePanel.Find("Play")!);
        Press(dialog.FindDeep("Getcoins")!);
        f.Host.Step();
        Assert.True(f.Menu.Main_Storepnl.ActiveSelf);
        // The refused attempts took no fee and dealt no cards.
        Assert.Equal("40", f.CoinLabel.Text);
        Assert.Equal(0, f.T.CardsOnTable());
    }

    [Fact]
    public void The_balance_and_the_scores_draw_thousands_separators_while_the_wallet_reads_plain_digits()
    {
        var f = new TableFixture(coins: 10_250);
        // Text holds the amount as plain digits, which the wallet reads, and DisplayText adds the
        // separators for drawing. Both follow the 100-coin fee, from 10,250 to 10,150.
        Assert.Equal("10250", f.CoinLabel.Text);
        Assert.Equal("10,250", f.CoinLabel.DisplayText);
        f.StartMatch(2);
        Assert.Equal("10150", f.CoinLabel.Text);
        Assert.Equal("10,150", f.CoinLabel.DisplayText);
        f.Menu.profile_score!.Text = "12345";
        f.Menu.Home_score!.Text = "12345";
        Assert.Equal(("12,345", "12,345"), (f.Menu.profile_score.DisplayText, f.Menu.Home_score.DisplayText));
    }
}
