using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// The 2 VS 2 panel as the scene holds it; the panel is TeamScreen's.
public sealed partial class ZarnScene
{
    public TeamScreenParts TeamParts { get; private set; } = null!;

    private SceneObject BuildTeamPanel()
    {
        TeamParts = TeamScreen.Build(MenuPanels, Menu, () => LeaveMode(TeamScreen.PanelName), () => Table.Offline_Start2VS2(),
            () => OpenMode(Online.OnlineLobby.TeamsOnline));
        TeamParts.Panel.AddComponent(new SlotCaptions { Scene = this, Caption = slot => slot == 2 ? "Partner" : "Rival" });
        return TeamParts.Panel;
    }
}
