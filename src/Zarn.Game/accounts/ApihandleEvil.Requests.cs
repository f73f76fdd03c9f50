using System.Collections;
using System.Text.Json;
using Zarn.Game.Menu;
using Zarn.Platform.Services;
using Zarn.Platform.Timing;

namespace Zarn.Game.Accounts;

/// The two web API requests (login and forgotten password) and the web sign-out.
public sealed partial class ApihandleEvil
{
    public const string LoginPath = "/v1/customer/login/";
    public const string ForgotPasswordPath = "/v1/customer/forgotpassword/";
    public const string LogoutPath = "/v1/customer/logout/";

    /// Shown when a request got no answer at all (no connection, time-out).
    public const string NoAnswerMessage = "Could not reach the server. Please check your connection and try again.";

    /// Shown when the answer was not the JSON the API sends.
    public const string UnreadableAnswerMessage = "The server's answer could not be read. Please try again later.";

    public void Login()
    {
        var user = AccountUi.TextOf(Login_Username);
        var password = AccountUi.TextOf(Login_Password);
        if (user.Length == 0 || password.Length == 0)
        {
            if (Lblmsglogin is not null)
            {
                Lblmsglogin.Text = user.Length == 0 && password.Length == 0 ? "Please Enter Username & Password !"
                    : user.Length == 0 ? "Please Enter Username !"
                    : "Please Enter Password !";
            }

            ShowLoginMessage();
            return;
        }

        if (!IsOnline)
        {
            AccountUi.Show(internetbtn);
            return;
        }

        StartRoutine(wait_Login(), nameof(wait_Login));
        AccountUi.Hide(internetbtn);
    }

    public IEnumerator wait_Login()
    {
        AccountUi.Show(loadingpnl);
        AccountUi.Hide(Lblmsglogin?.SceneObject);
        jsonData = CompactJson.Strings(
            ("email", AccountUi.TextOf(Login_Username)),
            ("password", AccountUi.TextOf(Login_Password)),
            ("device_type", "A"),
            ("timezone", "UTC"),
            ("login_type", "S"),
            ("device_token", Settings.AccountApiDeviceToken));
        var request = Http.Post(Url(LoginPath), Headers(), jsonData);
        yield return Wait.Until(() => request.IsDone);
        AccountUi.Hide(loadingpnl);

        using var reply = ReadReply(request.Outcome, out var failure);
        if (reply is null)
        {
            SetLoginMessage(failure);
            yield break;
        }

        var root = reply.RootElement;
        if (CompactJson.TextOf(root, "code") == "1")
        {
            var data = root.TryGetProperty("data", out var d) ? d : default;
            var id = CompactJson.TextOf(data, "id");
            if (id is null)
            {
                SetLoginMessage(UnreadableAnswerMessage);
                yield break;
            }

            var prefs = Engine.Preferences;
            prefs.SetString(PrefKeys.Userid, id);
            prefs.SetString(PrefKeys.username, CompactJson.TextOf(data, "username") ?? "");
            // The profile names the web account the device is logged in with.
            prefs.SetString(PrefKeys.WebEmail, AccountUi.TextOf(Login_Username));
            var token = CompactJson.TextOf(data, "token");
            if (token is null)
            {
                Engine.Device.Credentials.Delete(TokenName);
            }
            else
            {
                Engine.Device.Credentials.Write(TokenName, token);
            }

            // The account's avatar replaces the one on the device only when it is one of ours; an account that
            // never stored one answers with an empty name, and that must not erase the player's choice.
            var menu = SceneObject.GetComponent<Evilcontroller>();
            var avatar = CompactJson.TextOf(data, "profile_image") ?? "";
            if (menu?.IsAvatarName(avatar) == true)
            {
                prefs.SetString(PrefKeys.p_profile_name, avatar);
            }

            menu?.setavatar_signup();
            // A returning player on a device the game has not seen: the device's record takes the account's name.
            authmanager?.database?.AdoptAccount(CompactJson.TextOf(data, "username") ?? "", AccountUi.TextOf(Login_Username));
            AccountUi.Hide(Signinpnl);
            AccountUi.Show(Homepnl);
            AccountUi.Show(menuCamera);
            prefs.SetString(PrefKeys.Loginscreen, "off");
            loggedInThisSession = true;
        }
        else
        {
            SetLoginMessage(CompactJson.TextOf(root, "message") ?? "");
        }
    }

