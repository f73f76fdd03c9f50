using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Zarn.Game.Menu;
using Zarn.Game.Scene;
using Zarn.Platform.Device;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Accounts;

// Some fields are scene references no operation reads; the scene still sets them.
#pragma warning disable CS0414

/// The account web API client on the shared object: login and forgotten password over HTTP, the sign-up form's
/// checks before the identity service takes over, and the start-up routing at 8 seconds.
public sealed partial class ApihandleEvil : Component
{
    /// Name of the login token in the device's protected credential storage.
    public const string TokenName = "token";

    public AuthManager? authmanager;
    public InputField? Login_Username;
    public InputField? Login_Password;
    public Label? Lblmsglogin;
    public SceneObject? parent_msg_login;
    public InputField? Email_Mob;

    public const string MatchEmailPattern =
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";

    public InputField? Username, Password, ConformPass;
    public Label? Msg_Sign_up;
    public SceneObject? Sign_Up_Parents;
    public InputField? Forget_Email;
    public Label? ForgetLblmsg;
    private string jsonData = "";
    public SceneObject? internetbtn;
    public SceneObject? loadingpnl;
    public SceneObject? Signinpnl;
    public SceneObject? Singuppnl;
    public SceneObject? Homepnl;
    public SceneObject? menuCamera;
    public SceneObject? ForgetPanel;
    /// Shown on the login form once the service has taken a forgotten-password request, so a player sent back
    /// there hears that the mail is on its way.
    public SceneObject? ForgetSentNotice;
    public SceneObject? Profilepnl, Profilepnl_msgpnl, splashscreen;
    public Label? Total_coin_txt;
    private int entryfees = 10;

    // Linear in the text's length: the backtracking engine spent seconds on a failing address of 113 characters
    // (labels of letters the pattern can split many ways), on the main thread, twice per click.
    private static readonly Regex EmailPattern = new(MatchEmailPattern, RegexOptions.CultureInvariant | RegexOptions.NonBacktracking);

    /// Sends the account web API's requests; the scene sets it from the host's services.
    public IHttpService Http { get; set; } = UnconfiguredServices.Instance;

    /// Base address, header values and placeholders of the account web API.
    public GameSettings Settings { get; set; } = new();

    protected override void OnEnable()
    {
        Engine.Device.Keyboard.HideInputLine = true;
        Invoke(nameof(splashscreenpnl), 8f, splashscreenpnl);
    }

    // A web login succeeded since the game started.
    private bool loggedInThisSession;

    public void splashscreenpnl()
    {
        Engine.Log.Info("Login " + AccountUi.Decimal(Engine.Preferences.GetInt(PrefKeys.Login)));
        Start1();
    }

    public void Start1()
    {
        var prefs = Engine.Preferences;
        if (prefs.HasKey(PrefKeys.Userid))
        {
            if (prefs.GetInt(PrefKeys.Login) == 1)
            {
                AccountUi.Hide(Signinpnl);
                // A player who has already been home since the start (and may be at the table now) stays put.
                if (HomeReached.StillToReach(Homepnl))
                {
                    AccountUi.Show(Homepnl);
                }
            }
            else if (!loggedInThisSession)
            {
                // A player who has just logged in here, before the start-up routing came round, is not sent
                // back to the form they have just left.
                AccountUi.Show(Signinpnl);
            }
        }

        cut_entryfees();
    }

    public void cut_entryfees()
    {
        if (AccountUi.TryParseInt(Total_coin_txt?.Text, out var coins))
        {
            Engine.Preferences.SetInt(PrefKeys.TotalCoins, coins);
        }
    }

    /// True when the whole text is an e-mail address of the form the sign-up form accepts.
    public static bool validateEmail(string? email)
    {
        if (email is null)
        {
            return false;
        }

        // The whole text, not a line of it: "$" alone would also accept a trailing line break.
        var match = EmailPattern.Match(email);
        return match.Success && match.Index == 0 && match.Length == email.Length;
    }

    public void Signup()
    {
        if (AccountUi.TextOf(Email_Mob).Length == 0 || AccountUi.TextOf(Username).Length == 0
            || AccountUi.TextOf(Password).Length == 0 || AccountUi.TextOf(ConformPass).Length == 0)
        {
            ShowSignUpMessage("Please Enter All Field !");
            return;
        }

        if (!IsOnline)
        {
            AccountUi.Show(internetbtn);
            return;
        }

        if (!validateEmail(AccountUi.TextOf(Email_Mob)))
        {
            ShowSignUpMessage("Please Enter Valid Email !");
            return;
        }

        if (string.Equals(AccountUi.TextOf(Password), AccountUi.TextOf(ConformPass), StringComparison.Ordinal))
        {
            authmanager?.OnclickSignUp();
        }
        else
        {
            ShowSignUpMessage("Password is not Match !");
        }

        AccountUi.Hide(internetbtn);
    }

    public void callnew()
    {
        Engine.Log.Info(Encrypt1("Zarn"));
    }

    /// AES-256-CBC with a key and IV made for this call and thrown away, as Base64: the result cannot be decrypted.
    public static string Encrypt1(string text)
    {
        using var aes = Aes.Create();
        aes.KeySize = 256;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.GenerateKey();
        aes.GenerateIV();
        var plain = Encoding.ASCII.GetBytes(text ?? "");
        var cipher = aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    public void Open_link(string URL)
    {
        Engine.Device.Links.Open(URL);
    }

    private bool IsOnline => Engine.Device.Reachability.Reachability != NetworkReachability.NotReachable;

    private void ShowSignUpMessage(string text)
    {
        if (Msg_Sign_up is not null)
        {
            Msg_Sign_up.Text = text;
        }

        AccountUi.Show(Sign_Up_Parents);
    }
}
#pragma warning restore CS0414
