using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The 2 VS 2 panel: the human and a computer partner sitting opposite against two computers, at the offline
/// table, for the offline entry fee.
public sealed partial class ZarnScene
{
    private Label _teamTooFew = null!;

    private SceneObject BuildTeamPanel()
    {
        const string name = "T_2VS2";
        var panel = MenuKit.Page(MenuPanels, name, "2 VS 2", () => LeaveMode(name));
        var card = MenuKit.CardBox(panel, "Card", Ui.V(0, -70), Ui.V(820, 220)).SceneObject;
        Ui.Text(card, "Teams", "You and your partner against two rivals", Ui.V(0, -80), Ui.V(760, 44), 30f).Bold = true;
        MenuKit.Paragraph(card, "About", "Your partner sits opposite you. Your team wins as soon as either of you empties the hand.",
            Ui.V(0, -26), Ui.V(740, 56), 22f, TextAlign.Center);
        Ui.Text(card, "Fee", $"Entry {CoinText.Number(Menu.entry_fees)} coins  ·  a team win pays {CoinText.Number(Wallet.WinningsPerMatch)}",
            Ui.V(0, 24), Ui.V(700, 34), 23f, Ui.Muted);
        _teamTooFew = Ui.Text(card, "TooFew", "", Ui.V(0, 70), Ui.V(780, 40), 21f, Color.FromBytes(240, 140, 120));
        _teamTooFew.ShrinkToFit = true;
        panel.AddComponent(new SlotCaptions { Scene = this, Caption = slot => slot == 2 ? "Partner" : "Rival" });
        Ui.Button(panel, "Play", "PLAY 2 VS 2", Ui.V(-200, -62), Ui.V(340, 88), () => PlayTeams(panel), Ui.Primary, 36f, Ui.Bottom);
        // The same match with a friend as partner: a room by code on the friend panel, computers in the empty seats.
        Ui.Button(panel, "PlayOnline", "Play online with a friend", Ui.V(200, -62), Ui.V(340, 88), () => OpenMode(Online.OnlineLobby.TeamsOnline),
            Ui.Secondary, 26f, Ui.Bottom);
        return panel;
    }

    /// Starts a 2 VS 2 match when the coins cover the entry fee, and says why not otherwise.
    private void PlayTeams(SceneObject panel)
    {
        if (Menu.coins < Menu.entry_fees)
        {
            _teamTooFew.Text = $"Not enough coins: a match costs {CoinText.Number(Menu.entry_fees)} coins and you have " +
                $"{CoinText.Number(Math.Max(0, Menu.coins))}. Get more in the store.";
            return;
        }
        _teamTooFew.Text = "";
        panel.SetActive(false);
        Table.Offline_Start2VS2();
    }
}
