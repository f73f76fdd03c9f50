using Zarn.Game.Online;
using Zarn.Game.Table.Rules;
using Zarn.Server.Storage;

namespace Zarn.Server.Rooms;

/// <summary>The moves of a match and the table clock that follows each one, in the offline table's timings.</summary>
internal sealed partial class OnlineMatch
{
    public string? PlayCard(RoomState room, int seat, string cardName, DateTimeOffset at)
    {
        if (!Card.TryParse(cardName, out var card))
        {
            return "There is no such card.";
        }

        return Dealing(at) ?? Apply(room, new Play(seat, card, PlayBy.Player), at);
    }

    public string? DrawCard(RoomState room, int seat, DateTimeOffset at) => Dealing(at) ?? Apply(room, new Draw(seat), at);

    public string? ChooseSuit(RoomState room, int seat, string letter, DateTimeOffset at) =>
        Suits.TryParse(letter, out var suit) ? Apply(room, new NameSuit(seat, suit), at) : "A suit is H, D, S or C.";

    public string? CallLast(RoomState room, int seat, DateTimeOffset at) =>
        HasCalled(seat) ? "You have already called last card in this match." : Apply(room, new CallLastCard(seat), at);

    /// <summary>Works the earliest timed item at its own time.</summary>
    public void RunDue(RoomState room, DateTimeOffset at, List<SettlementRecord> settlements)
    {
        var next = Pending.Where(t => t.Due <= at).MinBy(t => t.Due);
        if (next is null)
        {
            return;
        }

        Pending.Remove(next);
        var state = Restore(room, Random());
        Move? move = next.Kind switch
        {
            Kinds.StartTurn => new StartTurn(next.Seat),
            Kinds.ComputerActs => state.ComputerMove(next.Seat, EasyStrategy.Instance),
            Kinds.AutoDraw => new Draw(next.Seat),
            Kinds.AutoPlay => TimerCard is { } name && Card.TryParse(name, out var timed) && state.Hand(next.Seat).Contains(timed)
                ? new Play(next.Seat, timed, PlayBy.Table)
                : null,
            Kinds.TimeOut => new TimeOut(next.Seat),
            Kinds.NameSuit => PlaysItself(room, next.Seat)
                ? state.ComputerMove(next.Seat, EasyStrategy.Instance)
                : new NameSuit(next.Seat, CardRules.SuitAfterJack(state.Top)),
            _ => null,
        };

        if (move is null || Apply(room, move, next.Due) is not null)
        {
            Replan(room, next.Due);
        }

        SettleIfEnded(room, settlements);
    }

    /// <summary>A person's seat is played by a computer from now on: if the seat is on turn, it acts as a computer does.</summary>
    public void SeatTakenOver(int seat, RoomState room, DateTimeOffset at)
    {
        if (Winner >= 0)
        {
            return;
        }

        if (RulesPhase == nameof(MatchPhase.SuitChoice) && (Turn + room.Seats - 1) % room.Seats == seat)
        {
            Pending.RemoveAll(t => t.Kind == Kinds.NameSuit);
            Pending.Add(new Timed(Kinds.NameSuit, seat, at + RoomTimings.ComputerSuitAfter));
        }
        else if (RulesPhase == nameof(MatchPhase.TurnLive) && Turn == seat)
        {
            Pending.Clear();
            Pending.Add(new Timed(Kinds.ComputerActs, seat, (at > TurnClockFrom ? at : TurnClockFrom) + RoomTimings.ActAfter));
        }
    }

    /// <summary>
    /// The winnings go to a person who won, once per match; in 2 VS 2 to each person of the winning team, whichever
    /// partner emptied the hand. A seat a computer took over (the person left or was away too long) wins nothing.
    /// </summary>
    public void SettleIfEnded(RoomState room, List<SettlementRecord> settlements)
    {
        if (Winner < 0 || Settled)
        {
            return;
        }

        Settled = true;
        Pending.Clear();
        for (var seat = 0; seat < room.Players.Count; seat++)
        {
            var wins = room.Kind == RoomWire.Kinds.Team ? RoomWire.TeamOf(seat) == RoomWire.TeamOf(Winner) : seat == Winner;
            if (wins && room.Players[seat] is { Computer: false, DeviceId: { } device })
            {
                settlements.Add(new SettlementRecord(room.RoomId, device, SettlementView.Win, RoomWire.Winnings));
            }
        }
    }

    private string? Dealing(DateTimeOffset at) => Serial == 0 && at < TurnClockFrom ? "The cards are still being dealt." : null;

    private string? Apply(RoomState room, Move move, DateTimeOffset at)
    {
        var random = Random();
        var state = Restore(room, random);
        var result = state.Apply(move);
        if (!result.Accepted)
        {
            return RefusalText(result.Refusal!);
        }

        Serial++;
        Keep(state, random);
        Record(room, result.Events, at);
        Plan(room, state, move, result.Events, at);
        return null;
    }

