using Zarn.Game.Menu;
using Zarn.Platform.Scene;

namespace Zarn.Game.Table;

/// 2 VS 2: four seats, partners sitting opposite (seats 0 and 2 against 1 and 3); a team wins when either partner
/// empties the hand. Offline, the human plays with a computer partner against two computers.
public sealed partial class Gameplaycontroll
{
    /// The match is played by two teams of partners; restart keeps it, the offline panel's Play ends it.
    public bool TeamPlay { get; set; }

    /// A match ended: whether the human (or the human's team) won. For whoever counts matches (daily tasks).
    public event Action<bool>? MatchEnded;

    /// The team of a seat: 0 for the human and the partner opposite, 1 for the other two.
    public static int TeamOf(int seat) => seat % 2;

    /// Whether the seat that emptied its hand wins for the human: the human's own seat, or in 2 VS 2 the partner's.
    public bool WinsForHuman(int seat) => TeamPlay ? TeamOf(seat) == 0 : seat == 0;

    /// Starts a 2 VS 2 match at the offline table.
    public void Offline_Start2VS2()
    {
        TeamPlay = true;
        Howmanyplayer(4);
        Offline_Start();
    }

    /// The end of a 2 VS 2 match: the winning seat's team wins, the win paid once to the human's team.
    public void TeamMatchEnd(int winner)
    {
        RecordResult(winner, DiscardSequence.Count > 0 ? DiscardSequence[^1] : null);
        var won = TeamOf(winner) == 0;
        var unpaid = matchToCount;
        CountOutcome(won);
        if (won && unpaid)
        {
            evilcontroller!.add_winning_money();
        }
        SetActive(main_player_placeholder, false);
        if (Engine.Preferences.GetInt(PrefKeys.FirsttimeUser) == 1)
        {
            Engine.Preferences.SetInt(PrefKeys.FirsttimeUser, 0);
        }
        NoteMatchEnded(won);
        SetActive(won ? Winning_Pnl_Offline : Lose_Pnl_Offline, true);
    }

    // Say who the partner is as the match starts, and tag the partner's badge for the whole match.
    private void SayPartner()
    {
        ShowPartnerTag(TeamPlay);
        if (TeamPlay)
        {
            Say($"Your partner {SeatName(2)} sits opposite you");
        }
    }

    /// The tag under a badge that names the partner's seat in 2 VS 2 (seat 2, opposite the player).
    public SceneObject? PartnerTag(int seat) => Seat(seat).Badge.Find("NamePlate/PartnerTag");

    private void ShowPartnerTag(bool on)
    {
        for (var seat = 1; seat < 4; seat++)
        {
            PartnerTag(seat)?.SetActive(on && seat == 2);
        }
    }

    private void NoteMatchEnded(bool won)
    {
        NoteCupEnd(won);
        MatchEnded?.Invoke(won);
    }
}
