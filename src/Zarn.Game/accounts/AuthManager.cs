using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Accounts;

/// The e-mail account at the identity service: sign-in, sign-up, password reset and sign-out, with the login
/// panel's forms and messages. Every request is sent at once; all checking happens when it completes, with the
/// field texts of that moment.
public sealed partial class AuthManager : Component
{
    /// The coins of a device that had none when its player signed up (stated once, by the wallet).
    public const int StartingBalance = Wallet.StartingBalance;

    public Evilcontroller? evilcontroller;
    public SceneObject? Home_panel;
    public SceneObject? Login_panel;
    public SceneObject? edit_panel;
    public SceneObject? logout_panel;
    public Label? logtext;
    public Button? SignINButton, SignUpButton;
    public SceneObject? Display_panel_login_message;
    public SceneObject? Empty_field_message_login;
    public SceneObject? Empty_emailfield_login;
    public SceneObject? Empty_password_field_login;
    public SceneObject? Incorrect_email_pass_panel;
    public InputField? login_email, login_password;
    public InputField? signup_email, signup_username, signup_password;
    public SceneObject? Display_panel_forgotpassword;
    public SceneObject? Enter_email_forogtpassword;
    public Label? Mail_sent_txt_sucess;
    public Label? Mail_sent_txt_unsucess;
    public SceneObject? Display_signuppanel;
    public SceneObject? Enter_username_signup;
    public SceneObject? Enter_email__signup;
    public SceneObject? Enter_password_signup;
    public SceneObject? Accept_terms_and_condition;
    public SceneObject? Please_enter_correct_email;
    public SceneObject? password_length_is_small;
    public InputField? profile_Username, profile_Email;
    public InputField? forgotpasswordemail;
    public Toggle? agree_termsandCondition;
    public Database? database;

    /// What the dependency check at activation reported; Available until it completes.
    public DependencyStatus DependencyStatus { get; private set; } = DependencyStatus.Available;

    /// The identity service; the scene sets it from the host's services.
    public IIdentityService Identity { get; set; } = UnconfiguredServices.Instance;

    protected override void OnEnable()
    {
        Identity.CheckAndFixDependencies().OnDone(outcome =>
        {
            if (!outcome.IsCompleted)
            {
                DependencyStatus = DependencyStatus.Unreachable;
                Engine.Log.Error("Could not resolve all identity service dependencies: the check did not complete");
                return;
            }

            DependencyStatus = outcome.Result;
            if (DependencyStatus != DependencyStatus.Available)
            {
                Engine.Log.Error("Could not resolve all identity service dependencies: " + DependencyStatus);
            }
        });
    }

    public void OnclickSignIn()
    {
        Identity.SignInWithEmailAndPassword(AccountUi.TextOf(login_email), AccountUi.TextOf(login_password))
            .OnDone(SignInCompleted);
    }

    private void SignInCompleted(ServiceOutcome<IdentityUser> outcome)
    {
        var emailEmpty = AccountUi.TextOf(login_email).Length == 0;
        var passwordEmpty = AccountUi.TextOf(login_password).Length == 0;
        if (emailEmpty && passwordEmpty)
        {
            ShowLoginMessage(Empty_field_message_login);
            return;
        }

        if (emailEmpty)
        {
            ShowLoginMessage(Empty_emailfield_login);
            return;
        }

        if (passwordEmpty)
        {
            ShowLoginMessage(Empty_password_field_login);
            return;
        }

        if (outcome.IsCanceled)
        {
            Engine.Log.Info("SignInWithEmailAndPasswordAsync was canceled.");
            return;
        }

        if (outcome.IsFaulted)
        {
            Engine.Log.Info("SignInWithEmailAndPasswordAsync encountered an error: " + outcome.Error!.Description);
            ShowLoginMessage(Incorrect_email_pass_panel);
            return;
        }

        var user = outcome.Result;
        var prefs = Engine.Preferences;
        prefs.SetInt(PrefKeys.Sound, 1);
        prefs.SetInt(PrefKeys.Music, 1);
        prefs.SetString(PrefKeys.UserId, user.UserId);
        prefs.SetString(PrefKeys.Loginscreen, "of");
        prefs.SetInt(PrefKeys.Login, 1);
        // The profile names the account the device is signed in with, as after a sign-up, also after a restart.
        prefs.SetString(PrefKeys.Email, AccountUi.TextOf(login_email));
        AccountUi.SetShown(profile_Email, AccountUi.TextOf(login_email));
        AccountUi.Show(Home_panel);
        AccountUi.Hide(Login_panel);
        RestoreStoredCoins();
        // A returning player on a device the game has not seen: the device's record takes the account's name.
        database?.AdoptAccount(user.DisplayName, AccountUi.TextOf(login_email));
        if (user.DeviceRebound && database is not null)
        {
            // The device had lost its record's secret and this account got the record back: load it, so its
            // coins and name reach the menu before anything writes over them.
            Engine.Log.Info("This device's record is its own again; loading it.");
            database.read_data();
        }

        Engine.Log.Info($"User signed in successfully: {user.DisplayName} ({user.UserId})");
    }

    /// Puts the balance kept on this device back on the coin label; a stored value that is not a whole number
    /// would otherwise wipe the balance, so it is left alone and reported.
    private void RestoreStoredCoins()
    {
        var prefs = Engine.Preferences;
        var coins = prefs.GetInt(PrefKeys.Setcoins);
        var asText = prefs.GetString(PrefKeys.Setcoins);
        if (asText.Length > 0 && !AccountUi.TryParseInt(asText, out coins))
        {
            Engine.Log.Warning("The stored coin balance is not a whole number; the coin label keeps its value.");
            return;
        }

        evilcontroller?.Wallet.Restore(coins);
    }

    private void ShowLoginMessage(SceneObject? message)
    {
        AccountUi.Show(Display_panel_login_message);
        AccountUi.Show(message);
    }
}
