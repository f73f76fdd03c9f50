using Zarn.Game.Online;
using Zarn.Game.Table;
using Zarn.Game.Table.Rules;

namespace Zarn.Game.Menu;

/// Counts what the player does towards the daily tasks, from what the table, the cup and the wallet report.
/// - A match counts as played once it was dealt and then ended or was left; left before its end it is played and
///   not won. A cup round and a 2 VS 2 match are matches too; in 2 VS 2 the team's win is the player's win.
/// - An online match counts as played when its entry fee is settled and as won when its winnings are: the server
///   settles each once, and the wallet applies each once, so a reconnect or a restart never counts it twice.
/// - Cards count the player's own plays, at the offline tables and online, not a card the timer played for them;
///   online a play counts when the server takes the player's own request, once.
public sealed class DailyTaskCounter
{
    private readonly DailyTasks _tasks;
    private readonly Gameplaycontroll _table;
    private bool _underway;
    private bool _team;

    public DailyTaskCounter(DailyTasks tasks, Gameplaycontroll table, KnockOutCup cup, Wallet wallet, OnlineTable? online = null)
    {
        _tasks = tasks;
        _table = table;
        table.MatchDealing += Dealt;
        table.MatchEnded += Ended;
        table.MatchLeft += Left;
        table.MoveMade += Moved;
        cup.RoundWon += _ => tasks.Count(TaskCount.CupRoundWon);
        wallet.Settled += Settled;
        if (online != null)
        {
            online.CardPlayed += Played;
            online.LastCardCalled += () => tasks.Count(TaskCount.LastCardCalled);
        }
    }

    private void Dealt()
    {
        // A new deal while a match is still under way (a second start) leaves that match.
        Left();
        _underway = true;
        _team = _table.TeamPlay;
    }

    private void Ended(bool won)
    {
        if (!_underway)
        {
            return;
        }
        _underway = false;
        _tasks.Count(TaskCount.MatchPlayed);
        if (_team)
        {
            _tasks.Count(TaskCount.TeamMatchPlayed);
        }
        if (won)
        {
            _tasks.Count(TaskCount.MatchWon);
            if (_team)
            {
                _tasks.Count(TaskCount.TeamMatchWon);
            }
        }
    }

    private void Left()
    {
        if (_underway)
        {
            Ended(won: false);
        }
    }

    private void Moved(Move move)
    {
        switch (move)
        {
            case Play { Seat: 0, By: PlayBy.Player, Card: var card }:
                // Reported before the table carries the play out: the seven in force is still waiting.
                Played(card, card.IsSeven && _table.Force.Rank == Card.Seven && _table.nextplayer_havesevenno);
                break;
            case CallLastCard { Seat: 0 } when !_table.Button_press:
                _tasks.Count(TaskCount.LastCardCalled);
                break;
        }
    }

    /// A card the player played; a seven counts as answered only when it answers a seven in force.
    private void Played(Card card, bool answersSeven)
    {
        if (card.IsJack)
        {
            _tasks.Count(TaskCount.JackPlayed);
        }
        else if (card.IsAce)
        {
            _tasks.Count(TaskCount.AcePlayed);
        }
        else if (card.IsSeven)
        {
            _tasks.Count(TaskCount.SevenPlayed);
            if (answersSeven)
            {
                _tasks.Count(TaskCount.SevenAnswered);
            }
        }
    }

    private void Settled(string id, long amount)
    {
        if (!id.StartsWith("online:", StringComparison.Ordinal))
        {
            return;
        }
        if (id.EndsWith(":" + SettlementView.Fee, StringComparison.Ordinal))
        {
            _tasks.Count(TaskCount.MatchPlayed);
        }
        else if (id.EndsWith(":" + SettlementView.Win, StringComparison.Ordinal))
        {
            _tasks.Count(TaskCount.MatchWon);
        }
    }
}