    public void Forget()
    {
        if (AccountUi.TextOf(Forget_Email).Length == 0)
        {
            SetForgetMessage("Please Enter Field !");
            return;
        }

        if (!IsOnline)
        {
            AccountUi.Show(internetbtn);
            return;
        }

        AccountUi.Hide(internetbtn);
        StartRoutine(wait_Forgetpass(), nameof(wait_Forgetpass));
    }

    public IEnumerator wait_Forgetpass()
    {
        AccountUi.Show(loadingpnl);
        AccountUi.Hide(ForgetLblmsg?.SceneObject);
        AccountUi.Hide(ForgetSentNotice);
        jsonData = CompactJson.Strings(("email", AccountUi.TextOf(Forget_Email)));
        var request = Http.Post(Url(ForgotPasswordPath), Headers(), jsonData);
        yield return Wait.Until(() => request.IsDone);
        AccountUi.Hide(loadingpnl);

        using var reply = ReadReply(request.Outcome, out var failure);
        if (reply is null)
        {
            SetForgetMessage(failure);
            yield break;
        }

        if (CompactJson.TextOf(reply.RootElement, "code") == "1")
        {
            AccountUi.Hide(ForgetPanel);
            AccountUi.Show(Signinpnl);
            AccountUi.Show(ForgetSentNotice);
        }
        else
        {
            SetForgetMessage("Enter Valid Email !");
        }
    }

    public void Logout()
    {
        if (IsOnline)
        {
            StartRoutine(wait_logout(), nameof(wait_logout));
            AccountUi.Hide(internetbtn);
        }
        else
        {
            AccountUi.Show(internetbtn);
        }
    }

    /// The web sign-out: the API ends the login of the token, and the device forgets the token whatever the
    /// answer (a token the API no longer knows, after a password reset, has ended already).
    public IEnumerator wait_logout()
    {
        var token = Engine.Device.Credentials.Read(TokenName);
        if (!string.IsNullOrEmpty(token))
        {
            var request = Http.Post(Url(LogoutPath), Headers(), CompactJson.Strings(("token", token)));
            yield return Wait.Until(() => request.IsDone);
        }

        Engine.Device.Credentials.Delete(TokenName);
        // The web login is over: the profile and the next start no longer take the device for logged in.
        foreach (var key in new[] { PrefKeys.Userid, PrefKeys.username, PrefKeys.WebEmail })
        {
            Engine.Preferences.DeleteKey(key);
        }

        // The login form opens next; the next person at this device must not find the password waiting there.
        AccountUi.Clear(Login_Username, Login_Password);
        AccountUi.Show(Signinpnl);
    }

    /// The six headers, in the order the API expects them.
    internal IReadOnlyList<KeyValuePair<string, string>> Headers() =>
    [
        new("api_key", Settings.AccountApiKey),
        new("authorization", Settings.AccountApiAuthorization),
        new("accept_language", "en"),
        new("app", Settings.AccountApiAppCode),
        new("Content-Type", "application/json"),
        new("Accept", "application/json"),
    ];

    private string Url(string path) => Settings.AccountApiBaseAddress.TrimEnd('/') + path;

    /// The reply's JSON object, or null with the sentence to show when there is none.
    private JsonDocument? ReadReply(ServiceOutcome<HttpReply> outcome, out string failure)
    {
        failure = "";
        if (!outcome.IsCompleted)
        {
            Engine.Log.Info("Account web API request did not complete: " + (outcome.Error?.Description ?? "canceled"));
            failure = NoAnswerMessage;
            return null;
        }

        var document = CompactJson.ParseObject(outcome.Result.Body);
        if (document is null)
        {
            Engine.Log.Info($"Account web API answered HTTP {outcome.Result.StatusCode} without a JSON object.");
            failure = UnreadableAnswerMessage;
        }

        return document;
    }

    private void SetLoginMessage(string text)
    {
        if (Lblmsglogin is not null)
        {
            Lblmsglogin.Text = text;
        }

        ShowLoginMessage();
    }

    private void ShowLoginMessage()
    {
        AccountUi.Show(Lblmsglogin?.SceneObject);
        AccountUi.Show(parent_msg_login);
    }

    private void SetForgetMessage(string text)
    {
        if (ForgetLblmsg is not null)
        {
            ForgetLblmsg.Text = text;
        }

        AccountUi.Show(ForgetLblmsg?.SceneObject);
    }
}
