using Zarn.Game.Menu;
using Zarn.Game.Online;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;

namespace Zarn.Game.Scene;

/// The region leaderboard: the best fifty of the region chosen in the settings, and the player's rank in it.
/// Until a region is chosen the page says so and offers the way to the settings.
public sealed partial class ZarnScene
{
    private LeaderList _regionLeaders = null!;
    private SceneObject _chooseRegion = null!;

    /// The region board last shown, or null before one arrived.
    public LeaderBoard? RegionLeaders => _regionLeaders.Board;

    /// The region chosen in the settings, "" while unset.
    public string ChosenRegion
    {
        get
        {
            var id = Engine.Preferences.GetString(PrefKeys.Region);
            return SocialWire.IsRegion(id) ? id : SocialWire.Unset;
        }
    }

    private SceneObject RegionLeaderPage()
    {
        SceneObject page = null!;
        page = MenuKit.Page(MenuPanels, "Region_pnl_38", "Region", () => Back(page, Menu.storebackbtn));
        var card = MenuKit.CardBox(page, "Card", Ui.V(0, 100), Ui.V(760, 420)).SceneObject;
        _regionLeaders = new LeaderList(card, LeaderRowsPerPage);
        _chooseRegion = Ui.Button(card, "ChooseRegion", "Choose your region", Ui.V(0, -40), Ui.V(320, 64), () =>
        {
            page.SetActive(false);
            OpenSettings();
        }, MenuKit.Gold, 26f).SceneObject;
        page.AddComponent(new LeaderRefresh { Refresh = RefreshRegionLeaders });
        return page;
    }

    /// Asks for the board of the chosen region; without one, asks the player to choose.
    public void RefreshRegionLeaders()
    {
        var region = ChosenRegion;
        _chooseRegion.SetActive(region.Length == 0);
        if (region.Length == 0)
        {
            _regionLeaders.Show(null);
            _regionLeaders.Status.Text = "Your region is Unset: choose one in Settings to see its best players.";
            return;
        }

        if (Services.Social is not { } social)
        {
            _regionLeaders.Status.Text = "The leaderboard needs the game server, which is not set up.";
            return;
        }

        // The board reads the region from the profile, so the profile is written first when it changed.
        _regionLeaders.Status.Text = "Loading the players of " + SocialWire.RegionName(region) + "...";
        social.WriteProfile(AvatarIndex(), region).OnDone(_ => social.ReadRegionLeaders(region).OnDone(outcome =>
        {
            if (outcome.IsCompleted)
            {
                _regionLeaders.Show(outcome.Result);
                _regionLeaders.Status.Text = outcome.Result.Top.Count == 0
                    ? "Nobody of " + SocialWire.RegionName(region) + " is on the board yet."
                    : "The richest players of " + SocialWire.RegionName(region);
            }
            else
            {
                _regionLeaders.Status.Text = "The leaderboard could not be reached. Try again later.";
            }
        }));
    }
}
