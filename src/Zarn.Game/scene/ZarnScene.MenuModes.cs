using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The five game-mode panels besides the offline one, and the four player slots the chosen mode shows, in the
/// menu controller's order. The two online modes, the cups and 2 VS 2 have their own files; the panels of the
/// modes this version does not have and the slots come from ModeScreens.
public sealed partial class ZarnScene
{
    /// The mode panels, in the order of the menu controller's fields after offline_Play.
    public IReadOnlyList<SceneObject> ModePanels => _modePanels;

    /// player1 .. player4.
    public IReadOnlyList<SceneObject> PlayerSlots => _playerSlots;

    private readonly List<SceneObject> _modePanels = new();
    private readonly List<SceneObject> _playerSlots = new();

    private void BuildModes()
    {
        BuildOnlinePanels();
        _modePanels.Add(BuildCupPanel());
        _modePanels.AddRange(ModeScreens.BuildLater(MenuPanels, LeaveMode, name =>
        {
            LeaveMode(name);
            OpenMode(HomeScreen.GameModes[0].Name);
        }));
        _modePanels.Add(BuildTeamPanel());

        var (slots, playerSlots) = ModeScreens.BuildPlayerSlots(MenuPanels, () => MenuAvatar);
        _playerSlots.AddRange(playerSlots);
        MenuPanels.AddComponent(new VisibleWhileAnyShown { Target = slots, Watched = () => [Menu.offline_Play, .. _modePanels] });
        slots.SetActive(false);
    }

    private void WireModes()
    {
        var m = Menu;
        m.Online_play = _modePanels[0];
        m.Play_with_Friend = _modePanels[1];
        m.Knock_out_Cups = _modePanels[2];
        m.Clubs_fight_mode = _modePanels[3];
        m.T_2VS2 = _modePanels[4];
        m.player1 = _playerSlots[0];
        m.player2 = _playerSlots[1];
        m.player3 = _playerSlots[2];
        m.player4 = _playerSlots[3];
    }

    // Mode panels hide the home panel when they open, so leaving one brings it back.
    private void LeaveMode(string panelName)
    {
        foreach (var panel in _modePanels)
        {
            if (panel.Name == panelName)
            {
                panel.SetActive(false);
            }
        }
        HomePanel.SetActive(true);
    }

    /// Opens a mode panel by its tile's name; the 2 VS 2 panel's online choice opens the friend panel for 2 VS 2.
    private void OpenMode(string name)
    {
        Lobby.Teams = name == Online.OnlineLobby.TeamsOnline;
        Menu.Playwithfriend(Lobby.Teams ? HomeScreen.GameModes[2].Name : name);
    }
}
