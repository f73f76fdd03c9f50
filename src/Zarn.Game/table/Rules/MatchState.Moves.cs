/*
 * Validates and carries out moves on the match. Apply asks Check first, and a refused move leaves
 * hands, phase and version untouched. An accepted one goes to its own branch or helper, which
 * edits hands and piles, appends to the shared _events list and sets Phase. A turn goes from
 * TurnPending through StartTurn to TurnLive, and a play, draw or time-out then passes it on.
 * PassTurn runs before Land and ApplyEffect, so in those two Turn is already the next seat.
 * ComputerMove only proposes a move and changes nothing until it is given to Apply.
 */
namespace Zarn.Game.Table.Rules;

/// Checking and applying moves.
public sealed partial class MatchState
{
    /// Why the move would be refused now, or null when it would be applied.
    public Refusal? Check(Move move)
    {
        if (Phase == MatchPhase.Ended)
        {
            return new Refusal(RefusalReason.MatchOver);
        }
        // Must come before the switch, which indexes _hands by this seat: at a table of 3, seats 0
        // to 2 pass and 3 is refused.
        if (move.Seat < 0 || move.Seat >= Seats)
        {
            return new Refusal(RefusalReason.NoSuchSeat);
        }
        // These two are settled before the turn check: a last-card call may come from a seat that
        // is not on turn, and the suit chooser's turn has already passed on.
        switch (move)
        {
            case CallLastCard:
                return CardRules.MayCallLastCard(_hands[move.Seat].Count) ? null : new Refusal(RefusalReason.NotOnLastCard);
            case NameSuit:
                return Phase == MatchPhase.SuitChoice && move.Seat == _suitChooser ? null : new Refusal(RefusalReason.SuitChoiceNotAwaited);
        }
        if (Phase == MatchPhase.SuitChoice)
        {
            return new Refusal(RefusalReason.SuitChoicePending);
        }
        if (move.Seat != Turn)
        {
            return new Refusal(RefusalReason.OutOfTurn);
        }
        if (move is StartTurn)
        {
            return Phase == MatchPhase.TurnPending ? null : new Refusal(RefusalReason.TurnAlreadyStarted);
        }
        if (Phase != MatchPhase.TurnLive)
        {
            return new Refusal(RefusalReason.TurnNotStarted);
        }
        switch (move)
        {
            case Play play:
                if (!_hands[move.Seat].Contains(play.Card))
                {
                    return new Refusal(RefusalReason.CardNotHeld, play.Card, Force);
                }
                return CardRules.WhyNotPlayable(play.Card, Force);
            case Draw:
                if (!CardRules.MayDraw(_hands[move.Seat], Force))
                {
                    return new Refusal(RefusalReason.MustPlay, null, Force);
                }
                // A draw ends the turn and the next turn start resets the flag, so in a live turn
                // it is set only when At began from a position with DrawTaken.
                return _drawTaken ? new Refusal(RefusalReason.AlreadyDrawn) : null;
            default:
                return null;
        }
    }

    /// Applies the move if it is allowed; the result lists what happened, or why nothing did.
    public MoveResult Apply(Move move)
    {
        var refusal = Check(move);
        if (refusal != null)
        {
            return MoveResult.Refused(refusal, Version);
        }
        // A new list, not a cleared one, because LastEvents and the previous MoveResult still hold
        // the old one.
        _events = new List<MatchEvent>();
        switch (move)
        {
            case Play play:
                ApplyPlay(play);
                break;
            case Draw:
                ApplyDraw(move.Seat);
                break;
            case NameSuit name:
                // Only the suit changes, so the chain still compares the next card with the landed
                // rank. The turn passed when the card landed, hence no PassTurn here.
                Force = Force with { Suit = name.Suit };
                Phase = MatchPhase.TurnPending;
                _events.Add(new SuitNamed(name.Seat, name.Suit));
                break;
            case CallLastCard:
                _called[move.Seat] = true;
                _events.Add(new LastCardCalled(move.Seat, ByTable: false));
                break;
            case TimeOut:
                ApplyTimeOut(move.Seat);
                break;
            case StartTurn:
                ApplyStartTurn(move.Seat);
                break;
        }
        ClearStaleMarkers();
        Version++;
        LastEvents = _events;
        return new MoveResult(true, null, _events, Version);
    }

