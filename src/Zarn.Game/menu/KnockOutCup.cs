using System.Globalization;
using Zarn.Game.Table.Rules;
using Zarn.Platform.Prefs;

namespace Zarn.Game.Menu;

/// How a cup match changed the cup.
public enum CupStep
{
    /// Won a round before the final: on to the next round.
    Advanced,

    /// Won the final.
    Champion,

    /// Lost a round: the cup is over.
    Out,
}

/// What a finished cup round did: the step, the round it was (0 quarter-final, 1 semi-final, 2 final) and the
/// prize paid when the cup ended with it (0 while it goes on).
public sealed record CupResult(CupStep Step, int Round, int Prize);

/// A knock-out cup: three two-seat rounds against computers of rising skill, one entry fee for the whole cup and
/// a prize by the round reached, paid when the cup ends. Where the player stands is kept in the preferences at
/// once, so a cup left half-way goes on after a restart (the round whose match was cut off is played again).
public sealed class KnockOutCup(IPreferenceStore prefs)
{
    /// The preference holding the cup in progress: its id and the round to play, "id|round"; absent with no cup.
    public const string Key = "KnockOutCup";

    public const int EntryFee = 300;

    public static readonly IReadOnlyList<string> RoundNames = ["Quarter-final", "Semi-final", "Final"];

    /// The opponent's skill in each round.
    public static readonly IReadOnlyList<string> RoundSkills = [ComputerSkills.Easy, ComputerSkills.Normal, ComputerSkills.Hard];

    /// The prize for going out in each round (having reached it), and for winning the final.
    public static readonly IReadOnlyList<int> PrizeOutIn = [0, 150, 400];

    public const int ChampionPrize = 1000;

    /// A cup round was won (the final included): for whoever counts them, the round's index.
    public event Action<int>? RoundWon;

    /// The round to play now, or null with no cup in progress.
    public int? Round => Read()?.Round;

    /// The cup in progress's id (its settlement id), or "".
    public string Id => Read()?.Id ?? "";

    public bool InProgress => Round != null;

    /// Enters a new cup at the quarter-final; the caller has taken the entry fee.
    public void Enter(DateTime now) =>
        Write("cup-" + now.Ticks.ToString(CultureInfo.InvariantCulture), 0);

    /// The round's match ended. Advancing keeps the cup; the final won or a round lost ends it with its prize.
    public CupResult Finish(bool won)
    {
        var state = Read() ?? throw new InvalidOperationException("No cup is in progress.");
        if (won)
        {
            RoundWon?.Invoke(state.Round);
        }
        if (won && state.Round < RoundNames.Count - 1)
        {
            Write(state.Id, state.Round + 1);
            return new CupResult(CupStep.Advanced, state.Round, 0);
        }
        prefs.DeleteKey(Key);
        return won ? new CupResult(CupStep.Champion, state.Round, ChampionPrize) : new CupResult(CupStep.Out, state.Round, PrizeOutIn[state.Round]);
    }

    private void Write(string id, int round) => prefs.SetString(Key, id + "|" + round.ToString(CultureInfo.InvariantCulture));

    private (string Id, int Round)? Read()
    {
        var text = prefs.GetString(Key);
        var bar = text.LastIndexOf('|');
        if (bar <= 0 || !int.TryParse(text.AsSpan(bar + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var round) ||
            round >= RoundNames.Count)
        {
            return null;
        }
        return (text[..bar], round);
    }
}
