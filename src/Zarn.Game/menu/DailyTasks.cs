using System.Globalization;
using Zarn.Platform.Device;
using Zarn.Platform.Prefs;

namespace Zarn.Game.Menu;

/// Today's three tasks, how far the player has come with each and which rewards were claimed. The set is drawn
/// from the local day and kept with it; at local midnight a new set comes with its progress at nothing. Progress
/// lives in the device's kept store beside the device id, so a sign-out does not touch it, and each reward is paid
/// through the wallet's once-only settlement under the day and the task's id, so it is paid once whatever happens
/// (a second tap, a restart, the clock set back to a day already claimed).
public sealed class DailyTasks
{
    /// The day the kept set belongs to, "yyyy-MM-dd".
    public const string DayKey = "DailyTasksDay";

    /// The kept set: the day's task ids, comma separated.
    public const string SetKey = "DailyTasksSet";

    /// Prefix of the progress of each of the day's tasks.
    public const string ProgressPrefix = "DailyTask:";

    private readonly IPreferenceStore _kept;
    private readonly ILocalClock _clock;
    private readonly Wallet _wallet;
    private DateOnly _day;
    private DailyTask[] _today = [];

    public DailyTasks(IPreferenceStore kept, ILocalClock clock, Wallet wallet)
    {
        _kept = kept;
        _clock = clock;
        _wallet = wallet;
    }

    /// Grows by one whenever progress, a claim or the day's set changes; views redraw when it moved.
    public int Version { get; private set; }

    public DateOnly Day
    {
        get
        {
            Refresh();
            return _day;
        }
    }

    /// Today's tasks, one of each group.
    public IReadOnlyList<DailyTask> Today
    {
        get
        {
            Refresh();
            return _today;
        }
    }

    /// The time left until local midnight, when the next set comes.
    public TimeSpan UntilNextSet
    {
        get
        {
            var now = _clock.Now;
            var left = now.Date.AddDays(1) - now;
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
    }

    public int ProgressOf(DailyTask task) => Math.Clamp(_kept.GetInt(task.ProgressKey), 0, task.Target);

    public bool IsDone(DailyTask task) => ProgressOf(task) >= task.Target;

    public bool IsClaimed(DailyTask task) => _wallet.IsSettled(ClaimId(task));

    /// Tasks of today done and not yet claimed.
    public int ReadyToClaim
    {
        get
        {
            var ready = 0;
            foreach (var task in Today)
            {
                if (IsDone(task) && !IsClaimed(task))
                {
                    ready++;
                }
            }
            return ready;
        }
    }

    /// The wallet's once-only id of a task's reward today.
    public string ClaimId(DailyTask task) => "daily:" + DayText(Day) + ":" + task.Id;

    /// Counts something the player did towards today's tasks that count it; a task stops at its target. It is
    /// called from the frame in which a card is played, so it reads and writes through kept keys, allocating
    /// nothing (the kept store's write reuses its buffers).
    public void Count(TaskCount what, int amount = 1)
    {
        Refresh();
        var changed = false;
        foreach (var task in _today)
        {
            if (task.Counts != what || amount <= 0)
            {
                continue;
            }
            var now = ProgressOf(task);
            if (now >= task.Target)
            {
                continue;
            }
            _kept.SetInt(task.ProgressKey, (int)Math.Min(task.Target, (long)now + amount));
            changed = true;
        }
        if (changed)
        {
            Version++;
        }
    }

    /// Pays a done task's reward; false when it is not done, not one of today's, or was claimed before.
    public bool Claim(DailyTask task)
    {
        if (!Today.Contains(task) || !IsDone(task) || !_wallet.SettleOnce(ClaimId(task), task.Reward))
        {
            return false;
        }
        Version++;
        return true;
    }

    /// Moves on to the day's own set when the local day is not the one the tasks belong to; true when it did.
    public bool Refresh()
    {
        var today = DateOnly.FromDateTime(_clock.Now);
        if (_today.Length > 0 && today == _day)
        {
            return false;
        }
        _day = today;
        _today = KeptSet(today) ?? NewSet(today);
        Version++;
        return true;
    }

    public static string DayText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    // The set kept for this day, when the kept store holds one for it.
    private DailyTask[]? KeptSet(DateOnly day)
    {
        if (_kept.GetString(DayKey) != DayText(day))
        {
            return null;
        }
        var tasks = _kept.GetString(SetKey).Split(',').Select(DailyTaskList.Find).OfType<DailyTask>().ToArray();
        return tasks.Length == DailyTaskList.Groups ? tasks : null;
    }

    // A new day: the old day's progress goes, the day's draw is kept with its day.
    private DailyTask[] NewSet(DateOnly day)
    {
        foreach (var task in DailyTaskList.All)
        {
            _kept.DeleteKey(task.ProgressKey);
        }
        var set = DailyTaskList.DrawFor(day);
        _kept.SetString(SetKey, string.Join(",", set.Select(t => t.Id)));
        _kept.SetString(DayKey, DayText(day));
        return set;
    }
}
