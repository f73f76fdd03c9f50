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

    /// Starts a cup round against a computer of the given skill.
    public void Offline_StartCup(Rules.IComputerStrategy skill)
    {
        CupMatch = true;
        cupMatchEnded = false;
        TeamPlay = false;
        SkillOverride = skill;
        Howmanyplayer(2);
        Offline_Start();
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
        SkillOverride = null;
        ClearTable();
        SetActive(DeckHand, false);
        SetActive(GameScreen_panel, false);
        CupMatchLeft?.Invoke(ended);
        return true;
    }
}
