using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The VIP, ranking, club and daily task pages. VIP and clubs are not part of this version, and their pages say so
/// plainly.
public sealed partial class ZarnScene
{
    public SceneObject VipPanel { get; private set; } = null!;

    public SceneObject VipHelpPage { get; private set; } = null!;

    public SceneObject FriendsPage { get; private set; } = null!;

    public SceneObject RegionPage { get; private set; } = null!;

    public SceneObject GlobalPage { get; private set; } = null!;

    public SceneObject ClubHomePage { get; private set; } = null!;

    public SceneObject ClubMemberPage { get; private set; } = null!;

    public SceneObject ClubAchievementPage { get; private set; } = null!;

    public SceneObject DailyTaskPage { get; private set; } = null!;

    private const string NotInThisVersion = "Not in this version";

    private void BuildPages()
    {
        BuildVip();
        FriendsPage = FriendsLeaderPage();
        RegionPage = RegionLeaderPage();
        GlobalPage = LeaderPage();
        foreach (var page in new[] { FriendsPage, RegionPage, GlobalPage })
        {
            Tabs(page, ("Friends", FriendsPage), ("Region", RegionPage), ("Global", GlobalPage));
        }
        ClubHomePage = InfoPage("Club_Home", "Club", "hand", "Clubs gather players who play for each other in club fights.");
        ClubMemberPage = InfoPage("Club_Member", "Club members", "user", "The members of your club and their scores will be listed here.");
        ClubAchievementPage = InfoPage("Club_achievement", "Club trophies", "star", "Trophies your club wins will be shown here.");
        foreach (var page in new[] { ClubHomePage, ClubMemberPage, ClubAchievementPage })
        {
            Tabs(page, ("Club", ClubHomePage), ("Members", ClubMemberPage), ("Trophies", ClubAchievementPage));
        }
        BuildDailyTaskPage();
    }

    private void BuildVip()
    {
        VipPanel = MenuKit.Page(MenuPanels, "Become_VIP_Panel", "VIP", () => Back(VipPanel, Menu.storebackbtn));
        var card = MenuKit.CardBox(VipPanel, "Card", Ui.V(0, 80), Ui.V(760, 460)).SceneObject;
        Ui.Box(card, "Crown", Ui.V(0, -160), Ui.V(110, 110), MenuKit.Gold, Art.Icon("crown")).RaycastTarget = false;
        NotYetTag(card, -85, NotInThisVersion);
        string[] perks = ["A golden frame around your badge", "Bigger daily gifts", "Private tables for you and friends"];
        for (var i = 0; i < perks.Length; i++)
        {
            Ui.Box(card, "Tick" + i, Ui.V(-250, -10 + i * 60), Ui.V(36, 36), Ui.Primary, Art.Icon("check")).RaycastTarget = false;
            Ui.Text(card, "Perk" + i, perks[i], Ui.V(30, -10 + i * 60), Ui.V(500, 44), 26f, Ui.Ink, TextAlign.Left);
        }
        Ui.Button(card, "WhatIsVip", "What is VIP?", Ui.V(0, 185), Ui.V(280, 60), () => VipHelpPage.SetActive(true), Ui.Secondary, 24f);

        VipHelpPage = MenuKit.Page(MenuPanels, "VIP_Help_screen", "About VIP", () => VipHelpPage.SetActive(false));
        var help = MenuKit.CardBox(VipHelpPage, "Card", Ui.V(0, 80), Ui.V(760, 400)).SceneObject;
        MenuKit.Paragraph(help, "Text",
            "VIP is not part of this version of the game. Nothing can be bought or joined for it, and the perks it describes " +
            "(bigger daily gifts, a golden badge frame, private tables) are not given.",
            Ui.V(0, 0), Ui.V(680, 300), 28f, TextAlign.Center);
    }

    private SceneObject InfoPage(string name, string title, string icon, string text)
    {
        var page = MenuKit.Page(MenuPanels, name, title, () => HideAll(ClubHomePage, ClubMemberPage, ClubAchievementPage));
        var card = MenuKit.CardBox(page, "Card", Ui.V(0, 105), Ui.V(760, 400)).SceneObject;
        Ui.Box(card, "Icon", Ui.V(0, -120), Ui.V(100, 100), MenuKit.Gold, Art.Icon(icon)).RaycastTarget = false;
        NotYetTag(card, -40, NotInThisVersion);
        MenuKit.Paragraph(card, "Text", text + " Clubs are not part of this version of the game.", Ui.V(0, 80), Ui.V(680, 140),
            27f, TextAlign.Center);
        return page;
    }

    private static void NotYetTag(SceneObject card, float y, string caption = "Not available yet")
    {
        var tag = Ui.Box(card, "NotYet", Ui.V(0, y), Ui.V(320, 46), Color.FromBytes(214, 120, 40), Art.Round(23));
        tag.RaycastTarget = false;
        Ui.Text(tag.SceneObject, "Caption", caption, Ui.V(0, 0), Ui.V(300, 40), 24f).Bold = true;
    }

    // A row of tabs under the title; a tab shows its page and hides the others of the set.
    private static void Tabs(SceneObject page, params (string Caption, SceneObject Page)[] tabs)
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            var target = tabs[i].Page;
            var chosen = target == page;
            var tab = Ui.Button(page, "Tab" + tabs[i].Caption, tabs[i].Caption, Ui.V((i - 1) * 210f, 212), Ui.V(190, 52), () =>
            {
                target.SetActive(true);
                foreach (var (_, other) in tabs)
                {
                    if (other != target)
                    {
                        other.SetActive(false);
                    }
                }
            }, chosen ? MenuKit.Gold : Ui.Secondary, 24f, Ui.Top);
            if (chosen && tab.SceneObject.Find("Caption")?.GetComponent<Label>() is { } caption)
            {
                caption.Color = Ui.DarkInk;
            }
        }
    }

    private static void HideAll(params SceneObject[] pages)
    {
        foreach (var page in pages)
        {
            page.SetActive(false);
        }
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
