using System.Numerics;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The offline set-up panel: the number of seats, the entry fee and Play.
public sealed partial class ZarnScene
{
    /// The offline set-up panel (the menu's offline_Play and the table's Offline_Multiplayer).
    public SceneObject OfflinePanel { get; private set; } = null!;

    private readonly Image[] seatChoices = new Image[3];

    private void BuildOfflinePanel()
    {
        var panel = Ui.Fill(Content, "Offline_Multiplayer");
        OfflinePanel = panel;
        var box = Ui.Box(panel, "Box", new Vector2(0, 20), new Vector2(760, 470), Ui.PanelColor, Art.Round(36)).SceneObject;
        var title = Ui.Text(box, "Title", "Offline match", new Vector2(0, -180), new Vector2(600, 70), 54f, Ui.Accent);
        title.Bold = true;
        title.Shadow = true;
        Ui.Text(box, "Hint", "How many players at the table?", new Vector2(0, -115), new Vector2(600, 40), 28f);
        for (var i = 0; i < 3; i++)
        {
            var seats = i + 2;
            var b = Ui.Button(box, $"Seats{seats}", $"{seats} players", new Vector2(-230 + i * 230, -25), new Vector2(200, 86),
                () => ChooseSeats(seats), Ui.Secondary, 30f);
            seatChoices[i] = b.SceneObject.RequireComponent<Image>();
        }
        Ui.Text(box, "Fee", "Entry 100 coins  ·  a win pays 200", new Vector2(0, 70), new Vector2(600, 40), 26f, Ui.Muted);
        Ui.Button(box, "Play", "PLAY", new Vector2(0, 160), new Vector2(280, 90), () => Table.Offline_Start(), Ui.Primary, 40f);
        Ui.IconButton(box, "Back", "back", new Vector2(44, 44), 60f, LeaveOfflinePanel, anchor: Ui.TopLeft);
        ShowSeatChoice(2);
        panel.SetActive(false);
    }

    private void ChooseSeats(int seats)
    {
        Table.Howmanyplayer(seats);
        ShowSeatChoice(seats);
    }

    private void ShowSeatChoice(int seats)
    {
        for (var i = 0; i < seatChoices.Length; i++)
        {
            seatChoices[i].Color = i + 2 == seats ? Ui.Accent : Ui.Secondary;
        }
    }

    private void LeaveOfflinePanel()
    {
        OfflinePanel.SetActive(false);
        Menu.Home?.SetActive(true);
    }
}
