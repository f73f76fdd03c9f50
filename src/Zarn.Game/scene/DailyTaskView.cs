using System.Globalization;
using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// Keeps the daily tasks page on today's tasks: each row's words, progress and reward, its claim button or its
/// state, and the count-down to the next set. Past midnight the page shows the new set by itself.
public sealed class DailyTaskView : Component
{
    /// The parts of one task's row.
    public sealed record Row(Image Icon, Label Text, Image Fill, Label Reward, Label State, SceneObject Claim);

    public DailyTasks? Tasks { get; set; }

    public Label? Countdown { get; set; }

    public List<Row> Rows { get; } = [];

    private int _shownVersion = -1;
    private long _shownSeconds = -1;

    protected override void OnEnable()
    {
        _shownVersion = -1;
        _shownSeconds = -1;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (Tasks == null)
        {
            return;
        }
        Tasks.Refresh();
        if (Tasks.Version != _shownVersion)
        {
            _shownVersion = Tasks.Version;
            ShowRows(Tasks);
        }
        var left = (long)Tasks.UntilNextSet.TotalSeconds;
        if (left != _shownSeconds && Countdown != null)
        {
            _shownSeconds = left;
            Countdown.Text = "New tasks in " + Clock(left);
        }
    }

    /// Seconds as hours, minutes and seconds: "09:05:03".
    public static string Clock(long seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");

    private void ShowRows(DailyTasks tasks)
    {
        var today = tasks.Today;
        for (var i = 0; i < Rows.Count && i < today.Count; i++)
        {
            var (task, row) = (today[i], Rows[i]);
            var progress = tasks.ProgressOf(task);
            var done = tasks.IsDone(task);
            var claimed = tasks.IsClaimed(task);
            row.Text.Text = task.Text;
            row.Fill.FillAmount = (float)progress / task.Target;
            row.Fill.Color = done ? MenuKit.Gold : Ui.Primary;
            row.Icon.Color = done ? MenuKit.Gold : Ui.Ink;
            row.Reward.Text = CoinText.WithSign(task.Reward);
            row.Claim.SetActive(done && !claimed);
            row.State.Text = claimed ? "Claimed" : done ? "" : progress.ToString(CultureInfo.InvariantCulture) + " / " +
                task.Target.ToString(CultureInfo.InvariantCulture);
            row.State.Color = claimed ? Ui.Primary : Ui.Muted;
        }
    }
}

/// The home button's badge: shown with the number of rewards waiting on the daily tasks page.
public sealed class DailyTaskBadge : Component
{
    public DailyTasks? Tasks { get; set; }

    public SceneObject? Dot { get; set; }

    public Label? Count { get; set; }

    private int _shownVersion = -1;

    protected override void LateUpdate()
    {
        if (Tasks == null || Dot == null)
        {
            return;
        }
        Tasks.Refresh();
        if (Tasks.Version == _shownVersion)
        {
            return;
        }
        _shownVersion = Tasks.Version;
        var ready = Tasks.ReadyToClaim;
        Dot.SetActive(ready > 0);
        if (Count != null)
        {
            Count.Text = ready.ToString(CultureInfo.InvariantCulture);
        }
    }
}
