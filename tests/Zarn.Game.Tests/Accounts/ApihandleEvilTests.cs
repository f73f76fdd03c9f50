/*
 * Drives the account forms of the real scene through login, forgotten password, sign-up and
 * sign-out, and checks what is sent, stored and shown. The form tests take the fixture and its
 * ApihandleEvil from Start, fill the fields, call the method under test and look at the requests
 * that ScriptedServices has recorded. To get an answer, a test completes the recorded request
 * itself, through Reply or ScriptedServices.End, and then steps a frame before it checks the
 * effects. Other tests call the static validateEmail and Encrypt1 without a scene, or let scene
 * time run until the timed routing.
 */
using System.Text.Json;
using Zarn.Game.Accounts;
using Zarn.Game.Menu;
using Zarn.Platform.Services;

namespace Zarn.Game.Tests.Accounts;

public sealed class ApihandleEvilTests
{
    /// <summary>
    /// Steps one frame and then switches the sign-in panel on by hand, so a test begins at the form
    /// without running through the start-up seconds.
    /// </summary>
    private static (AccountsFixture F, ApihandleEvil Api) Start()
    {
        var f = new AccountsFixture();
        f.Step();
        f.Scene.SignInPanel.SetActive(true);
        return (f, f.Scene.Api);
    }

    /// <summary>
    /// Completed means that an answer arrived, whatever its status: the 401 of the sign-out test
    /// goes this way too.
    /// </summary>
    private static void Reply(ScriptedServices.Post post, string body, int status = 200) =>
        post.Request.Complete(ServiceOutcome<HttpReply>.Completed(new HttpReply(status, body)));

    [Theory]
    [InlineData("", "", "Please Enter Username & Password !")]
    [InlineData("", "pw", "Please Enter Username !")]
    [InlineData("ann@example.com", "", "Please Enter Password !")]
    public void Login_with_an_empty_field_says_which_and_sends_nothing(string user, string password, string message)
    {
        var (f, api) = Start();
        api.Login_Username!.Text = user;
        api.Login_Password!.Text = password;
        api.Login();

        Assert.Equal(message, api.Lblmsglogin!.Text);
        Assert.True(api.Lblmsglogin.SceneObject.ActiveSelf && api.parent_msg_login!.ActiveSelf);
        Assert.Empty(f.Services.Posts);
    }

    [Fact]
    public void Login_and_forget_without_a_network_show_the_notice_and_send_nothing()
    {
        var (f, api) = Start();
        f.Reachability.Online = false;
        api.Login_Username!.Text = "ann@example.com";
        api.Login_Password!.Text = "pw";
        api.Login();
        Assert.True(api.internetbtn!.ActiveSelf);
        // Hidden again after each call; otherwise the notice left by Login would let the checks on
        // Forget and Logout pass by themselves.
        api.internetbtn.SetActive(false);
        api.Forget_Email!.Text = "ann@example.com";
        api.Forget();
        Assert.True(api.internetbtn.ActiveSelf);
        api.internetbtn.SetActive(false);
        api.Logout();
        Assert.True(api.internetbtn.ActiveSelf);
        Assert.Empty(f.Services.Posts);
    }

    [Fact]
    public void Login_request_carries_the_six_headers_in_order_and_a_compact_escaped_body()
    {
        var (f, api) = Start();
        api.Login_Username!.Text = "ann@example.com";
        // A quote, a backslash and a line feed each need an escape, so these six characters become
        // nine in the body; the parse below has to lead back to the six.
        api.Login_Password!.Text = "p\"w\\d\n";
        api.Login();

        var post = Assert.Single(f.Services.Posts);
        Assert.Equal("http://api.test:9000/v1/customer/login/", post.Url);
        Assert.Equal(
            ["api_key: fovreld", "authorization: x", "accept_language: en", "app: z", "Content-Type: application/json", "Accept: application/json"],
            post.Headers.Select(h => h.Key + ": " + h.Value));
        Assert.Equal("{\"email\":\"ann@example.com\",\"password\":\"p\\\"w\\\\d\\n\",\"device_type\":\"A\",\"timezone\":\"UTC\",\"login_type\":\"S\",\"device_token\":\"none\"}",
            post.Body);
        using var parsed = JsonDocument.Parse(post.Body);
        Assert.Equal("p\"w\\d\n", parsed.RootElement.GetProperty("password").GetString());
        Assert.True(api.loadingpnl!.ActiveSelf);
    }

