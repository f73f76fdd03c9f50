using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// The parts of the screens built by their own builders (scene/screens), as the scene holds them. The flat
// properties under each record are the names callers and tests have always used; they read the record.
public sealed partial class ZarnScene
{
    public BackdropParts BackdropParts { get; private set; } = null!;

    public SceneObject Backdrops => BackdropParts.Root;

    /// The table's backdrops; shown over the menu's while the game screen panel is up.
    public SceneObject TableBackdrops => BackdropParts.Table;

    public SceneObject Moon => BackdropParts.Moon;

    /// Cloud objects of the menu skies, for the decorations to set drifting.
    public IReadOnlyList<SceneObject> Clouds => BackdropParts.Clouds;

    public SplashScreenParts SplashParts { get; private set; } = null!;

    public SceneObject Splash => SplashParts.Root;

    public Image LoadingBar => SplashParts.LoadingBar;

    /// Whether the full loading bar leads to the home panel. The start-up routing of the accounts turns this off
    /// and decides itself between the home panel and the sign-up panel.
    public bool SplashLeadsHome { get; set; } = true;

    /// Shown from the start until the start-up decision has shown a screen.
    public SceneObject StartupWait { get; private set; } = null!;

    public SceneObject LoadingPanel { get; private set; } = null!;

    public HelpScreenParts HelpParts { get; private set; } = null!;

    public SceneObject HelpPanel => HelpParts.Panel;

    public SettingsScreenParts SettingsParts { get; private set; } = null!;

    public SceneObject SettingsPanel => SettingsParts.Panel;

    /// The screen-shake switch of the settings panel.
    public Toggle ShakeSwitch => SettingsParts.ShakeSwitch;

    public StoreScreenParts StoreParts { get; private set; } = null!;

    public SceneObject StorePanel => StoreParts.Panel;

    public SceneObject SpecialStorePage => StoreParts.SpecialPage;

    /// The coin packs' page: the store controller lays its packs out in here.
    public SceneObject CoinStorePage => StoreParts.CoinPage;

    /// The balance shown on the store page.
    public Zarn.Platform.Widgets.Label StoreBalance => StoreParts.Balance;

    public GiftScreenParts GiftParts { get; private set; } = null!;

    public SceneObject GiftPanel => GiftParts.Panel;

    /// The tiles, Monday first.
    public IReadOnlyList<SceneObject> GiftTiles => GiftParts.Tiles;

    /// Carries the once-a-day check that opens the gift panel.
    public Zarn.Game.Menu.OneTimecallinday GiftCheck => GiftParts.Check;

    private void BuildStore() => StoreParts = StoreScreen.Build(MenuPanels, Menu,
        new StoreScreenLinks(() => Back(StorePanel, Menu.storebackbtn), () => OpenPage(VipPanel), OpenGift));

    private void BuildSettings()
    {
        SettingsParts = SettingsScreen.Build(MenuPanels, Engine, Menu, SaveSettings, CloseSettings);
        BuildRegionRow(SettingsPanel.Find("Card")!, -290f, 160f);
    }

    private void BuildHelp() => HelpParts = HelpScreen.Build(MenuPanels, () => Back(HelpPanel, Menu.Helpbackbtn));

    private void BuildGift() => GiftParts = GiftScreen.Build(MenuPanels, Menu, CloseGift);

    partial void BuildBackdrops() => BackdropParts = BackdropScreen.Build(Content);

    partial void BuildSplash() => SplashParts = SplashScreen.Build(Content, Services.Settings.DisplayName,
        Engine.Device.Clock.Now.Hour, () => SplashLeadsHome ? HomePanel : null);

    partial void BuildOverlays()
    {
        LoadingPanel = OverlayScreens.BuildLoadingPanel(Content);
        BuildConnectivityOverlay();
    }

    /// The no-internet panel of the accounts, above the loading overlay.
    partial void BuildConnectivityOverlay();
}