    /// <summary>What the table does next after an applied move, and when.</summary>
    private void Plan(RoomState room, MatchState state, Move move, IReadOnlyList<MatchEvent> events, DateTimeOffset at)
    {
        if (state.Phase == MatchPhase.Ended)
        {
            Pending.Clear();
            return;
        }

        switch (move)
        {
            case StartTurn:
                ScheduleTurn(room, state, at);
                return;
            case CallLastCard:
                return;
            case TimeOut:
                StartNext(state, at + RoomTimings.NextTurn);
                return;
            case NameSuit:
                StartNext(state, at + RoomTimings.AfterSuitChoice);
                return;
            case Play play:
                var landed = at + RoomTimings.PlayFlight;
                var played = events.OfType<CardPlayed>().First();
                if (play.By == PlayBy.Player && played.CardsLeft == 1 && !state.HasCalled(play.Seat))
                {
                    landed += RoomTimings.LastCardWait;
                }

                if (PassedDrawTwoOn(events))
                {
                    landed += RoomTimings.LastCardWait;
                }

                AfterEffect(room, state, events, landed);
                return;
            case Draw:
                if (events.OfType<CardDrawn>().FirstOrDefault() is { PlayedAtOnce: true })
                {
                    AfterEffect(room, state, events, at + RoomTimings.DrawnCardEffect);
                }
                else
                {
                    StartNext(state, at + RoomTimings.AfterDrawKept);
                }

                return;
        }
    }

    /// <summary>The card's effect takes place at <paramref name="at"/>; the next turn start follows its delay.</summary>
    private void AfterEffect(RoomState room, MatchState state, IReadOnlyList<MatchEvent> events, DateTimeOffset at)
    {
        if (state.Phase == MatchPhase.SuitChoice)
        {
            var chooser = state.SuitChooser;
            Pending.Clear();
            Pending.Add(new Timed(Kinds.NameSuit, chooser, at + (PlaysItself(room, chooser) ? RoomTimings.ComputerSuitAfter : RoomTimings.SuitChoiceLimit)));
            return;
        }

        var delay = events.OfType<SevenLaid>().FirstOrDefault() is { } seven && !seven.Answerable
            ? RoomTimings.AfterDrawTwo(seven.Chain)
            : RoomTimings.NextTurn;
        StartNext(state, at + delay);
    }

    private void StartNext(MatchState state, DateTimeOffset due)
    {
        Pending.Clear();
        Pending.Add(new Timed(Kinds.StartTurn, state.Turn, due));
    }

    /// <summary>The turn of the seat on turn has started at <paramref name="from"/>: what falls due during it.</summary>
    private void ScheduleTurn(RoomState room, MatchState state, DateTimeOffset from)
    {
        var seat = state.Turn;
        TurnClockFrom = from;
        Pending.Clear();
        if (PlaysItself(room, seat))
        {
            Pending.Add(new Timed(Kinds.ComputerActs, seat, from + RoomTimings.ActAfter));
            return;
        }

        TimerCard = state.TimerCard(seat) is { } timerCard ? RoomTexts.Name(timerCard) : null;
        if (TimerCard is not null)
        {
            Pending.Add(new Timed(Kinds.AutoPlay, seat, from + RoomTimings.AutoPlayAfter));
        }
        else if (Serial > 0)
        {
            // The first turn comes with the deal and has no turn start, so no draw is made for the person then.
            Pending.Add(new Timed(Kinds.AutoDraw, seat, from + RoomTimings.ActAfter));
        }

        Pending.Add(new Timed(Kinds.TimeOut, seat, from + RoomTimings.TurnLimit));
    }

    /// <summary>A timed move that no longer fits (the table moved on meanwhile): take up the match from where it stands.</summary>
    private void Replan(RoomState room, DateTimeOffset at)
    {
        if (Winner >= 0 || Pending.Count > 0)
        {
            return;
        }

        var state = Restore(room, Random());
        switch (state.Phase)
        {
            case MatchPhase.TurnPending:
                StartNext(state, at + RoomTimings.NextTurn);
                break;
            case MatchPhase.TurnLive:
                ScheduleTurn(room, state, at);
                break;
            case MatchPhase.SuitChoice:
                Pending.Add(new Timed(Kinds.NameSuit, state.SuitChooser, at + RoomTimings.ComputerSuitAfter));
                break;
        }
    }

    /// <summary>A draw of two handed on to the next seat by playing another card on a seven while holding one.</summary>
    private static bool PassedDrawTwoOn(IReadOnlyList<MatchEvent> events)
    {
        foreach (var e in events)
        {
            switch (e)
            {
                case SevenLaid:
                    return false;
                case CardsGiven { Reason: GiveReason.DrawTwo }:
                    return true;
            }
        }

        return false;
    }

    private static string RefusalText(Refusal refusal) => refusal.Reason switch
    {
        RefusalReason.MatchOver => "The match is over.",
        RefusalReason.OutOfTurn => "It is not your turn.",
        RefusalReason.TurnNotStarted or RefusalReason.TurnAlreadyStarted => "Your turn has not started yet.",
        RefusalReason.SuitChoicePending => "A suit has to be named first.",
        RefusalReason.CardNotHeld => "You do not hold that card.",
        RefusalReason.NotPlayable => refusal.ToString() + ".",
        RefusalReason.MustPlay => "You hold a card of the suit or rank in force, so you cannot draw.",
        RefusalReason.AlreadyDrawn => "You have already drawn this turn.",
        RefusalReason.SuitChoiceNotAwaited => "No suit is yours to name now.",
        RefusalReason.NotOnLastCard => "The last-card call needs exactly one card in your hand.",
        _ => "That move is not allowed now.",
    };
}
