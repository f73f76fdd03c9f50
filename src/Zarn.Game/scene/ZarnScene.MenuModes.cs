using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The five game-mode panels besides the offline one, and the four player slots the chosen mode shows.
/// The two online modes, the cups and 2 VS 2 have their own files; Club Fight is not part of this version, and
/// its panel says so.
public sealed partial class ZarnScene
{
    private static readonly (string Panel, string Title, string About, string Tag, string Later)[] LaterModes =
    [
        ("Clubs_fight_mode", "Club Fight", "Join a club and play for it against the players of another club.",
            "Not in this version", "Club Fight is not part of this version of the game. Try an offline match or 2 VS 2 instead."),
    ];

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
        foreach (var (name, title, about, note, later) in LaterModes)
        {
            var panel = MenuKit.Page(MenuPanels, name, title, () => LeaveMode(name));
            var card = MenuKit.CardBox(panel, "Card", Ui.V(0, -60), Ui.V(760, 230)).SceneObject;
            var tag = Ui.Box(card, "NotYet", Ui.V(0, -72), Ui.V(360, 50), Color.FromBytes(214, 120, 40), Art.Round(25));
            tag.RaycastTarget = false;
            Ui.Text(tag.SceneObject, "Caption", note, Ui.V(0, 0), Ui.V(340, 44), 26f).Bold = true;
            MenuKit.Paragraph(card, "About", about, Ui.V(0, 0), Ui.V(680, 70), 26f, TextAlign.Center);
            MenuKit.Paragraph(card, "Later", later,
                Ui.V(0, 70), Ui.V(680, 60), 20f, TextAlign.Center).Color = Ui.Muted;
            Ui.Button(panel, "PlayOffline", "Play offline instead", Ui.V(0, -70), Ui.V(380, 72),
                () => { LeaveMode(name); OpenMode(HomeScreen.GameModes[0].Name); }, Ui.Primary, 28f, Ui.Bottom);
            _modePanels.Add(panel);
        }
        _modePanels.Add(BuildTeamPanel());

        var slots = Ui.Fill(MenuPanels, "ModePlayers");
        float[] xs = [-150, 150, -450, 450];
        for (var i = 0; i < 4; i++)
        {
            var slot = Ui.Node(slots, "player" + (i + 1), Ui.V(xs[i], 150), Ui.V(220, 170));
            slot.AddComponent(new Image { Color = MenuKit.Card, Picture = Art.Round(24), RaycastTarget = false });
            var ring = Ui.Box(slot, "Badge", Ui.V(0, -22), Ui.V(104, 104), i == 0 ? MenuKit.Gold : Ui.Muted, Art.Circle());
            ring.RaycastTarget = false;
            var face = Ui.Box(slot, "Avatar", Ui.V(0, -22), Ui.V(92, 92), Color.White, i == 0 ? Art.Avatar(0) : Art.Icon("user"));
            face.RaycastTarget = false;
            if (i == 0)
            {
                face.SceneObject.AddComponent(new PictureMirror { Target = face, Source = () => MenuAvatar });
            }
            else
            {
                face.Color = Ui.Ink.WithAlpha(0.6f);
            }
            Ui.Text(slot, "Name", i == 0 ? "You" : "Waiting…", Ui.V(0, 55), Ui.V(200, 36), 24f, i == 0 ? Ui.Ink : Ui.Muted).Bold = i == 0;
            _playerSlots.Add(slot);
        }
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

    private void OpenMode(string name) => Menu.Playwithfriend(name);
}
