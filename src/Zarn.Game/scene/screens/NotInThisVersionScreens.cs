/*
 * Builds the placeholder pages for VIP and clubs: each is a menu page with a card that carries an
 * orange tag and text saying the feature is absent. BuildVip and BuildClubs are the entry points,
 * and each returns its pages in a record for the caller to show. The click handlers capture the
 * page variables, so they see the finished pages although some are wired before those pages exist.
 * Nothing here reads or stores player data.
 */
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The VIP panel's parts: the panel and its "What is VIP?" page.
public sealed record VipScreenParts(SceneObject Panel, SceneObject HelpPage);

/// The club pages' parts: home, members and trophies.
public sealed record ClubScreenParts(SceneObject Home, SceneObject Members, SceneObject Trophies);

/// The pages of what this version does not have: VIP and clubs. They say so plainly.
internal static class NotInThisVersionScreens
{
    private const string NotInThisVersion = "Not in this version";

    /// Builds the VIP panel and its help page, hidden, under parent; back is the panel's back button.
    public static VipScreenParts BuildVip(SceneObject parent, Action back)
    {
        var panel = MenuKit.Page(parent, "Become_VIP_Panel", "VIP", back);
        // Assigned further down; the "What is VIP?" handler captures the variable, not its present
        // null, and reads it only when clicked.
        SceneObject helpPage = null!;
        var card = MenuKit.CardBox(panel, "Card", Ui.V(0, 80), Ui.V(760, 460)).SceneObject;
        Ui.Box(card, "Crown", Ui.V(0, -160), Ui.V(110, 110), MenuKit.Gold, Art.Icon("crown")).RaycastTarget = false;
        NotYetTag(card, -85, NotInThisVersion);
        string[] perks = ["A golden frame around your badge", "Bigger daily gifts", "Private tables for you and friends"];
        // Rows are 60 apart, so three perks sit at -10, 50 and 110. A fourth would land at 170 and
        // run into the button centred at 185.
        for (var i = 0; i < perks.Length; i++)
        {
            Ui.Box(card, "Tick" + i, Ui.V(-250, -10 + i * 60), Ui.V(36, 36), Ui.Primary, Art.Icon("check")).RaycastTarget = false;
            Ui.Text(card, "Perk" + i, perks[i], Ui.V(30, -10 + i * 60), Ui.V(500, 44), 26f, Ui.Ink, TextAlign.Left);
        }
        Ui.Button(card, "WhatIsVip", "What is VIP?", Ui.V(0, 185), Ui.V(280, 60), () => helpPage.SetActive(true), Ui.Secondary, 24f);

        // Back hides the help page alone. Opening it never hid the panel, so the player returns to
        // the panel as it was.
        helpPage = MenuKit.Page(parent, "VIP_Help_screen", "About VIP", () => helpPage.SetActive(false));
        var help = MenuKit.CardBox(helpPage, "Card", Ui.V(0, 80), Ui.V(760, 400)).SceneObject;
        MenuKit.Paragraph(help, "Text",
            "VIP is not part of this version of the game. Nothing can be bought or joined for it, and the perks it describes " +
            "(bigger daily gifts, a golden badge frame, private tables) are not given.",
            Ui.V(0, 0), Ui.V(680, 300), 28f, TextAlign.Center);
        return new VipScreenParts(panel, helpPage);
    }

    /// Builds the three club pages with their tabs, hidden, under parent; each page's back button hides all three.
    public static ClubScreenParts BuildClubs(SceneObject parent)
    {
        SceneObject home = null!, members = null!, trophies = null!;
        // Hides all three because the tabs can leave any of them showing, whichever page's back
        // button is pressed.
        void Back() => MenuKit.HideAll(home, members, trophies);
        home = InfoPage(parent, "Club_Home", "Club", "hand", "Clubs gather players who play for each other in club fights.", Back);
        members = InfoPage(parent, "Club_Member", "Club members", "user", "The members of your club and their scores will be listed here.", Back);
        trophies = InfoPage(parent, "Club_achievement", "Club trophies", "star", "Trophies your club wins will be shown here.", Back);
        // A second pass, since each page's tabs refer to all three pages. Adding them while the
        // pages are being built would hand over nulls for the later ones.
        foreach (var page in new[] { home, members, trophies })
        {
            MenuKit.Tabs(page, ("Club", home), ("Members", members), ("Trophies", trophies));
        }
        return new ClubScreenParts(home, members, trophies);
    }

    /// <summary>
    /// Lays out one club page without its tabs. The closing sentence is appended with its own
    /// leading space, so text should be a full sentence with no trailing space.
    /// </summary>
    private static SceneObject InfoPage(SceneObject parent, string name, string title, string icon, string text, Action back)
    {
        var page = MenuKit.Page(parent, name, title, back);
        var card = MenuKit.CardBox(page, "Card", Ui.V(0, 105), Ui.V(760, 400)).SceneObject;
        Ui.Box(card, "Icon", Ui.V(0, -120), Ui.V(100, 100), MenuKit.Gold, Art.Icon(icon)).RaycastTarget = false;
        NotYetTag(card, -40, NotInThisVersion);
        MenuKit.Paragraph(card, "Text", text + " Clubs are not part of this version of the game.", Ui.V(0, 80), Ui.V(680, 140),
            27f, TextAlign.Center);
        return page;
    }

    /// <summary>
    /// The tag is centred across the card; y is its offset from the card's middle, negative being
    /// higher, so each page can fit it under its own icon.
    /// </summary>
    private static void NotYetTag(SceneObject card, float y, string caption = "Not available yet")
    {
        var tag = Ui.Box(card, "NotYet", Ui.V(0, y), Ui.V(320, 46), Color.FromBytes(214, 120, 40), Art.Round(23));
        tag.RaycastTarget = false;
        Ui.Text(tag.SceneObject, "Caption", caption, Ui.V(0, 0), Ui.V(300, 40), 24f).Bold = true;
    }
}
