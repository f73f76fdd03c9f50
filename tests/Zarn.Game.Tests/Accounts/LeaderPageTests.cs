/*
 * Fills a server with ten players, then opens the global page as one of them and reads it row by
 * row. The others play in games that are closed again, so the page can get them from nowhere but
 * the server.
 */
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Accounts;

/// The global leaderboard page against the real server: the richest first, a page at a time, and the player's rank.
public sealed class LeaderPageTests
{
    /// <summary>
    /// Reads one label from each row of the page, top to bottom. Unused rows give empty strings, so
    /// the array has the full page length even on the last page.
    /// </summary>
    private static string[] Column(LiveGame game, string label) =>
        Enumerable.Range(0, Zarn.Game.Scene.ZarnScene.LeaderRowsPerPage)
            .Select(i => game.Scene.GlobalPage.FindDeep("Row" + i)!.Find(label)!.GetComponent<Label>()!.Text)
            .ToArray();

    [Fact]
    public async Task The_global_page_lists_the_richest_players_and_the_players_own_rank()
    {
        await using var server = await LiveServer.StartAsync();
        (string Name, int Coins)[] others = [("Bea", 5000), ("Cid", 300), ("Dot", 5000), ("Eli", 40), ("Fay", 70), ("Gus", 90), ("Hal", 10), ("Ida", 20), ("Joy", 30)];
        foreach (var (name, coins) in others)
        {
            using var other = new LiveGame(server, new LiveDevice("device-" + name.ToLowerInvariant()));
            LiveServerTests.ChooseName(other, name);
            // Sets the coins at the server directly, which allows totals below what a new player
            // starts with.
            other.Scene.CloudRecord.writeNewUser_score("", name, coins);
            other.Settle();
        }

        using var game = new LiveGame(server, new LiveDevice("device-ann"));
        LiveServerTests.ChooseName(game, "Ann");
        game.Scene.CloudRecord.writeNewUser_score("", "Ann", 250);
        game.Settle();

        game.Scene.GlobalPage.SetActive(true);
        Assert.True(game.Scene.GlobalPage.ActiveSelf);
        game.Settle();

        // Bea and Dot tie at 5000 and share rank 1, so Cid with 300 is third and rank 2 is not
        // given. Ann's 250 makes her fourth.
        Assert.Equal(["1", "1", "3", "4", "5", "6", "7", "8"], Column(game, "Rank"));
        Assert.Equal(["Bea", "Dot", "Cid", "Ann", "Gus", "Fay", "Eli", "Joy"], Column(game, "Name"));
        Assert.Equal("4", game.Scene.GlobalPage.FindDeep("You")!.Find("Rank")!.GetComponent<Label>()!.Text);
        Assert.Equal("1 / 2", game.Scene.GlobalPage.FindDeep("PageText")!.GetComponent<Label>()!.Text);

        game.Click(game.Scene.GlobalPage.FindDeep("Next")!);
        // Ten players at eight a page leave two here. No Settle is needed, as the page turns
        // within the click.
        Assert.Equal(["9", "10", "", "", "", "", "", ""], Column(game, "Rank"));
        Assert.Equal(["Ida", "Hal", "", "", "", "", "", ""], Column(game, "Name"));
        // Next on the last page must stay there.
        game.Click(game.Scene.GlobalPage.FindDeep("Next")!);
        Assert.Equal("2 / 2", game.Scene.GlobalPage.FindDeep("PageText")!.GetComponent<Label>()!.Text);
    }
}
