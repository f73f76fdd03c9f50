using Zarn.Game.Table.Rules;

namespace Zarn.Game.Online;

/// What the player really did at an online table, for the day's tasks: a card they played themselves (the server
/// took it; a card the timer played for them, or another seat's, is never theirs) and their last-card call. Each
/// counts on the server's answer to the player's own request, once: a view seen again after a reconnect, or sent
/// twice, counts nothing.
public sealed partial class OnlineTable
{
    /// A card the player played and the server took, and whether it answered a seven waiting for them.
    public event Action<Card, bool>? CardPlayed;

    /// The player's last-card call, once a match.
    public event Action? LastCardCalled;

    // Whether the seven in force waits to be answered by the seat on turn, as the room's events last said.
    private bool _sevenWaiting;

    // The last play counted (its match and serial), and the match whose call was counted.
    private string? _playedIn;
    private long _playedAt = -1;
    private string? _calledIn;

    /// Follows the events that say whether a seven waits for an answer.
    private void FollowSevens(MatchEventView e)
    {
        switch (e.Kind)
        {
            case "seven-answerable":
                _sevenWaiting = true;
                break;
            case "seven" or "drawtwo" or "turnedup":
                _sevenWaiting = false;
                break;
        }
    }

    /// The play the player asks for on <paramref name="match"/>: when the server takes it, it counts once.
    private Action<RoomReply> Counting(string card, MatchView match, Action<RoomReply> then)
    {
        var answers = _sevenWaiting && match.Rank == "7" && match.Turn == View?.YourSeat && card.StartsWith("7_", StringComparison.Ordinal);
        var (id, serial) = (match.MatchId, match.Serial);
        return reply =>
        {
            if (reply.Ok && (id != _playedIn || serial > _playedAt))
            {
                (_playedIn, _playedAt) = (id, serial);
                CardPlayed?.Invoke(Card.Parse(card), answers);
            }
            then(reply);
        };
    }

    private void CountCall(RoomReply reply, string? matchId)
    {
        if (reply.Ok && matchId != null && matchId != _calledIn)
        {
            _calledIn = matchId;
            LastCardCalled?.Invoke();
        }
    }
}
