/*
 * Plays several games against one server to check what players see of each other: friends added
 * and removed by code, and the richest players of a region. Player starts a named game with a
 * known number of coins, CheckIn brings its friends client up to date, and AddByCode works the add
 * form. A client shows what it last heard, so a test has to check in or open a page, then settle,
 * before it reads another player's change.
 */
using Zarn.Game.Menu;
using Zarn.Game.Online;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Accounts;

/// The Friends page, the region board and the region setting on the real scene against the real server.
public sealed class FriendsPageTests
{
    private static string Text(SceneObject page, string path) => page.FindDeep(path)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Rows are numbered from zero, so row 0 is "Row0" and holds the first place. The part is
    /// looked up inside that row, because the same part names occur in the other rows too.
    /// </summary>
    private static string Row(SceneObject page, int row, string part) => page.FindDeep("Row" + row)!.Find(part)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Gives the player the same coins in two places: the record at the server, by which others
    /// rank them, and the wallet in the game. The caller owns the returned game and must dispose
    /// it.
    /// </summary>
    private static LiveGame Player(LiveServer server, string name, int coins)
    {
        var game = new LiveGame(server, new LiveDevice("device-" + name.ToLowerInvariant()));
        LiveServerTests.ChooseName(game, name);
        game.Scene.CloudRecord.writeNewUser_score("", name, coins);
        game.Settle();
        // Credits the difference, not the total, since a new player already has coins. With a
        // balance of 200, Ann's 300 needs a credit of 100 and Bob's 900 a credit of 700.
        game.Scene.Menu.Wallet.Credit(coins - game.Scene.Menu.Wallet.Balance);
        game.Settle();
        return game;
    }

    /// Lets the friends client check in (it does every ten seconds) and hands the answers to the game.
    private static void CheckIn(LiveGame game)
    {
        game.Scene.Friends.CheckInSoon();
        // One frame of zero seconds lets the client act on the request without waiting out its ten
        // seconds; Settle then waits for the answer.
        game.Host.Step(1, 0f);
        game.Settle();
    }

    private static void AddByCode(LiveGame game, string typed)
    {
        var field = game.Scene.FriendsPage.FindDeep("FriendCodeField")!.GetComponent<InputField>()!;
        // Emptied first because typing adds to what is there, and a code left from an earlier call
        // would run into the new one.
        field.Text = "";
        game.Type(field, typed);
        game.Click(game.Scene.FriendsPage.FindDeep("AddFriend")!);
        game.Settle();
    }

