using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

/// The table screen as the scene holds it: built by TableScreenBuilder, its buttons routed to the offline table
/// or, while an online match is shown, to the online one.
public sealed partial class ZarnScene
{
    public static readonly Color Felt = Color.FromBytes(24, 110, 72);
    public static readonly Color FeltLight = Color.FromBytes(70, 170, 110, 90);
    public static readonly Color Wood = Color.FromBytes(92, 54, 30);

    /// The table screen's parts.
    public TableScreen TableScreen { get; private set; } = null!;

    partial void BuildTable()
    {
        TableScreen = TableScreenBuilder.Build(Content, Table, new TableScreenActions(
            TapDrawPile,
            () => { if (OnlineTable.Active) { OnlineTable.CallLastCard(); } else { Table.LastCard(); } },
            label => { if (OnlineTable.Active) { OnlineTable.ChooseSuit(label.Name); } else { Table.Anytoany(label); } },
            () => { if (OnlineTable.Active) { OnlineTable.Home(); } else { Table.Home(); } },
            () => { if (OnlineTable.Active) { OnlineTable.PlayAgain(); } else { Table.restart(); } },
            LeaveOrAsk,
            OpenSettingsOverTable));
        // The question before leaving a match is the screen's last child, over everything of the table.
        BuildLeaveDialog(TableScreen.Root);
        TableScreen.Root.SetActive(false);
        BuildOfflinePanel();
    }

    /// The draw pile's tap: during the human's own turn it draws the top stock card.
    private void TapDrawPile()
    {
        if (OnlineTable.Active)
        {
            OnlineTable.TapDrawPile();
            return;
        }
        Table.HumanDraw();
    }
}