    /// The move a computer seat makes now under the given strategy, or null when the seat has nothing to do:
    /// its suit after its jack, its turn start, its chosen card, or a draw.
    public Move? ComputerMove(int seat, IComputerStrategy strategy)
    {
        if (Phase == MatchPhase.Ended)
        {
            return null;
        }
        if (Phase == MatchPhase.SuitChoice)
        {
            return seat == _suitChooser ? new NameSuit(seat, strategy.ChooseSuit(ViewFor(seat), Top)) : null;
        }
        if (seat != Turn)
        {
            return null;
        }
        if (Phase == MatchPhase.TurnPending)
        {
            return new StartTurn(seat);
        }
        var view = ViewFor(seat);
        if (view.Playable.Count > 0)
        {
            var card = strategy.ChooseCard(view);
            // A null choice means the strategy would rather draw. Where the hand may not draw,
            // Check would refuse that with MustPlay, so a playable card is picked instead.
            if (card == null && !CardRules.MayDraw(view.Hand, Force))
            {
                card = EasyStrategy.Choose(view.Playable, Force);
            }
            if (card is { } chosen)
            {
                return new Play(seat, chosen, PlayBy.Table);
            }
        }
        return new Draw(seat);
    }

    private void ApplyPlay(Play play)
    {
        var seat = play.Seat;
        var hand = _hands[seat];
        // Worked out before the card leaves the hand and before Land replaces Force, since the
        // rule reads both.
        var passesOn = play.By == PlayBy.Player && CardRules.PassesDrawTwoOn(play.Card, hand, Force);
        hand.Remove(play.Card);
        AddToDiscard(play.Card);
        _seen.Add(play.Card);
        _events.Add(new CardPlayed(seat, play.Card, hand.Count, play.By));
        if (play.By == PlayBy.Table && hand.Count == 1)
        {
            _marked[seat] = true;
            _events.Add(new LastCardCalled(seat, ByTable: true));
        }
        PassTurn();
        // Comes after PassTurn so the next seat receives the cards, and before Land so they are
        // given on the old chain; GiveDrawTwo then sets it to 0 for the new card to count from.
        if (passesOn)
        {
            GiveDrawTwo(Turn);
        }
        // Returning here skips Land and ApplyEffect, so the winning card never comes into force.
        // Ended has to be set after PassTurn, which sets TurnPending.
        if (hand.Count == 0)
        {
            Phase = MatchPhase.Ended;
            Winner = seat;
            _events.Add(new MatchWon(seat));
            return;
        }
        Land(play.Card);
        ApplyEffect(play.Card, seat);
    }

    private void ApplyDraw(int seat)
    {
        _drawTaken = true;
        // The lack outlasts this draw only if no card joins the hand, because a kept card clears
        // the set below.
        if (Force.Suit is { } lacked)
        {
            _lacks[seat].Add(lacked);
        }
        var card = TopStockCard();
        // Null means that stock and returned cards are both empty; the turn then passes without a
        // card.
        if (card is not { } drawn)
        {
            _events.Add(new NothingToDraw(seat));
            PassTurn();
            return;
        }
        _stock.RemoveAt(_stock.Count - 1);
        // A playable card goes straight to the discard pile without entering the hand, so the hand
        // keeps its size and no win is checked.
        if (IsPlayable(drawn))
        {
            _events.Add(new CardDrawn(seat, drawn, PlayedAtOnce: true));
            AddToDiscard(drawn);
            _seen.Add(drawn);
            PassTurn();
            Land(drawn);
            // The drawn card's flight regroups the hands as it lands, before its effect.
            RegroupAll();
            ApplyEffect(drawn, seat);
            return;
        }
        _events.Add(new CardDrawn(seat, drawn, PlayedAtOnce: false));
        _hands[seat].Add(drawn);
        _lacks[seat].Clear();
        RegroupAll();
        PassTurn();
    }