    [Fact]
    public async Task Friends_add_each_other_by_code_with_plain_refusals_and_are_ranked_with_the_player_online()
    {
        await using var server = await LiveServer.StartAsync();
        using var ann = Player(server, "Ann", 300);
        using var bob = Player(server, "Bob", 900);
        // Bob's client has no Latest, and so no code to read, until it has heard from the server.
        CheckIn(bob);
        var bobCode = bob.Scene.Friends.Latest!.Code;

        ann.Scene.FriendsPage.SetActive(true);
        ann.Settle();
        var annCode = ann.Scene.Friends.Latest!.Code;
        Assert.Equal(SocialWire.Show(annCode), Text(ann.Scene.FriendsPage, "YourCode"));
        Assert.Equal("No friends yet: give your code to a friend, or add theirs above.", Text(ann.Scene.FriendsPage, "Message"));
        Assert.Equal("Your rank among friends: 1 of 1", Text(ann.Scene.FriendsPage, "YouRank"));
        // The profile panel takes up the code in a later frame than the friends page, so one more
        // frame is run before reading it.
        ann.Host.Step(1, 0f);
        Assert.Equal("Your player code: " + SocialWire.Show(annCode), Text(ann.Scene.ProfilePanel, "PlayerCode"));

        // Typed as read off a screen, in lower case with the dash.
        AddByCode(ann, SocialWire.Show(bobCode).ToLowerInvariant());
        Assert.Equal("Bob is now your friend, and you are theirs.", Text(ann.Scene.FriendsPage, "Message"));
        // The list is asked for again after the add, so that the rows below show the server's
        // ranking: Bob with 900 before Ann with 300.
        CheckIn(ann);
        Assert.Equal(["1", "2"], [Row(ann.Scene.FriendsPage, 0, "Rank"), Row(ann.Scene.FriendsPage, 1, "Rank")]);
        Assert.Equal(["Bob", "You"], [Row(ann.Scene.FriendsPage, 0, "Name"), Row(ann.Scene.FriendsPage, 1, "Name")]);
        Assert.Equal(["Online", ""], [Row(ann.Scene.FriendsPage, 0, "Presence"), Row(ann.Scene.FriendsPage, 1, "Presence")]);
        // Invite is offered beside a friend but not in the player's own row, which also leaves
        // Presence empty. The third row is hidden because the ranking has two entries.
        Assert.True(ann.Scene.FriendsPage.FindDeep("Row0")!.Find("Invite")!.ActiveSelf);
        Assert.False(ann.Scene.FriendsPage.FindDeep("Row1")!.Find("Invite")!.ActiveSelf);
        Assert.False(ann.Scene.FriendsPage.FindDeep("Row2")!.ActiveSelf);
        Assert.Equal("Your rank among friends: 2 of 2", Text(ann.Scene.FriendsPage, "YouRank"));

        (string Typed, string Says)[] refusals =
        [
            (bobCode, "You are already friends."),
            (annCode, "That is your own code: give it to a friend, and add theirs."),
            (bobCode == "KKKKMMMM" ? "MMMMKKKK" : "KKKKMMMM", "No player has the code " + SocialWire.Show(bobCode == "KKKKMMMM" ? "MMMMKKKK" : "KKKKMMMM") + "."),
            ("B0B", "A player code has 8 letters and digits, like K7Q4-MXP9."),
        ];
        // The unknown code must differ from Bob's, so KKKKMMMM gives way to MMMMKKKK should Bob
        // happen to hold it, and the expected text makes the same choice. "B0B" has three
        // characters instead of eight and is refused for its form.
        foreach (var (typed, says) in refusals)
        {
            AddByCode(ann, typed);
            Assert.Equal(says, Text(ann.Scene.FriendsPage, "Message"));
        }

        // Bob has Ann too, without adding her: adding is both ways.
        bob.Scene.FriendsPage.SetActive(true);
        bob.Settle();
        Assert.Equal(["You", "Ann"], [Row(bob.Scene.FriendsPage, 0, "Name"), Row(bob.Scene.FriendsPage, 1, "Name")]);
        Assert.Equal("Your rank among friends: 1 of 2", Text(bob.Scene.FriendsPage, "YouRank"));

        // Removing asks first; Cancel keeps the friend, Remove ends it for both.
        Assert.False(bob.Scene.FriendsPage.FindDeep("Row0")!.Find("Remove")!.ActiveSelf);
        // Bob leads with 900, so his own row is Row0, without a Remove button, and Ann is in Row1.
        bob.Click(bob.Scene.FriendsPage.FindDeep("Row1")!.Find("Remove")!);
        Assert.Equal("Remove Ann from your friends?", Text(bob.Scene.RemoveFriendDialog, "Title"));
        Assert.Equal(bob.Scene.FriendsPage.ChildCount - 1, bob.Scene.RemoveFriendDialog.SiblingIndex);
        bob.Click(bob.Scene.RemoveFriendDialog.FindDeep("Cancel")!);
        Assert.False(bob.Scene.RemoveFriendDialog.ActiveSelf);
        // The two entries are Bob himself and Ann, so Cancel has removed nobody.
        Assert.Equal(2, bob.Scene.FriendRanking.Count);
        bob.Click(bob.Scene.FriendsPage.FindDeep("Row1")!.Find("Remove")!);
        bob.Click(bob.Scene.RemoveFriendDialog.FindDeep("RemoveConfirm")!);
        bob.Settle();
        Assert.Equal("Ann is no longer your friend.", Text(bob.Scene.FriendsPage, "Message"));
        CheckIn(bob);
        // Ann's client still holds the old list until it asks again, so both must check in before
        // the rankings are compared.
        CheckIn(ann);
        Assert.Equal(["You"], bob.Scene.FriendRanking.Select(r => r.Who.Name));
        Assert.Equal(["You"], ann.Scene.FriendRanking.Select(r => r.Who.Name));
    }

