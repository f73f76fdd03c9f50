using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The VIP, ranking, club and daily task pages, in this order. VIP and clubs come from NotInThisVersionScreens.
public sealed partial class ZarnScene
{
    public VipScreenParts VipParts { get; private set; } = null!;

    public SceneObject VipPanel => VipParts.Panel;

    public SceneObject VipHelpPage => VipParts.HelpPage;

    public ClubScreenParts ClubParts { get; private set; } = null!;

    public SceneObject ClubHomePage => ClubParts.Home;

    public SceneObject ClubMemberPage => ClubParts.Members;

    public SceneObject ClubAchievementPage => ClubParts.Trophies;

    private void BuildPages()
    {
        VipParts = NotInThisVersionScreens.BuildVip(MenuPanels, () => Back(VipPanel, Menu.storebackbtn));
        BuildFriendsPage();
        BuildLeaderPages();
        foreach (var page in new[] { FriendsPage, RegionPage, GlobalPage })
        {
            MenuKit.Tabs(page, ("Friends", FriendsPage), ("Region", RegionPage), ("Global", GlobalPage));
        }
        ClubParts = NotInThisVersionScreens.BuildClubs(MenuPanels);
        BuildDailyTaskPage();
    }

    private void WirePages()
    {
        var m = Menu;
        m.Become_VIP_Panel = VipPanel;
        m.VIP_Help_screen = VipHelpPage;
        m.Friend_pnl_38 = FriendsPage;
        m.Region_pnl_38 = RegionPage;
        m.Global_pnl_38 = GlobalPage;
        m.Club_Home = ClubHomePage;
        m.Club_Member = ClubMemberPage;
        m.Club_achievement = ClubAchievementPage;
        m.Daily_Task = DailyTaskPage;
    }
}
