/*
 * Drives the menus and the table through key presses sent to the headless host. Press is the way
 * through the menus: TabTo walks the focus to a control by its name, the focus ring is checked,
 * then Enter is sent. AtHomeWithCoins gives the menu tests a home screen with 1000 coins, while
 * the table tests set up a TableFixture and give it known hands or a known seed. Keys only queue
 * up an effect in many places, so the tests mostly step the host before they read the table again.
 */
using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Game.Tests.Menu;
using Zarn.Platform.Input;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Table;

/// The game from the keyboard alone: no pointer event is sent in these tests.
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// The profile is stored before the fixture is built on it, and the coins are then written to
    /// the home's own label, so the helper returns only once the home shows and the loading panel
    /// has gone.
    /// </summary>
    private static MenuFixture AtHomeWithCoins()
    {
        var prefs = new Zarn.Platform.Prefs.MemoryPreferenceStore();
        prefs.SetString(PrefKeys.UserCreated, "True");
        prefs.SetString(PrefKeys.Username, "Kay");
        prefs.SetString(PrefKeys.DateInitialized, DateText.Of(new DateTime(2026, 4, 4, 11, 0, 0)));
        var f = new MenuFixture(new DateTime(2026, 4, 4, 11, 0, 0), prefs).AtHome();
        Assert.True(f.Host.RunUntil(() => f.Menu.Home!.ActiveInHierarchy && !f.Scene.LoadingPanel.ActiveInHierarchy, 10f), "home never showed");
        f.Menu.total_coins!.RequireComponent<Label>().Text = "1000";
        f.Host.Step();
        return f;
    }

    /// Presses Tab until the focus is on the named control; fails if Tab never reaches it.
    private static void TabTo(MenuFixture f, string name)
    {
        // The focus is looked at before each Tab, so a control that already has it gets no key.
        // Only the name is compared: where several controls share one, the first reached ends the
        // search.
        for (var i = 0; i < 80; i++)
        {
            if ((f.Host.Engine.Events.Focused as Component)?.SceneObject.Name == name)
            {
                return;
            }
            f.Host.Key(Key.Tab);
        }
        Assert.Fail($"Tab never reached {name}");
    }

    private static void Press(MenuFixture f, string control)
    {
        TabTo(f, control);
        Assert.True(f.Host.Engine.Events.FocusFromKeyboard);
        // The ring may need one more frame to appear after the focus moved; the right side runs
        // only when it is not lit yet.
        Assert.True(f.Scene.KeyboardFocus.Ring!.ActiveSelf || StepAndRing(f), "no focus ring");
        f.Host.Key(Key.Enter);
        f.Host.Step();
    }

    /// <summary>
    /// Not a plain question: it moves the game on by one step before it reads the ring.
    /// </summary>
    private static bool StepAndRing(MenuFixture f)
    {
        f.Host.Step();
        return f.Scene.KeyboardFocus.Ring!.ActiveSelf;
    }

    [Fact]
    public void A_whole_match_from_the_home_screen_to_its_result_and_back_home_is_played_with_keys_alone()
    {
        var f = AtHomeWithCoins();
        var t = f.Scene.Table;
        Press(f, "Mode1");
        Press(f, "Seats3");
        Press(f, "Play");
        // An advert before the match closes with Escape, as its close control is shown.
        if (f.Host.RunUntil(() => t.isfillbarstart || f.Scene.AdvertBoard.Interstitial!.ActiveInHierarchy, 5f) && !t.isfillbarstart)
        {
            f.Host.Key(Key.Escape);
        }
        Assert.True(f.Host.RunUntil(() => t.isfillbarstart, 20f), "the match never started");
        Assert.Equal(3, t.Total_Player);
        var keys = f.Scene.TableScreen.Keys;
        var played = 0;
        // A fixed seed repeats the same choices of card, suit and key on every run.
        var rng = new Random(3);
        // Each pass waits at most one second for something to do, so the 900 passes keep a match
        // that never ends from hanging the test.
        for (var second = 0; second < 900 && !t.Winning_Pnl_Offline!.ActiveSelf && !t.Lose_Pnl_Offline!.ActiveSelf; second++)
        {
            // The result is ignored on purpose: when the second runs out, the checks below find
            // nothing to do and the next pass waits again.
            f.Host.RunUntil(() => t.HumanTurnLive || t.HumanChoosesSuit || t.Winning_Pnl_Offline!.ActiveSelf || t.Lose_Pnl_Offline!.ActiveSelf, 1f);
            if (t.HumanChoosesSuit)
            {
                // A suit can be named by letter or by digit, and both ways get their turn.
                f.Host.Type(rng.Next(2) == 0 ? "s" : "3");
                f.Host.Step();
                continue;
            }
            if (!t.HumanTurnLive)
            {
                continue;
            }
            // The call does not use up the pass: it is typed first, and the same pass goes on to
            // play or draw.
            if (t.LastCallWouldCount)
            {
                f.Host.Type("l");
            }
            if (t.dropable_card.Count == 0)
            {
                f.Host.Type("d");
                f.Host.Step();
                continue;
            }
            // Choose one of the cards that fit: from the far left with the arrows, or by its number.
            var card = t.dropable_card[rng.Next(t.dropable_card.Count)];
            // The index counts from 0 and the number keys from 1, so the third card, index 2, is
            // typed as "3". Only indices below 9 can be typed as one digit; the others are reached
            // with the arrows.
            var index = card.SiblingIndex;
            if (index < 9 && rng.Next(2) == 0)
            {
                f.Host.Type((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                // Twelve presses of Left bring the selection to the first card wherever it stood,
                // and then index presses of Right reach the card: index 2 takes two.
                for (var i = 0; i < 12; i++)
                {
                    f.Host.Key(Key.Left);
                }
                for (var i = 0; i < index; i++)
                {
                    f.Host.Key(Key.Right);
                }
            }
            f.Host.Step();
            // Checked before the card is played, so a wrong selection shows here and not as a
            // strange move later.
            Assert.Same(card, keys.Selected);
            f.Host.Key(rng.Next(2) == 0 ? Key.Enter : Key.Space);
            f.Host.Step();
            Assert.Same(t.centerboardtable, card.Parent);
            played++;
        }
        Assert.True(t.Winning_Pnl_Offline!.ActiveSelf || t.Lose_Pnl_Offline!.ActiveSelf, "the match did not end");
        // Without this a match that ended with no card played from the keys would pass.
        Assert.True(played > 0);
        var panel = t.Winning_Pnl_Offline.ActiveSelf ? t.Winning_Pnl_Offline : t.Lose_Pnl_Offline!;
        TabTo(f, "Home");
        // TabTo goes by name alone and other pages may have a Home too, so this makes sure that
        // the focus is on the result panel's own.
        Assert.True(panel.Find("Box")!.Find("Home")!.GetComponent<Button>()!.IsFocused);
        f.Host.Key(Key.Enter);
        f.Host.Step();
        Assert.True(f.Menu.Home!.ActiveInHierarchy);
        Assert.Equal(1, t.Statistics.Matches);
        Assert.False(f.Host.Engine.Events.IsPointerDown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void On_the_first_turn_Enter_plays_the_first_card_that_fits_even_after_the_hand_is_regrouped(int seed)
    {
        var f = new TableFixture(seed);
        f.T.Howmanyplayer(2);
        f.T.Offline_Start();
        f.WaitFor(() => f.T.HumanTurnLive, 20f, "the first turn");
        // Time for the hand to be regrouped, so that Enter meets the cards in their new places.
        f.Seconds(2.5f);
        // With no card that fits, Enter has nothing to play, and the deal has nothing to check.
        if (f.T.dropable_card.Count == 0)
        {
            return;
        }
        // A copy, since the table's own list can change once a card is played.
        var fits = f.T.dropable_card.ToList();
        f.Host.Key(Key.Enter);
        f.Host.Step();
        Assert.Contains(fits, c => c.Parent == f.T.centerboardtable);
    }

    [Fact]
    public void Keys_name_the_suit_after_a_jack_and_refuse_with_the_reason_a_drag_would_get()
    {
        var f = new TableFixture();
        f.StartMatch(2);
        // Against the 9 of hearts, 2_S fits by neither suit nor rank and is refused, while 11_C is
        // a jack and may be played. The other seat's hand is fixed as well, so the deal has no say
        // in what follows.
        f.InForce("9_H");
        f.GiveHand(0, "2_S", "11_C", "4_D");
        f.GiveHand(1, "3_D", "6_D", "8_D");
        f.TurnStart(0);
        f.Host.Type("1");
        f.Host.Key(Key.Enter);
        f.Host.Step();
        Assert.Equal("Play a heart, a 9 or a jack", f.T.table_notice!.Message);
        Assert.Same(f.Hand(0), f.Card("2_S").Parent);
        f.Host.Key(Key.Right);
        f.Host.Key(Key.Space);
        f.Host.Step();
        // The jack may still be in flight to the discard; a card taken out of its hand's layout
        // counts as played.
        Assert.True(f.OnDiscard("11_C") || f.Card("11_C").LayoutIgnored);
        f.WaitFor(() => f.T.HumanChoosesSuit, 2f);
        // While the suit is being asked for, D names diamonds; the same key further down, on
        // another seat's turn, only brings the notice to wait.
        f.Host.Type("d");
        Assert.Equal("D", f.T.whichcolor);
        f.WaitFor(() => !f.T.anytoanypnl!.ActiveSelf, 2f);
        Assert.Equal("D", f.T.LitSuit);
        // Not the human's turn now: D and Enter are told to wait.
        f.Host.Type("d");
        Assert.Equal(Zarn.Game.Table.Gameplaycontroll.WaitForTurn, f.T.table_notice.Message);
    }

    [Fact]
    public void Escape_closes_the_top_most_page_and_a_covered_button_is_not_reached_by_tab()
    {
        var f = AtHomeWithCoins();
        Press(f, "SettingsButton");
        Assert.True(f.Menu.settinpnl!.ActiveInHierarchy);
        // The home's buttons lie under the settings page: Tab stays on the page.
        for (var i = 0; i < 30; i++)
        {
            // Thirty presses, each followed by a check, so that a single step of the focus onto a
            // covered button fails the test.
            f.Host.Key(Key.Tab);
            var focused = (f.Host.Engine.Events.Focused as Component)!.SceneObject;
            Assert.True(IsUnder(focused, f.Menu.settinpnl), focused.Name + " is not on the settings page");
        }
        f.Host.Key(Key.Escape);
        f.Host.Step();
        Assert.False(f.Menu.settinpnl.ActiveInHierarchy);
        Assert.True(f.Menu.Home!.ActiveInHierarchy);
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        // The walk starts at the object itself, so a page counts as under itself, and it ends with
        // false when the root has no parent.
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
