namespace Zarn.Game.Table;

/// A cup round at the offline table: two seats, the round's skill, no match fee or match win (the cup has its
/// own), and leaving the finished or unfinished match goes back to the cup's bracket instead of the menu or a
/// new match.
public sealed partial class Gameplaycontroll
{
    private bool cupMatchEnded;

    /// The match is a cup round.
    public bool CupMatch { get; private set; }

    /// What the cup made of the match that just ended, for the result panel's coin line ("" outside a cup).
    public string CupNote { get; set; } = "";

    /// Raised as a cup match ends, before its result shows: whether the human won.
    public event Action<bool>? CupMatchOver;

    /// Raised as the player leaves a cup match (Home or Play again): whether it had ended.
    public event Action<bool>? CupMatchLeft;

    /// The round the cup match plays ("Quarter-final"), said as it starts; "" outside a cup.
    public string CupRound { get; private set; } = "";

    /// Starts a cup round against a computer of the given skill.
    public void Offline_StartCup(Rules.IComputerStrategy skill) => Offline_StartCup(skill, "");

    /// Starts the named cup round against a computer of the given skill.
    public void Offline_StartCup(Rules.IComputerStrategy skill, string round)
    {
        CupRound = round;
        CupMatch = true;
        cupMatchEnded = false;
        TeamPlay = false;
        SkillOverride = skill;
        Howmanyplayer(2);
        Offline_Start();
    }

    // The table itself shows no cup: say which round this is and who the rival is.
    private void SayCupRound()
    {
        if (CupMatch && CupRound.Length > 0)
        {
            Say($"{CupRound}: you against {SeatName(1)}, the {ComputerSkill.Name} computer");
        }
    }

    private void NoteCupEnd(bool won)
    {
        if (CupMatch && !cupMatchEnded)
        {
            cupMatchEnded = true;
            CupMatchOver?.Invoke(won);
        }
    }

    /// In a cup match, Home and Play again both clear the table and hand over to the bracket; true when they did.
    private bool LeaveCupMatch()
    {
        if (!CupMatch)
        {
            return false;
        }
        var ended = cupMatchEnded;
        CupMatch = false;
        CupRound = "";
        SkillOverride = null;
        ClearTable();
        SetActive(DeckHand, false);
        SetActive(GameScreen_panel, false);
        CupMatchLeft?.Invoke(ended);
        return true;
    }
}
