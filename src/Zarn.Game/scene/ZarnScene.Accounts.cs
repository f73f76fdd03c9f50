using Zarn.Game.Accounts;
using Zarn.Platform.Scene;

namespace Zarn.Game.Scene;

// The account controllers and the references their screens share.
public sealed partial class ZarnScene
{
    /// The web API client, on the shared object.
    public ApihandleEvil Api { get; private set; } = null!;

    /// The identity-service client, on its own object.
    public AuthManager Auth { get; private set; } = null!;

    /// The cloud record controller, on its own object.
    public Database CloudRecord { get; private set; } = null!;

    public SignInScreenParts SignInParts { get; private set; } = null!;

    /// The sign-in panel (the identity client's login panel and the web API's sign-in panel).
    public SceneObject SignInPanel => SignInParts.Panel;

    /// Shows one form of the sign-in panel and marks its tab.
    public void ShowSignInForm(SceneObject form) => SignInParts.ShowForm(form);

    public FirstSignUpScreenParts FirstSignUpParts { get; private set; } = null!;

    /// Where a new device's player picks a name (shown by the start-up decision).
    public SceneObject FirstSignUpPanel => FirstSignUpParts.Panel;

    partial void CreateAccountControllers()
    {
        Api = Shared.AddComponent<ApihandleEvil>();
        Api.Settings = Services.Settings;
        if (Services.Http is { } http)
        {
            Api.Http = http;
        }

        Auth = Ui.Fill(Content, "AuthManager").AddComponent<AuthManager>();
        if (Services.Identity is { } identity)
        {
            Auth.Identity = identity;
        }

        CloudRecord = Ui.Fill(Content, "Database").AddComponent<Database>();
        if (Services.RealtimeDatabase is { } database)
        {
            CloudRecord.RealtimeDatabase = database;
        }
    }

    partial void BuildAccounts()
    {
        StartupWait = OverlayScreens.BuildStartupWait(Content);
        SignInParts = SignInScreen.Build(Content, Auth, Api, CloseSignIn, ShowTerms);
        FirstSignUpParts = FirstSignUpScreen.Build(Content, CloudRecord, ShowTerms, SignInFromFirstScreen);
    }

    // The first screen's way in for a player who has an account: the sign-in panel, on its e-mail form.
    private void SignInFromFirstScreen()
    {
        FirstSignUpPanel.SetActive(false);
        ShowSignInForm(SignInPanel.FindDeep("SignInForm")!);
        SignInPanel.SetActive(true);
    }

    // Closing the sign-in panel goes home, or back to the first screen while the device has no name yet.
    private void CloseSignIn()
    {
        if (CloudRecord.AwaitingName)
        {
            FirstSignUpPanel.SetActive(true);
            return;
        }

        Menu.Home?.SetActive(true);
    }

    partial void WireAccounts()
    {
        var menu = Menu;
        menu.ahandapi = Api;
        menu.database = CloudRecord;

        Auth.evilcontroller = menu;
        Auth.Home_panel = menu.Home;
        Auth.database = CloudRecord;

        Api.authmanager = Auth;
        Api.Homepnl = menu.Home;
        Api.Profilepnl = menu.Profile_Panel;
        Api.Total_coin_txt = menu.total_coins?.GetComponent<Platform.Widgets.Label>();
        Api.splashscreen = Splash;

        CloudRecord.evilcontroller = menu;
        CloudRecord.authmanager = Auth;
        CloudRecord.auth = Auth;
        CloudRecord.APIEVIL = Api;
        CloudRecord.home_panel = menu.Home;
        CloudRecord.login_email = Auth.login_email;
        CloudRecord.coins = Api.Total_coin_txt;
        CloudRecord.username_profile = menu.profile_username;
        CloudRecord.gmcontroller = Shared.GetComponent<Zarn.Game.Table.Gameplaycontroll>();
        CloudRecord.bnrADs = BannerAds;
        CloudRecord.bannerADs = BannerAds.SceneObject;
        Api.loadingpnl = LoadingPanel;
        Api.menuCamera = MenuCamera;
        WireProfileAccounts();
        WireStartupRouting();
    }
}