    /// <summary>
    /// With no card to take, the turn just passes and SlowFlights stays as it was; once set, it
    /// affects how GiveDrawTwo regroups.
    /// </summary>
    private void ApplyTimeOut(int seat)
    {
        if (TakeRandomStockCard() is { } card)
        {
            _hands[seat].Add(card);
            _lacks[seat].Clear();
            _events.Add(new CardsGiven(seat, [card], GiveReason.TimeOut));
            RegroupAll();
            SlowFlights = true;
        }
        PassTurn();
    }

    private void ApplyStartTurn(int seat)
    {
        var hand = _hands[seat];
        if (_callsSelf[seat] && CardRules.MissedCallDue(hand.Count, _called[seat]))
        {
            var given = new List<Card>(CardRules.MissedCallPenaltyCards);
            // Each removal shortens the pile, so places count in what is left: from A, B, C, D,
            // places 0 and 1 take A and C.
            for (var place = 0; place < CardRules.MissedCallPenaltyCards; place++)
            {
                if (TakeFromDrawPile(place) is { } card)
                {
                    hand.Insert(0, card);
                    given.Add(card);
                }
            }
            if (given.Count > 0)
            {
                _lacks[seat].Clear();
                _events.Add(new CardsGiven(seat, given, GiveReason.MissedCall));
            }
        }
        _drawTaken = false;
        // Marked after any penalty cards have joined the hand, so those can be marked too;
        // TimerCard relies on the first entry.
        _turnMarks = CardRules.Playable(hand, Force);
        Phase = MatchPhase.TurnLive;
        _events.Add(new TurnStarted(seat));
    }

    /// The landed card becomes the card in force; the chain is counted and a seven asks whether it can be answered.
    private void Land(Card card)
    {
        // Needs the rank of the card being replaced, so Force is assigned last.
        Chain = CardRules.ChainAfter(Chain, Force.Rank, card);
        NextHoldsSeven = CardRules.NextHoldsSeven(card, _hands[Turn], NextHoldsSeven);
        Force = InForce.Of(card);
    }

    /// <summary>
    /// Turn is the seat the effect falls on, player the one that laid the card.
    /// </summary>
    private void ApplyEffect(Card card, int player)
    {
        if (_marked[Turn] && CardRules.ClearsLastCardMarker(_hands[Turn].Count))
        {
            ClearMarker(Turn);
        }
        switch (CardRules.EffectOf(card.Rank))
        {
            case CardEffect.Skip:
                _events.Add(new SeatSkipped(Turn));
                // A second pass: with two seats, seat 0's skip card moves the turn to 1 and then
                // back to 0.
                PassTurn();
                break;
            case CardEffect.DrawTwo:
                _events.Add(new SevenLaid(Chain, NextHoldsSeven));
                if (!NextHoldsSeven)
                {
                    GiveDrawTwo(Turn);
                }
                if (_marked[Turn])
                {
                    ClearMarker(Turn);
                }
                break;
            case CardEffect.SuitChoice:
                // Replaces the TurnPending set by PassTurn, while Turn stays on the next seat; the
                // chooser is therefore kept separately.
                Phase = MatchPhase.SuitChoice;
                _suitChooser = player;
                _events.Add(new SuitChoiceOpened(player));
                break;
        }
    }

    /// <summary>
    /// Looks at every seat because a move can also change another seat's hand, as a draw-two does.
    /// </summary>
    private void ClearStaleMarkers()
    {
        for (var seat = 0; seat < Seats; seat++)
        {
            if (_marked[seat] && !CardRules.KeepsLastCardMarker(_hands[seat].Count))
            {
                ClearMarker(seat);
            }
        }
    }

    private void ClearMarker(int seat)
    {
        _marked[seat] = false;
        _events.Add(new LastCardMarkerCleared(seat));
    }

    private void PassTurn()
    {
        Turn = CardRules.NextSeat(Turn, Seats);
        Phase = MatchPhase.TurnPending;
        _events.Add(new TurnPassed(Turn));
    }
}
