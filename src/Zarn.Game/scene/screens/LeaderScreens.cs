using Zarn.Game.Online;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;

namespace Zarn.Game.Scene;

/// A leaderboard page's parts: the page, its list, and Refresh, which asks for the board again (the page does so
/// each time it is shown).
public sealed record LeaderScreenParts(SceneObject Page, LeaderList List, Action Refresh);

/// The global and the region leaderboards: a page of the best fifty at a time and the player's own rank.
internal static class LeaderScreens
{
    public const int RowsPerPage = 8;

    /// The global board ("Global_pnl_38"): the server's richest fifty. back is what its back button does with it.
    public static LeaderScreenParts BuildGlobal(SceneObject parent, GameServices services, Action<SceneObject> back)
    {
        SceneObject page = null!;
        page = MenuKit.Page(parent, "Global_pnl_38", "Global", () => back(page));
        var card = MenuKit.CardBox(page, "Card", Ui.V(0, 100), Ui.V(760, 420)).SceneObject;
        var list = new LeaderList(card, RowsPerPage);
        var refresh = () => RefreshGlobal(list, services);
        page.AddComponent(new LeaderRefresh { Refresh = refresh });
        return new LeaderScreenParts(page, list, refresh);
    }

    /// The region board ("Region_pnl_38"): the best fifty of the region chosen in the settings. Until one is
    /// chosen the page says so and offers the way to the settings (openSettings).
    public static LeaderScreenParts BuildRegion(SceneObject parent, GameServices services, Func<string> region, Func<int> avatar,
        Action<SceneObject> back, Action openSettings)
    {
        SceneObject page = null!;
        page = MenuKit.Page(parent, "Region_pnl_38", "Region", () => back(page));
        var card = MenuKit.CardBox(page, "Card", Ui.V(0, 100), Ui.V(760, 420)).SceneObject;
        var list = new LeaderList(card, RowsPerPage);
        var choose = Ui.Button(card, "ChooseRegion", "Choose your region", Ui.V(0, -40), Ui.V(320, 64), () =>
        {
            page.SetActive(false);
            openSettings();
        }, MenuKit.Gold, 26f).SceneObject;
        var refresh = () => RefreshRegion(list, choose, services, region(), avatar);
        page.AddComponent(new LeaderRefresh { Refresh = refresh });
        return new LeaderScreenParts(page, list, refresh);
    }

    // Asks the server for the leaderboard and shows it when it comes; says so plainly when it cannot.
    private static void RefreshGlobal(LeaderList list, GameServices services)
    {
        if (services.LeaderBoard is not { } board)
        {
            list.Status.Text = "The leaderboard needs the game server, which is not set up.";
            return;
        }

        list.Status.Text = "Loading the leaderboard...";
        board.ReadLeaders().OnDone(outcome =>
        {
            if (outcome.IsCompleted)
            {
                list.Show(outcome.Result);
                list.Status.Text = outcome.Result.Top.Count == 0 ? "Nobody is on the leaderboard yet." : "The richest players everywhere";
            }
            else
            {
                list.Status.Text = "The leaderboard could not be reached. Try again later.";
            }
        });
    }

    // Asks for the board of the chosen region; without one, asks the player to choose.
    private static void RefreshRegion(LeaderList list, SceneObject choose, GameServices services, string region, Func<int> avatar)
    {
        choose.SetActive(region.Length == 0);
        if (region.Length == 0)
        {
            list.Show(null);
            list.Status.Text = "Your region is Unset: choose one in Settings to see its best players.";
            return;
        }

        if (services.Social is not { } social)
        {
            list.Status.Text = "The leaderboard needs the game server, which is not set up.";
            return;
        }

        // The board reads the region from the profile, so the profile is written first when it changed.
        list.Status.Text = "Loading the players of " + SocialWire.RegionName(region) + "...";
        social.WriteProfile(avatar(), region).OnDone(_ => social.ReadRegionLeaders(region).OnDone(outcome =>
        {
            if (outcome.IsCompleted)
            {
                list.Show(outcome.Result);
                list.Status.Text = outcome.Result.Top.Count == 0
                    ? "Nobody of " + SocialWire.RegionName(region) + " is on the board yet."
                    : "The richest players of " + SocialWire.RegionName(region);
            }
            else
            {
                list.Status.Text = "The leaderboard could not be reached. Try again later.";
            }
        }));
    }
}
