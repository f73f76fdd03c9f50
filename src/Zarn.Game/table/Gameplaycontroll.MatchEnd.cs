using Zarn.Game.Menu;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// The end of a match, clearing the table for Home and restart, the interstitial rule and the pause hooks.
public sealed partial class Gameplaycontroll
{
    /// Coins paid for a won match (stated once, by the wallet).
    public const int Winnings = Menu.Wallet.WinningsPerMatch;

    public void WinningOffline()
    {
        RecordResult(0, DiscardSequence.Count > 0 ? DiscardSequence[^1] : null);
        CountOutcome(won: true);
        if (Turn_Change == 1 && !CupMatch)
        {
            evilcontroller!.add_winning_money();
        }
        SetActive(main_player_placeholder, false);
        if (Engine.Preferences.GetInt(PrefKeys.FirsttimeUser) == 1)
        {
            Engine.Preferences.SetInt(PrefKeys.FirsttimeUser, 0);
        }
        NoteMatchEnded(true);
        SetActive(Winning_Pnl_Offline, true);
    }

    public void LoseOffline()
    {
        var winner = 1;
        while (winner < Total_Player - 1 && Player_parents[winner].ChildCount > 0)
        {
            winner++;
        }
        RecordResult(winner, DiscardSequence.Count > 0 ? DiscardSequence[^1] : null);
        CountOutcome(won: false);
        SetActive(main_player_placeholder, false);
        NoteMatchEnded(false);
        SetActive(Lose_Pnl_Offline, true);
    }

    /// Leaves the match for the menu.
    public void Home()
    {
        if (LeaveCupMatch())
        {
            return;
        }
        ClearTable();
        SetActive(DeckHand, false);
        SetActive(GameScreen_panel, false);
        SetActive(SceneObject.GetComponent<Evilcontroller>()?.Home, true);
    }

    /// Plays again with the same number of seats.
    public void restart()
    {
        if (LeaveCupMatch())
        {
            return;
        }
        for (var i = 0; i < 4; i++)
        {
            Ring(i).Color = RingIdle;
        }
        ClearTable();
        if (Engine.Preferences.GetInt(PrefKeys.FirsttimeUser) == 1)
        {
            Engine.Preferences.SetInt(PrefKeys.FirsttimeUser, 0);
        }
        SetActive(GameScreen_panel, true);
        Offline_Start();
    }

    /// The table is being cleared (Home, Play again, a second start): a match still under way is being left.
    public event Action? MatchLeft;

    /// Shared by Home and restart. Everything the left match still had scheduled (a deal in progress, turn
    /// starts, flights, the suit choice, banners, sounds) is cancelled first, so none of it can act on the
    /// next match; the card objects are then kept for the next deal.
    private void ClearTable()
    {
        MatchLeft?.Invoke();
        CancelAllScheduled();
        // A match left before its end is lost: its fee is gone.
        CountOutcome(won: false);
        Button_press = false;
        for (var i = 0; i < 4; i++)
        {
            LastCardMarker(i).SetActive(false);
        }
        ShowPartnerTag(false);
        PutSeatsInPlace();
        SetActive(Winning_Pnl_Offline, false);
        SetActive(Lose_Pnl_Offline, false);
        // Presentation the cancelled work would have taken down itself.
        SetActive(anytoanypnl, false);
        SetActive(last_card_logo, false);
        SetActive(lastcard_Hand, false);
        SetActive(DeckHand, false);
        if (RulesAssignIMG != null)
        {
            RulesAssignIMG.SceneObject.SetActive(false);
        }
        suitChoiceOpen = false;
        humanChoosesSuit = false;
        choiceDeadlineRunning = false;
        drawnForHuman = false;
        earlyFirstTurn = false;
        turnLive = false;
        // The next match starts with no suit named and nothing said.
        colordisable();
        TimerPlayedCard = null;
        // The last match's final card is kept for the next deal, where it is another card.
        FinalCard = null;
        table_notice?.Hide();
        PutBackCards(centerboardtable);
        foreach (var hand in Player_parents)
        {
            PutBackCards(hand);
        }
        PutBackCards(deck_parents);
        cardlist.Clear();
        usecardlist.Clear();
        firsttime_cardlist.Clear();
        Firsttime_USer_cardList.Clear();
        dropable_card.Clear();
        maxvalue_no.Clear();
        for (var i = 0; i < Total_Player; i++)
        {
            Ring(i).FillAmount = 1f;
            Ring(i).Color = RingLeft;
        }
        isfillbarstart = false;
    }

    public void reset_game_play_area()
    {
        SetActive(DeckHand, false);
        foreach (var hand in Player_parents)
        {
            PutBackCards(hand);
        }
        usecardlist.Clear();
        dropable_card.Clear();
        maxvalue_no.Clear();
    }

    public void pause_game()
    {
    }

    public void resume_game()
    {
    }

    public void play_ads() => AdvertBeforeMatch(StartGame);

    /// An online match goes through the same advert rule as the table's own, on the same count: the advert (when
    /// one is due) comes before the player asks for a seat, so no turn of the match runs behind it.
    public void AdvertBeforeOnlineMatch(Action seat) => AdvertBeforeMatch(() =>
    {
        game_counter++;
        seat();
    });

    /// The interstitial rule: before the 1st, 5th, 6th, 10th, 11th... match since launch, a loaded advert is
    /// shown and the match starts when it closes; otherwise the match starts at once.
    private void AdvertBeforeMatch(Action start)
    {
        var prefs = Engine.Preferences;
        prefs.SetInt(PrefKeys.GameCounter, game_counter);
        if (prefs.GetInt(PrefKeys.GameCounter) == 6)
        {
            game_counter = 1;
            prefs.SetInt(PrefKeys.GameCounter, 1);
        }
        var counter = prefs.GetInt(PrefKeys.GameCounter);
        if (counter != 1 && counter != 5)
        {
            start();
            return;
        }
        // With no advert ready there is nothing to wait for: the match starts at once.
        if (insADs == null || !insADs.IsLoaded)
        {
            start();
            return;
        }
        SetActive(interstialADs, true);
        insADs.play_ads(start);
    }
}
