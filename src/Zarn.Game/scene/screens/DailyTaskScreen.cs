using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The daily tasks page's parts: the page ("Daily_Task") and the view that keeps its rows up to date.
public sealed record DailyTaskScreenParts(SceneObject Page, DailyTaskView View);

/// The daily tasks page: today's three tasks with their progress and rewards, a claim button for each done task,
/// and the time left until the next set at local midnight; and the badge on the home button that shows how many
/// rewards are waiting.
internal static class DailyTaskScreen
{
    /// Builds the page, hidden, under parent (the menu's panels); tasksButton, when the home screen has one, gets
    /// the badge.
    public static DailyTaskScreenParts Build(SceneObject parent, DailyTasks tasks, SceneObject? tasksButton)
    {
        SceneObject page = null!;
        page = MenuKit.Page(parent, "Daily_Task", "Daily tasks", () => page.SetActive(false));
        var card = MenuKit.CardBox(page, "Card", Ui.V(0, 85), Ui.V(760, 470)).SceneObject;
        var view = new DailyTaskView { Tasks = tasks };
        var heading = Ui.Text(card, "Heading", "Today's tasks", Ui.V(-180, -196), Ui.V(320, 44), 30f, MenuKit.Gold, TextAlign.Left);
        heading.Bold = true;
        var clock = Ui.Box(card, "Countdown", Ui.V(180, -196), Ui.V(330, 46), Color.FromBytes(0, 0, 0, 90), Art.Round(23));
        clock.RaycastTarget = false;
        Ui.Box(clock.SceneObject, "Icon", Ui.V(-140, 0), Ui.V(30, 30), MenuKit.Gold, Art.Icon("calendar")).RaycastTarget = false;
        view.Countdown = Ui.Text(clock.SceneObject, "Text", "", Ui.V(16, 0), Ui.V(280, 40), 23f, Ui.Ink);
        for (var i = 0; i < DailyTaskList.Groups; i++)
        {
            view.Rows.Add(TaskRow(card, i, tasks));
        }
        MenuKit.Paragraph(card, "Text",
            "Matches count offline, in the cup, in 2 VS 2 and online; a match left early counts as played. Cards count when you play them yourself.",
            Ui.V(0, 196), Ui.V(680, 54), 19f, TextAlign.Center).Color = Ui.Muted;
        page.AddComponent(view);
        if (tasksButton is not null)
        {
            TaskBadge(tasksButton, tasks);
        }
        return new DailyTaskScreenParts(page, view);
    }

    /// A row's claim button: pays the task's reward once.
    public static void Claim(DailyTasks tasks, int index)
    {
        var today = tasks.Today;
        if (index >= 0 && index < today.Count)
        {
            tasks.Claim(today[index]);
        }
    }

    private static DailyTaskView.Row TaskRow(SceneObject card, int index, DailyTasks tasks)
    {
        var o = Ui.Box(card, "Task" + (index + 1), Ui.V(0, -104 + index * 112), Ui.V(680, 100), Color.FromBytes(255, 255, 255, 30), Art.Round(18));
        o.RaycastTarget = false;
        var row = o.SceneObject;
        Ui.Box(row, "IconBack", Ui.V(-296, 0), Ui.V(64, 64), Color.FromBytes(0, 0, 0, 70), Art.Circle()).RaycastTarget = false;
        var icon = Ui.Box(row, "Icon", Ui.V(-296, 0), Ui.V(40, 40), Ui.Ink, Art.Icon(DailyTaskList.GroupIcons[index]));
        icon.RaycastTarget = false;
        var text = Ui.Text(row, "Text", "", Ui.V(-75, -18), Ui.V(350, 40), 26f, Ui.Ink, TextAlign.Left);
        text.Bold = true;
        text.ShrinkToFit = true;
        Ui.Box(row, "Bar", Ui.V(-75, 22), Ui.V(350, 14), Color.FromBytes(0, 0, 0, 90), Art.Round(7)).RaycastTarget = false;
        var fill = Ui.Box(row, "Fill", Ui.V(-75, 22), Ui.V(350, 14), Ui.Primary, Art.Round(7));
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Horizontal;
        Ui.Box(row, "Coin", Ui.V(128, 0), Ui.V(30, 30), MenuKit.Gold, Art.Icon("coin")).RaycastTarget = false;
        var reward = Ui.Text(row, "Reward", "", Ui.V(182, 0), Ui.V(70, 40), 24f, MenuKit.Gold, TextAlign.Left);
        reward.Bold = true;
        var state = Ui.Text(row, "State", "", Ui.V(275, 0), Ui.V(120, 40), 24f, Ui.Muted);
        state.Bold = true;
        var claim = Ui.Button(row, "Claim", "CLAIM", Ui.V(275, 0), Ui.V(116, 52), () => Claim(tasks, index), Ui.Primary, 24f);
        claim.SceneObject.AddComponent(new AnimationPlayer { PlayOnEnable = "pulse", Amplitude = 0.05f, Speed = 0.8f });
        claim.SceneObject.SetActive(false);
        return new DailyTaskView.Row(icon, text, fill, reward, state, claim.SceneObject);
    }

    // A gold dot with the number of rewards waiting, on the home button's corner.
    private static void TaskBadge(SceneObject button, DailyTasks tasks)
    {
        var dot = Ui.Box(button, "Badge", Ui.V(72, -30), Ui.V(34, 34), Ui.Danger, Art.Circle());
        dot.RaycastTarget = false;
        Ui.Box(dot.SceneObject, "Ring", Ui.V(0, 0), Ui.V(38, 38), Ui.Ink, Art.Ring(3)).RaycastTarget = false;
        var count = Ui.Text(dot.SceneObject, "Count", "", Ui.V(0, 0), Ui.V(30, 30), 20f, Ui.Ink);
        count.Bold = true;
        dot.SceneObject.SetActive(false);
        button.AddComponent(new DailyTaskBadge { Tasks = tasks, Dot = dot.SceneObject, Count = count });
    }
}