    [Fact]
    public async Task The_region_setting_starts_unset_and_the_region_board_lists_that_region_with_the_players_rank()
    {
        await using var server = await LiveServer.StartAsync();
        using var bob = Player(server, "Bob", 900);
        // Bob has the most coins but belongs to another region. If the board ignored regions, he
        // would stand first in the European list checked at the end.
        bob.Scene.Engine.Preferences.SetString(PrefKeys.Region, "asia");
        bob.Scene.RegionPage.SetActive(true);
        bob.Settle();
        using var ann = Player(server, "Ann", 300);
        using var cy = Player(server, "Cyd", 700);
        cy.Scene.Engine.Preferences.SetString(PrefKeys.Region, "europe");
        // Cyd does not open the region page; checking in is what tells the server of the region
        // here.
        CheckIn(cy);

        ann.Scene.RegionPage.SetActive(true);
        ann.Settle();
        Assert.Equal("Your region is Unset: choose one in Settings to see its best players.", Text(ann.Scene.RegionPage, "Status"));
        Assert.True(ann.Scene.RegionPage.FindDeep("ChooseRegion")!.ActiveSelf);

        // The button leads to the settings, where the region row opens the list.
        ann.Click(ann.Scene.RegionPage.FindDeep("ChooseRegion")!);
        Assert.True(ann.Scene.SettingsPanel.ActiveSelf);
        Assert.Equal("Unset", ann.Scene.SettingsPanel.FindDeep("RegionChoice")!.Find("Caption")!.GetComponent<Label>()!.Text);
        ann.Click(ann.Scene.SettingsPanel.FindDeep("RegionChoice")!);
        Assert.True(ann.Scene.RegionPicker.ActiveSelf);
        // Counts the regions that have an entry in the picker and compares this with the full
        // list, so a region added to SocialWire without an entry fails here.
        Assert.Equal(SocialWire.Regions.Count, SocialWire.Regions.Count(r => ann.Scene.RegionPicker.FindDeep("Region_" + r.Id) is not null));
        ann.Click(ann.Scene.RegionPicker.FindDeep("Region_europe")!);
        Assert.False(ann.Scene.RegionPicker.ActiveSelf);
        // The choice is stored as soon as the region is clicked, before Save is pressed. The
        // preference holds the id "europe", while the caption shows the name "Europe".
        Assert.Equal("europe", ann.Scene.Engine.Preferences.GetString(PrefKeys.Region));
        Assert.Equal("Europe", ann.Scene.SettingsPanel.FindDeep("RegionChoice")!.Find("Caption")!.GetComponent<Label>()!.Text);
        ann.Click(ann.Scene.SettingsPanel.FindDeep("Save")!);

        // Closed and opened again so that the page loads the board for the region just chosen.
        ann.Scene.RegionPage.SetActive(false);
        ann.Scene.RegionPage.SetActive(true);
        ann.Settle();
        Assert.Equal("The richest players of Europe", Text(ann.Scene.RegionPage, "Status"));
        Assert.False(ann.Scene.RegionPage.FindDeep("ChooseRegion")!.ActiveSelf);
        // Cyd's 700 comes before Ann's 300, and the unused third row shows empty text.
        Assert.Equal(["Cyd", "Ann", ""], [Row(ann.Scene.RegionPage, 0, "Name"), Row(ann.Scene.RegionPage, 1, "Name"), Row(ann.Scene.RegionPage, 2, "Name")]);
        Assert.Equal("2", ann.Scene.RegionPage.FindDeep("You")!.Find("Rank")!.GetComponent<Label>()!.Text);
        // The data behind the page holds just the two players; the empty rows belong to the
        // display alone.
        Assert.Equal(["Cyd", "Ann"], ann.Scene.RegionLeaders!.Top.Select(e => e.Name));
    }
}
