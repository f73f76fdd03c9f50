using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The daily tasks page ("Daily_Task"): today's three tasks with their progress and rewards, a claim button for
/// each done task, and the time left until the next set at local midnight; and the badge on the home button that
/// shows how many rewards are waiting.
public sealed partial class ZarnScene
{
    private DailyTasks? _dailyTasks;

    /// Today's tasks, kept on the device.
    public DailyTasks DailyTasks => _dailyTasks ??= new DailyTasks(Engine.Device.Kept, Engine.Device.Clock, Menu.Wallet);

    /// What counts the player's matches and cards towards the tasks.
    public DailyTaskCounter TaskCounter { get; private set; } = null!;

    private void BuildDailyTaskPage()
    {
        DailyTaskPage = MenuKit.Page(MenuPanels, "Daily_Task", "Daily tasks", () => DailyTaskPage.SetActive(false));
        var card = MenuKit.CardBox(DailyTaskPage, "Card", Ui.V(0, 85), Ui.V(760, 470)).SceneObject;
        var view = new DailyTaskView { Tasks = DailyTasks };
        var heading = Ui.Text(card, "Heading", "Today's tasks", Ui.V(-180, -196), Ui.V(320, 44), 30f, MenuKit.Gold, TextAlign.Left);
        heading.Bold = true;
        var clock = Ui.Box(card, "Countdown", Ui.V(180, -196), Ui.V(330, 46), Color.FromBytes(0, 0, 0, 90), Art.Round(23));
        clock.RaycastTarget = false;
        Ui.Box(clock.SceneObject, "Icon", Ui.V(-140, 0), Ui.V(30, 30), MenuKit.Gold, Art.Icon("calendar")).RaycastTarget = false;
        view.Countdown = Ui.Text(clock.SceneObject, "Text", "", Ui.V(16, 0), Ui.V(280, 40), 23f, Ui.Ink);
        for (var i = 0; i < DailyTaskList.Groups; i++)
        {
            view.Rows.Add(TaskRow(card, i));
        }
        MenuKit.Paragraph(card, "Text",
            "Matches count offline, in the cup, in 2 VS 2 and online; a match left early counts as played. Cards count when you play them yourself.",
            Ui.V(0, 196), Ui.V(680, 54), 19f, TextAlign.Center).Color = Ui.Muted;
        DailyTaskPage.AddComponent(view);
        TaskCounter = new DailyTaskCounter(DailyTasks, Table, Cup, Menu.Wallet);
        if (HomePanel.FindDeep("TasksButton") is { } button)
        {
            TaskBadge(button);
        }
    }

    private DailyTaskView.Row TaskRow(SceneObject card, int index)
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
        var claim = Ui.Button(row, "Claim", "CLAIM", Ui.V(275, 0), Ui.V(116, 52), () => ClaimTask(index), Ui.Primary, 24f);
        claim.SceneObject.AddComponent(new AnimationPlayer { PlayOnEnable = "pulse", Amplitude = 0.05f, Speed = 0.8f });
        claim.SceneObject.SetActive(false);
        return new DailyTaskView.Row(icon, text, fill, reward, state, claim.SceneObject);
    }

    /// The claim button of a row: pays the task's reward once.
    public void ClaimTask(int index)
    {
        var tasks = DailyTasks.Today;
        if (index >= 0 && index < tasks.Count)
        {
            DailyTasks.Claim(tasks[index]);
        }
    }

    // A gold dot with the number of rewards waiting, on the home button's corner.
    private void TaskBadge(SceneObject button)
    {
        var dot = Ui.Box(button, "Badge", Ui.V(72, -30), Ui.V(34, 34), Ui.Danger, Art.Circle());
        dot.RaycastTarget = false;
        Ui.Box(dot.SceneObject, "Ring", Ui.V(0, 0), Ui.V(38, 38), Ui.Ink, Art.Ring(3)).RaycastTarget = false;
        var count = Ui.Text(dot.SceneObject, "Count", "", Ui.V(0, 0), Ui.V(30, 30), 20f, Ui.Ink);
        count.Bold = true;
        dot.SceneObject.SetActive(false);
        button.AddComponent(new DailyTaskBadge { Tasks = DailyTasks, Dot = dot.SceneObject, Count = count });
    }
}
