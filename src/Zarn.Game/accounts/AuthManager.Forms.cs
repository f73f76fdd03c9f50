using System.Collections;
using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;
using Zarn.Platform.Timing;

namespace Zarn.Game.Accounts;

/// Sign-up, password reset, sign-out and the form-clearing buttons.
public sealed partial class AuthManager
{
    public void OnclickSignUp()
    {
        Identity.CreateUserWithEmailAndPassword(AccountUi.TextOf(signup_email), AccountUi.TextOf(signup_password))
            .OnDone(SignUpCompleted);
    }

    private void SignUpCompleted(ServiceOutcome<IdentityUser> outcome)
    {
        var username = AccountUi.TextOf(signup_username);
        var email = AccountUi.TextOf(signup_email);
        var password = AccountUi.TextOf(signup_password);
        if (username.Length == 0)
        {
            ShowSignUpMessage(Enter_username_signup);
            return;
        }

        if (email.Length == 0)
        {
            ShowSignUpMessage(Enter_email__signup);
            return;
        }

        if (password.Length == 0)
        {
            ShowSignUpMessage(Enter_password_signup);
            return;
        }

        if (agree_termsandCondition is not { IsOn: true })
        {
            ShowSignUpMessage(Accept_terms_and_condition);
            return;
        }

        if (outcome.IsCanceled)
        {
            Engine.Log.Info("CreateUserWithEmailAndPasswordAsync was canceled.");
            if (logtext is not null)
            {
                logtext.Text = "SignUpWithEmailandPasswordAsync was Cancelled";
            }

            return;
        }

        if (outcome.IsFaulted)
        {
            AccountUi.Show(Display_signuppanel);
            AccountUi.Show(password.Length < 6 ? password_length_is_small : Please_enter_correct_email);
            if (logtext is not null)
            {
                logtext.Text = outcome.Error!.Description;
            }

            return;
        }

        var user = outcome.Result;
        var prefs = Engine.Preferences;
        prefs.SetInt(PrefKeys.Sound, 1);
        prefs.SetInt(PrefKeys.Music, 1);
        prefs.SetString(PrefKeys.UserId, user.UserId);
        // A device that already holds a balance (its record's, or one kept here) keeps it: an e-mail account
        // adds a way to sign in, it does not buy the player's coins back. Only a device without one starts at 200.
        if (!prefs.HasKey(PrefKeys.Setcoins) && !prefs.HasKey(PrefKeys.UserCreated))
        {
            evilcontroller?.Wallet.Restore(StartingBalance);
        }

        prefs.SetString(PrefKeys.Username, username);
        AccountUi.SetShown(profile_Username, username);
        // On a device still without a record the new account's name becomes the record's.
        database?.AdoptAccount(username, email);
        database?.RenameRecord(username);
        prefs.SetString(PrefKeys.Email, email);
        AccountUi.SetShown(profile_Email, email);
        AccountUi.Show(Home_panel);
        AccountUi.Hide(Login_panel);
        prefs.SetInt(PrefKeys.Login, 1);
        prefs.SetString(PrefKeys.Loginscreen, "of");
        Engine.Log.Info($"User created successfully: {user.DisplayName} ({user.UserId})");
    }

    public void forgotpassword()
    {
        Identity.SendPasswordResetEmail(AccountUi.TextOf(forgotpasswordemail)).OnDone(outcome =>
        {
            if (AccountUi.TextOf(forgotpasswordemail).Length == 0)
            {
                AccountUi.Show(Display_panel_forgotpassword);
                AccountUi.Show(Enter_email_forogtpassword);
                return;
            }

            if (outcome.IsCanceled)
            {
                Engine.Log.Info("SendPasswordResetEmailAsync was canceled.");
                return;
            }

            if (outcome.IsFaulted)
            {
                // The field keeps its text for another try; the player is told the mail did not go, rather than
                // left wondering whether the button did anything.
                Engine.Log.Info("SendPasswordResetEmailAsync encountered an error: " + outcome.Error!.Description);
                AccountUi.Show(Mail_sent_txt_unsucess?.SceneObject);
                return;
            }

            AccountUi.Hide(Mail_sent_txt_unsucess?.SceneObject);
            StartRoutine(Display_mail_sent_txt(), nameof(Display_mail_sent_txt));
            Engine.Log.Info("Password reset email sent successfully.");
            if (forgotpasswordemail is not null)
            {
                forgotpasswordemail.Text = "";
            }
        });
    }

    public IEnumerator Display_mail_sent_txt()
    {
        var shown = Mail_sent_txt_sucess?.SceneObject;
        AccountUi.Show(shown);
        yield return Wait.Seconds(2f);
        AccountUi.Hide(shown);
    }

    /// Signs both accounts out. What belongs to the device stays: its name and coins (its record stays too),
    /// the avatar, the sound settings, the gift and the first-match state; see PrefKeys.AccountKeys.
    public void signout()
    {
        Identity.SignOut();
        foreach (var key in PrefKeys.AccountKeys)
        {
            Engine.Preferences.DeleteKey(key);
        }

        Engine.Device.Credentials.Delete(ApihandleEvil.TokenName);
        AccountUi.SetShown(profile_Email, "");
        AccountUi.Show(Login_panel);
        AccountUi.Hide(Home_panel);
        AccountUi.Hide(edit_panel);
        AccountUi.Hide(logout_panel);
        AccountUi.Clear(login_email, login_password, signup_email, signup_password, signup_username);
    }

    public void clear_login_panel()
    {
        AccountUi.Clear(login_email, login_password);
    }

    public void clear_sign_out_panel()
    {
        AccountUi.Clear(signup_email, signup_password, signup_username);
    }

    public void clear_forgotpassword_screen()
    {
        AccountUi.Clear(forgotpasswordemail);
    }

    private void ShowSignUpMessage(SceneObject? message)
    {
        AccountUi.Show(Display_signuppanel);
        AccountUi.Show(message);
    }
}
