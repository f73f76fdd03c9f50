using Zarn.Platform.Scene;
using Zarn.Platform.Services;

namespace Zarn.Game.Scene;

/// The global leaderboard: the server's richest fifty, a page of them at a time, and the player's own rank.
public sealed partial class ZarnScene
{
    public const int LeaderRowsPerPage = 8;
    private LeaderList _globalLeaders = null!;

    /// The leaderboard last shown, or null before one arrived.
    public LeaderBoard? Leaders => _globalLeaders.Board;

    private SceneObject LeaderPage()
    {
        SceneObject page = null!;
        page = MenuKit.Page(MenuPanels, "Global_pnl_38", "Global", () => Back(page, Menu.storebackbtn));
        var card = MenuKit.CardBox(page, "Card", Ui.V(0, 100), Ui.V(760, 420)).SceneObject;
        _globalLeaders = new LeaderList(card, LeaderRowsPerPage);
        page.AddComponent(new LeaderRefresh { Refresh = RefreshLeaders });
        return page;
    }

    /// Asks the server for the leaderboard and shows it when it comes; says so plainly when it cannot.
    public void RefreshLeaders()
    {
        if (Services.LeaderBoard is not { } board)
        {
            _globalLeaders.Status.Text = "The leaderboard needs the game server, which is not set up.";
            return;
        }

        _globalLeaders.Status.Text = "Loading the leaderboard...";
        board.ReadLeaders().OnDone(outcome =>
        {
            if (outcome.IsCompleted)
            {
                _globalLeaders.Show(outcome.Result);
                _globalLeaders.Status.Text = outcome.Result.Top.Count == 0 ? "Nobody is on the leaderboard yet." : "The richest players everywhere";
            }
            else
            {
                _globalLeaders.Status.Text = "The leaderboard could not be reached. Try again later.";
            }
        });
    }
}
