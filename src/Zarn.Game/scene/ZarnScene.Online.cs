using Zarn.Game.Online;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The lobby controller behind the two online mode panels ("2 Online Multiplayer" and "3 Play with Friend", which
/// are OnlineScreens') and the online table that drives the table screen from the room's views.
public sealed partial class ZarnScene
{
    public OnlineLobby Lobby { get; private set; } = null!;

    public OnlineTable OnlineTable { get; private set; } = null!;

    public OnlineScreenParts OnlineParts { get; private set; } = null!;

    /// Builds the two panels as the first two mode panels after the offline one.
    private void BuildOnlinePanels()
    {
        Lobby = Shared.AddComponent<OnlineLobby>();
        OnlineTable = Shared.AddComponent<OnlineTable>();

        OnlineParts = OnlineScreens.BuildPanels(MenuPanels, Lobby, LeaveMode);
        _modePanels.Add(OnlineParts.MatchPanel);
        _modePanels.Add(OnlineParts.FriendPanel);
    }

    private void WireOnline()
    {
        OnlineScreens.BuildInfo(MenuPanels, Lobby, OnlineParts);
        var screen = TableScreen;
        Lobby.Channel = Services.Rooms;
        Lobby.Table = OnlineTable;
        Lobby.Coins = new OnlineCoins(Menu);
        Lobby.Avatar = AvatarIndex;
        Lobby.BeforeMatch = Table.AdvertBeforeOnlineMatch;
        Lobby.AdvertShowing = () => Table.interstialADs?.ActiveSelf == true;
        Lobby.AvatarPicture = Art.Avatar;
        Lobby.ComputerPicture = Art.Icon("user");
        Lobby.Slots.AddRange(_playerSlots);
        var t = OnlineTable;
        t.Channel = Services.Rooms;
        t.RoomLeft = Lobby.Forget;
        t.Screen = screen.Root;
        for (var i = 0; i < 4; i++)
        {
            t.Hands[i] = screen.Hands[i];
            t.Badges[i] = screen.Badges[i];
            t.Indicators[i] = screen.Indicators[i];
        }
        t.DrawPile = screen.DrawPile;
        t.DiscardPile = screen.DiscardPile;
        t.CardTemplate = CardTemplate;
        t.SuitPanel = screen.SuitPanel;
        t.EffectBanner = screen.EffectBanner;
        t.SkipPicture = TablePictures.Skip;
        t.DrawTwoPicture = TablePictures.DrawTwo;
        t.LastCardButton = screen.LastCardButton;
        screen.LastCardButton.RequireComponent<LastCardHint>().Online = t;
        screen.Keys.Online = t;
        t.LastCardPointer = screen.LastCardHand;
        t.LastCardBanner = screen.LastCardBanner;
        t.WinPanel = screen.WinPanel;
        t.LosePanel = screen.LosePanel;
        t.HumanArea = screen.HumanArea;
        t.AvatarPicture = Art.Avatar;
        t.CardFace = Art.CardFace;
        // Beside the back button, over the sky: clear of the table and of the advert banner.
        t.ConnectionLabel = Ui.Text(screen.Root, "OnlineConnection", "", Ui.V(230, 40), Ui.V(260, 30), 22f, Ui.Muted, TextAlign.Left, Ui.TopLeft);
        t.ConnectionLabel.Shadow = true;
        t.ConnectionLabel.Bold = true;
        t.ConnectionLabel.SceneObject.SetActive(false);
        t.MessageLabel = Ui.Text(screen.Root, "OnlineMessage", "", Ui.V(0, 540), Ui.V(900, 34), 24f, MenuKit.Gold, anchor: Ui.Top);
        t.MessageLabel.Shadow = true;
        t.MessageLabel.SceneObject.SetActive(false);
        t.HideMenu = () =>
        {
            foreach (var panel in _modePanels)
            {
                panel.SetActive(false);
            }
            HomePanel.SetActive(false);
        };
        foreach (var panel in new[] { screen.WinPanel, screen.LosePanel })
        {
            if (panel.GetComponent<ResultView>() is { } result)
            {
                result.FillInstead = t.FillResult;
            }
        }
        t.ShowMenu = () => HomePanel.SetActive(true);
        t.MenuShown = () => HomePanel.ActiveSelf;
        t.OpenMode = OpenMode;
    }

    /// The player's avatar as an index of the avatar pictures: the one chosen last on the profile.
    private int AvatarIndex()
    {
        var index = Menu.Profile_name.FindIndex(p => p.Name == Menu.avatar_name);
        return index < 0 ? 0 : index;
    }
}
