using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The offline set-up panel (built by OfflineScreen): the seats and the opponents' skill it keeps, and the way
/// back home.
public sealed partial class ZarnScene
{
    public OfflineScreenParts OfflineParts { get; private set; } = null!;

    /// The offline set-up panel (the menu's offline_Play and the table's Offline_Multiplayer).
    public SceneObject OfflinePanel => OfflineParts.Panel;

    private void BuildOfflinePanel()
    {
        OfflineParts = OfflineScreen.Build(MenuPanels ?? Content, new OfflineScreenActions(LeaveOfflinePanel, PlayOrSayWhy, ChooseSeats, ChooseSkill));
        BuildTooFewCoins(OfflinePanel);
        OfflinePanel.AddComponent(new SeatSlots { Scene = this });
        OfflinePanel.AddComponent(new SlotCaptions { Scene = this, Caption = _ => "Computer" });
        ShowSkillChoice();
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
        for (var i = 0; i < OfflineParts.SeatChoices.Count; i++)
        {
            MenuKit.ShowChosen(OfflineParts.SeatChoices[i], i + 2 == seats);
        }
    }

    private void LeaveOfflinePanel()
    {
        OfflinePanel.SetActive(false);
        Menu.Home?.SetActive(true);
    }
}
