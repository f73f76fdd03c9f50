using Zarn.Game.Menu;
using Zarn.Game.Online;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;

namespace Zarn.Game.Scene;

/// The global and region leaderboards, as the scene holds them; the pages are LeaderScreens'.
public sealed partial class ZarnScene
{
    public const int LeaderRowsPerPage = LeaderScreens.RowsPerPage;

    public LeaderScreenParts GlobalLeaderParts { get; private set; } = null!;

    public LeaderScreenParts RegionLeaderParts { get; private set; } = null!;

    public SceneObject RegionPage => RegionLeaderParts.Page;

    public SceneObject GlobalPage => GlobalLeaderParts.Page;

    /// The leaderboard last shown, or null before one arrived.
    public LeaderBoard? Leaders => GlobalLeaderParts.List.Board;

    /// The region board last shown, or null before one arrived.
    public LeaderBoard? RegionLeaders => RegionLeaderParts.List.Board;

    /// The region chosen in the settings, "" while unset.
    public string ChosenRegion
    {
        get
        {
            var id = Engine.Preferences.GetString(PrefKeys.Region);
            return SocialWire.IsRegion(id) ? id : SocialWire.Unset;
        }
    }

    private void BuildLeaderPages()
    {
        RegionLeaderParts = LeaderScreens.BuildRegion(MenuPanels, Services, () => ChosenRegion, AvatarIndex,
            page => Back(page, Menu.storebackbtn), OpenSettings);
        GlobalLeaderParts = LeaderScreens.BuildGlobal(MenuPanels, Services, page => Back(page, Menu.storebackbtn));
    }

    /// Asks the server for the leaderboard and shows it when it comes; says so plainly when it cannot.
    public void RefreshLeaders() => GlobalLeaderParts.Refresh();

    /// Asks for the board of the chosen region; without one, asks the player to choose.
    public void RefreshRegionLeaders() => RegionLeaderParts.Refresh();
}
