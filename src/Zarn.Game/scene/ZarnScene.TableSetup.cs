using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The offline set-up panel: the number of seats, the entry fee and Play. It is a page of the menu, placed
/// below the menu's player slots so those show the chosen table.
public sealed partial class ZarnScene
{
    /// The offline set-up panel (the menu's offline_Play and the table's Offline_Multiplayer).
    public SceneObject OfflinePanel { get; private set; } = null!;

    private readonly Image[] seatChoices = new Image[3];

    private void BuildOfflinePanel()
    {
        var parent = MenuPanels ?? Content;
        var panel = MenuKit.Page(parent, "Offline_Multiplayer", "Offline match", LeaveOfflinePanel);
        OfflinePanel = panel;
        if (parent.Find("ModePlayers") is { } slots)
        {
            panel.SiblingIndex = slots.SiblingIndex;
        }
        var card = MenuKit.CardBox(panel, "Seats", Ui.V(0, -106), Ui.V(820, 152)).SceneObject;
        Ui.Text(card, "Hint", "How many players at the table?", Ui.V(0, -50), Ui.V(700, 40), 28f).Bold = true;
        for (var i = 0; i < 3; i++)
        {
            var seats = i + 2;
            var b = Ui.Button(card, $"Seats{seats}", $"{seats} players", Ui.V(-250 + i * 250, 4), Ui.V(220, 62),
                () => ChooseSeats(seats), Ui.Secondary, 30f);
            seatChoices[i] = b.SceneObject.RequireComponent<Image>();
        }
        Ui.Text(card, "Fee", "Entry 100 coins  ·  a win pays 200", Ui.V(0, 55), Ui.V(700, 30), 22f, Ui.Muted);
        Ui.Button(panel, "Play", "PLAY", Ui.V(0, -62), Ui.V(300, 88), PlayOrSayWhy, Ui.Primary, 40f, Ui.Bottom);
        BuildSkillChoice(panel);
        BuildTooFewCoins(panel);
        panel.AddComponent(new SeatSlots { Scene = this });
        ShowSeatChoice(2);
    }

    /// The seats chosen so far (two until a choice is made, as a match without a choice has).
    public int ChosenSeats => Table.Total_Player == 0 ? 2 : Table.Total_Player;

    private void ChooseSeats(int seats)
    {
        Table.Howmanyplayer(seats);
        ShowSeatChoice(seats);
    }

    private void ShowSeatChoice(int seats)
    {
        for (var i = 0; i < seatChoices.Length; i++)
        {
            seatChoices[i].Color = i + 2 == seats ? MenuKit.Gold : Ui.Secondary;
        }
    }

    private void LeaveOfflinePanel()
    {
        OfflinePanel.SetActive(false);
        Menu.Home?.SetActive(true);
    }
}
