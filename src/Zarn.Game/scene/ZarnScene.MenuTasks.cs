using Zarn.Game.Menu;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// Today's tasks and what counts towards them; the page itself is DailyTaskScreen's.
public sealed partial class ZarnScene
{
    private DailyTasks? _dailyTasks;

    /// Today's tasks, kept on the device.
    public DailyTasks DailyTasks => _dailyTasks ??= new DailyTasks(Engine.Device.Kept, Engine.Device.Clock, Menu.Wallet);

    /// What counts the player's matches and cards towards the tasks.
    public DailyTaskCounter TaskCounter { get; private set; } = null!;

    public DailyTaskScreenParts DailyTaskParts { get; private set; } = null!;

    public SceneObject DailyTaskPage => DailyTaskParts.Page;

    private void BuildDailyTaskPage()
    {
        DailyTaskParts = DailyTaskScreen.Build(MenuPanels, DailyTasks, HomePanel.FindDeep("TasksButton"));
        TaskCounter = new DailyTaskCounter(DailyTasks, Table, Cup, Menu.Wallet, OnlineTable);
    }

    /// The claim button of a row: pays the task's reward once.
    public void ClaimTask(int index) => DailyTaskScreen.Claim(DailyTasks, index);
}