    /// <summary>
    /// The code counts as success both as text and as a number. The id has the same freedom: it is
    /// a number here and text in the avatar test, and is stored as "17" both times.
    /// </summary>
    [Theory]
    [InlineData("\"1\"")]
    [InlineData("1")]
    public void A_successful_login_stores_the_account_keeps_the_token_protected_and_goes_home(string code)
    {
        var (f, api) = Start();
        api.menuCamera!.SetActive(false);
        api.Login_Username!.Text = "ann@example.com";
        api.Login_Password!.Text = "secret1";
        api.Login();
        Reply(f.Services.Posts[0], $"{{\"code\":{code},\"message\":\"ok\",\"data\":{{\"id\":17,\"username\":\"ann\",\"insertdate\":\"x\",\"token\":\"T0K3N\",\"profile_image\":\"avatar_3\"}}}}");
        f.Step();

        var p = f.Preferences;
        Assert.Equal(("17", "ann", "avatar_3", "off"), (p.GetString("Userid"), p.GetString("username"), p.GetString("p_profile_name"), p.GetString("Loginscreen")));
        Assert.False(p.HasKey("Login"));
        // The token is expected in the credential store, and neither it nor the password may
        // appear in a log line.
        Assert.Equal("T0K3N", f.Credentials.Read("token"));
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("T0K3N") || l.Contains("secret1"));
        Assert.False(api.Signinpnl!.ActiveSelf);
        Assert.True(api.Homepnl!.ActiveSelf);
        Assert.True(api.menuCamera.ActiveSelf);
        Assert.False(api.loadingpnl!.ActiveSelf);
    }

    /// <summary>
    /// Three ways to name no known picture: empty, unknown and null. The login still succeeds, as
    /// the stored id shows, and only the picture is left alone.
    /// </summary>
    [Theory]
    [InlineData("\"\"")]
    [InlineData("\"a picture we never drew\"")]
    [InlineData("null")]
    public void A_login_whose_reply_names_no_avatar_of_ours_keeps_the_players_avatar(string image)
    {
        var (f, api) = Start();
        // Chosen before the login, so that an overwritten avatar would show in the preference, in
        // both pictures and in the place of the border.
        f.Scene.Menu.setavatar(f.Scene.AvatarButtons.GetChild(5));
        api.Login_Username!.Text = "ann@example.com";
        api.Login_Password!.Text = "secret1";
        api.Login();
        Reply(f.Services.Posts[0], $"{{\"code\":\"1\",\"message\":\"ok\",\"data\":{{\"id\":\"17\",\"username\":\"ann\",\"token\":\"T\",\"profile_image\":{image}}}}}");
        f.Step();

        Assert.Equal("17", f.Preferences.GetString(PrefKeys.Userid));
        Assert.Equal("avatar_5", f.Preferences.GetString(PrefKeys.p_profile_name));
        Assert.Equal(("avatar_5", "avatar_5"), (f.Scene.ProfileAvatar.Picture!.Name, f.Scene.MenuAvatar.Picture!.Name));
        Assert.Same(f.Scene.AvatarButtons.GetChild(5), f.Scene.Menu.avtarborder!.Parent);
    }

    /// <summary>
    /// A readable refusal shows the server's own message; an empty or non-JSON answer and a request
    /// that ended without one get fixed texts. The completed rows all carry status 401, so the body
    /// decides between them and not the status.
    /// </summary>
    [Theory]
    [InlineData("completed", "{\"code\":\"0\",\"message\":\"Invalid email or password.\"}", "Invalid email or password.")]
    [InlineData("completed", "{\"code\":0,\"message\":\"No such account\"}", "No such account")]
    [InlineData("completed", "<html>502 Bad Gateway</html>", ApihandleEvil.UnreadableAnswerMessage)]
    [InlineData("completed", "", ApihandleEvil.UnreadableAnswerMessage)]
    [InlineData("faulted", "", ApihandleEvil.NoAnswerMessage)]
    [InlineData("canceled", "", ApihandleEvil.NoAnswerMessage)]
    public void A_failed_login_hides_the_overlay_and_says_why(string how, string body, string message)
    {
        var (f, api) = Start();
        api.Login_Username!.Text = "ann@example.com";
        api.Login_Password!.Text = "secret1";
        api.Login();
        var request = f.Services.Posts[0].Request;
        ScriptedServices.End(request, how, new HttpReply(401, body));
        f.Step();

        Assert.False(api.loadingpnl!.ActiveSelf);
        Assert.Equal(message, api.Lblmsglogin!.Text);
        Assert.True(api.Lblmsglogin.SceneObject.ActiveSelf && api.parent_msg_login!.ActiveSelf);
        Assert.True(api.Signinpnl!.ActiveSelf);
        Assert.False(f.Preferences.HasKey(PrefKeys.Userid));
    }

    /// <summary>
    /// Unlike at login, the server's refusal text is not shown: "nope" turns into the fixed "Enter
    /// Valid Email !". A null message stands for success, which closes the forgotten-password
    /// panel; in the other cases it stays open.
    /// </summary>
    [Theory]
    [InlineData("", "completed", "", "Please Enter Field !")]
    [InlineData("ann@example.com", "completed", "{\"code\":\"1\",\"message\":\"sent\"}", null)]
    [InlineData("ann@example.com", "completed", "{\"code\":\"0\",\"message\":\"nope\"}", "Enter Valid Email !")]
    [InlineData("ann@example.com", "completed", "not json", ApihandleEvil.UnreadableAnswerMessage)]
    [InlineData("ann@example.com", "faulted", "", ApihandleEvil.NoAnswerMessage)]
    public void Forgotten_password_outcomes(string email, string how, string body, string? message)
    {
        var (f, api) = Start();
        f.Scene.ShowSignInForm(api.ForgetPanel!);
        api.Forget_Email!.Text = email;
        api.Forget();
        if (email.Length > 0)
        {
            var post = Assert.Single(f.Services.Posts);
            Assert.Equal("http://api.test:9000/v1/customer/forgotpassword/", post.Url);
            Assert.Equal("{\"email\":\"ann@example.com\"}", post.Body);
            Assert.Equal(6, post.Headers.Count);
            ScriptedServices.End(post.Request, how, new HttpReply(200, body));
            f.Step();
        }
        else
        {
            Assert.Empty(f.Services.Posts);
        }

        Assert.False(api.loadingpnl!.ActiveSelf);
        Assert.Equal(message is not null, api.ForgetLblmsg!.SceneObject.ActiveSelf);
        Assert.Equal(message ?? "", message is null ? "" : api.ForgetLblmsg.Text);
        Assert.Equal(message is not null, api.ForgetPanel!.ActiveSelf);
        Assert.True(api.Signinpnl!.ActiveSelf);
    }

    /// <summary>
    /// An empty address is also invalid and an empty confirmation is also a mismatch, yet both rows
    /// expect the empty-field message, so that check has to come first. "secret1" against "Secret1"
    /// shows that case counts.
    /// </summary>
    [Theory]
    [InlineData("", "ann", "secret1", "secret1", "Please Enter All Field !", false)]
    [InlineData("ann@example.com", "ann", "secret1", "", "Please Enter All Field !", false)]
    [InlineData("ann@example", "ann", "secret1", "secret1", "Please Enter Valid Email !", false)]
    [InlineData("ann@example.com", "ann", "secret1", "Secret1", "Password is not Match !", false)]
    [InlineData("ann@example.com", "ann", "secret1", "secret1", null, true)]
    public void Sign_up_form_checks_come_before_the_identity_service(string email, string name, string password, string confirm, string? message, bool sent)
    {
        var (f, api) = Start();
        api.Email_Mob!.Text = email;
        api.Username!.Text = name;
        api.Password!.Text = password;
        api.ConformPass!.Text = confirm;
        api.Signup();

        Assert.Equal(message is not null, api.Sign_Up_Parents!.ActiveSelf);
        if (message is not null)
        {
            Assert.Equal(message, api.Msg_Sign_up!.Text);
        }

        Assert.Equal(sent, f.Services.IdentityCalls.Any(c => c.Kind == "create" && c.First == email && c.Second == password));
    }

    [Theory]
    [InlineData("a@bc.de", true)]
    [InlineData("x@192.168.0.255", true)]
    [InlineData("Ann.Lee@Mail.Example.com", true)]
    [InlineData("first.last@sub.domain.org", true)]
    [InlineData("ab@cd.ef", true)]
    [InlineData("a@b.cd", false)]
    [InlineData("x@192.168.0.256", false)]
    [InlineData("ann@example.museum", false)]
    [InlineData("_@example.com", false)]
    [InlineData("é@example.com", false)]
    [InlineData("ann@example.com\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void validateEmail_follows_the_pattern_over_the_whole_text(string? email, bool valid)
    {
        Assert.Equal(valid, ApihandleEvil.validateEmail(email));
    }

    /// <summary>
    /// The rows carry no expected value: the pattern itself, run by .NET's Regex, supplies it, so a
    /// new case needs only its text.
    /// </summary>
    [Theory]
    [InlineData("a@bc.de")]
    [InlineData("x@192.168.0.255")]
    [InlineData("x@01.002.0.9")]
    [InlineData("x@1.2.3")]
    [InlineData("x@255.255.255.255")]
    [InlineData("x@260.1.1.1")]
    [InlineData("Ann.Lee@Mail.Example.com")]
    [InlineData("a.b.c@d-e.fg")]
    [InlineData("a..b@cd.ef")]
    [InlineData(".ab@cd.ef")]
    [InlineData("ab.@cd.ef")]
    [InlineData("a-@cd.ef")]
    [InlineData("-@cd.ef")]
    [InlineData("__@cd.ef")]
    [InlineData("éé@cd.ef")]
    [InlineData("é@cd.ef")]
    [InlineData("ab@c.de")]
    [InlineData("ab@cd.e")]
    [InlineData("ab@cd.efgh")]
    [InlineData("ab@cd.efghi")]
    [InlineData("ab@cd.ef1")]
    [InlineData("ab@c_d.ef")]
    [InlineData("ab@cd.ef.gh")]
    [InlineData("ab@cd..ef")]
    [InlineData("ab@@cd.ef")]
    [InlineData("ab@cd.ef\n")]
    [InlineData("\nab@cd.ef")]
    [InlineData("ab cd@ef.gh")]
    [InlineData("ab@ÉX.com")]
    [InlineData("ab@ex.COM")]
    [InlineData("")]
    [InlineData("@")]
    [InlineData("a@aaaaaa.aaaaaa.aaaaaa.!")]
    public void validateEmail_accepts_and_refuses_exactly_what_the_backtracking_matcher_did(string email)
    {
        // Thirty seconds leave this matcher room to finish where it has to backtrack; a time-out
        // would throw and fail the row.
        var before = new System.Text.RegularExpressions.Regex(ApihandleEvil.MatchEmailPattern,
            System.Text.RegularExpressions.RegexOptions.CultureInvariant, TimeSpan.FromSeconds(30));
        var match = before.Match(email);

        Assert.Equal(match.Success && match.Index == 0 && match.Length == email.Length, ApihandleEvil.validateEmail(email));
    }

    [Fact]
    public void validateEmail_answers_a_long_failing_address_at_once()
    {
        // Ten labels of ten letters and a stray mark: the backtracking matcher ran into its time-out here.
        var email = "a@" + string.Concat(Enumerable.Repeat("aaaaaaaaaa.", 10)) + "!";
        // This text has 4,403 characters against 113 in the first, so work that grows steeply with
        // the length shows up here.
        var longer = "a@" + string.Concat(Enumerable.Repeat("aaaaaaaaaa.", 400)) + "!";
        // An untimed call first, so that compiling and set-up on first use do not count against
        // the limit.
        ApihandleEvil.validateEmail("warm@up.example");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(ApihandleEvil.validateEmail(email));
        Assert.False(ApihandleEvil.validateEmail(longer));
        // A valid address with 111 characters before the @ sign must still be accepted, so the
        // speed cannot come from refusing long input.
        Assert.True(ApihandleEvil.validateEmail(string.Concat(Enumerable.Repeat("aaaaaaaaaa.", 10)) + "a@example.com"));

        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(500), $"took {clock.Elapsed.TotalMilliseconds} ms");
    }

    /// <summary>
    /// With an id, Login 1 leads to the home panel and a missing Login to the sign-in panel;
    /// without an id neither opens, even with Login 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false, true)]
    [InlineData(true, 0, true, false)]
    [InlineData(false, 1, false, false)]
    public void Eight_seconds_after_activation_a_web_login_is_routed(bool userid, int login, bool signInShown, bool homeShown)
    {
        var f = new AccountsFixture(seed: p =>
        {
            if (userid)
            {
                p.SetString("Userid", "17");
            }

            if (login == 1)
            {
                p.SetInt("Login", 1);
            }
        });
        var api = f.Scene.Api;
        f.CoinLabel.Text = "640";
        // The checks at 7.9 s and 8.1 s stand on both sides of the eighth second. Only after it
        // are the 640 coins of the label in the preferences, and they are saved whether or not a
        // panel opens.
        f.RunSeconds(7.9f);
        Assert.False(f.Preferences.HasKey(PrefKeys.TotalCoins));
        Assert.False(api.Homepnl!.ActiveSelf);
        f.RunSeconds(0.2f);

        Assert.Equal(signInShown, api.Signinpnl!.ActiveSelf);
        Assert.Equal(homeShown, api.Homepnl.ActiveSelf);
        Assert.Equal(640, f.Preferences.GetInt(PrefKeys.TotalCoins));
        Assert.True(f.Device.Keyboard.HideInputLine);
    }

    /// <summary>
    /// Both rows expect the same end: when the API answers that the login has already ended, the
    /// token must still be cleared here.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"code\":\"1\",\"message\":\"Signed out.\"}")]
    [InlineData(401, "{\"code\":\"0\",\"message\":\"This login has ended; please log in again.\"}")]
    public void Web_sign_out_ends_the_login_at_the_api_then_forgets_the_token_and_shows_the_sign_in_panel(int status, string body)
    {
        var (f, api) = Start();
        f.Credentials.Write("token", "T0K3N");
        api.Login_Username!.Text = "ann@example.com";
        api.Login_Password!.Text = "pa55word";
        api.Signinpnl!.SetActive(false);
        api.Logout();

        var post = Assert.Single(f.Services.Posts);
        Assert.Equal("http://api.test:9000/v1/customer/logout/", post.Url);
        Assert.Equal("{\"token\":\"T0K3N\"}", post.Body);
        Assert.Equal("api_key", post.Headers[0].Key);
        Reply(post, body, status);
        f.Step();

        Assert.Null(f.Credentials.Read("token"));
        Assert.True(api.Signinpnl.ActiveSelf);
        Assert.Equal(("", ""), (api.Login_Username.Text, api.Login_Password.Text));
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("T0K3N"));
    }

    /// <summary>
    /// The lengths fit a cipher with 16-byte blocks that always adds padding: 4 letters are filled
    /// up to 16 bytes, while 16 letters already fill a block and grow to 32. A single block has no
    /// room for a key or a starting value beside the data, and the differing results show that
    /// something fresh goes into each call.
    /// </summary>
    [Fact]
    public void Encrypt1_gives_fresh_undecryptable_base64_each_call()
    {
        var a = ApihandleEvil.Encrypt1("Zarn");
        var b = ApihandleEvil.Encrypt1("Zarn");
        Assert.Equal(16, Convert.FromBase64String(a).Length);
        Assert.Equal(32, Convert.FromBase64String(ApihandleEvil.Encrypt1("sixteen letters!")).Length);
        Assert.NotEqual(a, b);
    }
}
