namespace Zarn.Game.Menu;

/// What a daily task counts.
public enum TaskCount
{
    /// A match finished or left, offline (plain, cup round or 2 VS 2) or online.
    MatchPlayed,

    /// A match won by the player, or by the player's team in 2 VS 2.
    MatchWon,

    /// The player's own play of a jack (not one the timer played for them).
    JackPlayed,

    AcePlayed,

    SevenPlayed,

    /// The player's seven on a seven that was waiting for them to draw two.
    SevenAnswered,

    /// The player's press of the last-card button that made the call.
    LastCardCalled,

    CupRoundWon,

    TeamMatchPlayed,

    TeamMatchWon,
}

/// One task of the list: its id (in the kept store and the claim's id), the words on the page, what it counts,
/// how many it takes, the coins it pays and its group (a day draws one task of each group).
public sealed record DailyTask(string Id, string Text, TaskCount Counts, int Target, int Reward, int Group)
{
    /// The key of the task's progress in the kept store, made once: a card played in a match reads and writes it.
    public string ProgressKey { get; } = DailyTasks.ProgressPrefix + Id;
}

/// The tasks a day can draw from, in three groups: matches, cards, modes. Each day takes one of each group, so a
/// day always mixes a match to win or play, something to do with the cards, and a mode to try.
public static class DailyTaskList
{
    public const int Groups = 3;

    /// The group names, for the page's icons: matches, cards, modes.
    public static readonly IReadOnlyList<string> GroupIcons = ["trophy", "hand", "star"];

    public static readonly IReadOnlyList<DailyTask> All =
    [
        new("WinMatch", "Win a match", TaskCount.MatchWon, 1, 100, 0),
        new("PlayThree", "Play three matches", TaskCount.MatchPlayed, 3, 100, 0),
        new("WinTwo", "Win two matches", TaskCount.MatchWon, 2, 200, 0),
        new("PlayFive", "Play five matches", TaskCount.MatchPlayed, 5, 150, 0),
        new("TwoJacks", "Play two jacks", TaskCount.JackPlayed, 2, 80, 1),
        new("PlayAce", "Play an ace", TaskCount.AcePlayed, 1, 50, 1),
        new("ThreeSevens", "Play three sevens", TaskCount.SevenPlayed, 3, 100, 1),
        new("AnswerSeven", "Answer a seven with a seven", TaskCount.SevenAnswered, 1, 120, 1),
        new("LastCard", "Make the last-card call", TaskCount.LastCardCalled, 1, 80, 1),
        new("CupRound", "Win a cup round", TaskCount.CupRoundWon, 1, 150, 2),
        new("TeamWin", "Win a 2 VS 2 match", TaskCount.TeamMatchWon, 1, 150, 2),
        new("TeamTwo", "Play two 2 VS 2 matches", TaskCount.TeamMatchPlayed, 2, 100, 2),
    ];

    public static DailyTask? Find(string id) => All.FirstOrDefault(t => t.Id == id);

    /// The day's three tasks, one of each group, always the same for the same day on every device.
    public static DailyTask[] DrawFor(DateOnly day)
    {
        var bits = Mix((ulong)day.DayNumber);
        var drawn = new DailyTask[Groups];
        for (var g = 0; g < Groups; g++)
        {
            var group = All.Where(t => t.Group == g).ToArray();
            drawn[g] = group[(int)((bits >> (g * 16)) & 0xFFFF) % group.Length];
        }
        return drawn;
    }

    // A fixed bit mixer (SplitMix64's finaliser): neighbouring days give unrelated draws, on any machine and runtime.
    private static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}
