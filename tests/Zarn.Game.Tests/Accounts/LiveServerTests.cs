using Zarn.Game.Menu;
using Zarn.Platform.Scene;

namespace Zarn.Game.Tests.Accounts;

/// The whole account path against the real server on loopback: the forms are used as a player would use them.
public sealed class LiveServerTests
{
    private const string Email = "ann@example.com";
    private const string Password = "first-secret";

    [Fact]
    public async Task A_new_device_signs_up_plays_signs_out_signs_in_again_and_is_found_on_the_next_start()
    {
        await using var server = await LiveServer.StartAsync();
        var device = new LiveDevice("device-ann");

        using (var game = new LiveGame(server, device))
        {
            ChooseName(game, "Ann");
            Assert.Equal("{\"mobileID\":\"device-ann\",\"UserName\":\"Ann\",\"TOTAL_Coins\":200}", await server.RecordOf(device));

            game.Scene.CloudRecord.writeNewUser_score("", "Ann", 950);
            game.Settle();
            Assert.Equal("{\"mobileID\":\"device-ann\",\"UserName\":\"Ann\",\"TOTAL_Coins\":950}", await server.RecordOf(device));

            // An e-mail account through the sign-up form of the sign-in panel.
            var auth = game.Scene.Auth;
            game.Scene.SignInPanel.SetActive(true);
            game.Click(game.Scene.SignInPanel.FindDeep("TabSignUp")!);
            game.Type(auth.signup_username!, "Ann");
            game.Type(auth.signup_email!, Email);
            game.Type(auth.signup_password!, Password);
            game.Type(game.Scene.Api.ConformPass!, Password);
            game.Click(auth.agree_termsandCondition!.SceneObject);
            game.Click(auth.SignUpButton!);
            game.Settle();
            Assert.False(game.Scene.SignInPanel.ActiveSelf);
            Assert.True(game.Scene.Menu.Home!.ActiveSelf);
            Assert.Equal((1, Email), (device.Preferences.GetInt(PrefKeys.Login), device.Preferences.GetString(PrefKeys.Email)));
            var userId = device.Preferences.GetString(PrefKeys.UserId);
            Assert.NotEmpty(userId);

            // Sign out from the profile.
            game.Scene.Menu.Profile_Panel!.SetActive(true);
            game.Scene.SignOutPanel.SetActive(true);
            game.Click(game.Scene.SignOutButton);
            Assert.True(game.Scene.SignInPanel.ActiveSelf);
            Assert.False(game.Scene.Menu.Home.ActiveSelf);
            Assert.False(device.Preferences.HasKey(PrefKeys.UserId));
            Assert.True(device.Preferences.HasKey(PrefKeys.UserCreated));

            // A wrong password first, then the right one.
            game.Click(game.Scene.SignInPanel.FindDeep("TabSignIn")!);
            game.Type(auth.login_email!, Email);
            game.Type(auth.login_password!, "wrong-one");
            game.Click(auth.SignINButton!);
            game.Settle();
            Assert.True(auth.Incorrect_email_pass_panel!.ActiveSelf);
            game.Click(auth.Display_panel_login_message!);
            Assert.False(auth.Incorrect_email_pass_panel.ActiveSelf);
            auth.clear_login_panel();
            game.Type(auth.login_email!, Email);
            game.Type(auth.login_password!, Password);
            game.Click(auth.SignINButton!);
            game.Settle();
            Assert.True(game.Scene.Menu.Home.ActiveSelf);
            Assert.Equal(userId, device.Preferences.GetString(PrefKeys.UserId));
        }

        // The next start: the device still knows it has a record and loads it.
        using (var game = new LiveGame(server, device))
        {
            game.RunSeconds(2.85f);
            game.Settle();
            Assert.False(game.Scene.FirstSignUpPanel.ActiveSelf);
            Assert.Equal("950", game.CoinText);
            Assert.Equal("Ann", device.Preferences.GetString(PrefKeys.Username));
            game.RunSeconds(1.1f);
            Assert.True(game.Scene.Menu.Home!.ActiveSelf);
        }
    }

    [Fact]
    public async Task A_known_device_goes_home_with_its_record_and_a_second_device_starts_fresh()
    {
        await using var server = await LiveServer.StartAsync();
        var device = new LiveDevice("device-bob");
        using (var first = new LiveGame(server, device))
        {
            ChooseName(first, "Bob");
            first.Scene.CloudRecord.writeNewUser_score("", "Bob", 4321);
            first.Settle();
        }

        using (var again = new LiveGame(server, device))
        {
            again.RunSeconds(2.85f);
            again.Settle();
            Assert.Equal("4321", again.CoinText);
            again.RunSeconds(1.5f);
            Assert.True(again.Scene.Menu.Home!.ActiveSelf);
            Assert.False(again.Scene.FirstSignUpPanel.ActiveSelf);
        }

        using var other = new LiveGame(server, new LiveDevice("device-cat"));
        other.RunSeconds(2.85f);
        other.Settle();
        Assert.True(other.Scene.FirstSignUpPanel.ActiveSelf);
    }

    [Fact]
    public async Task Web_login_forgotten_password_and_reset_through_the_mail_and_the_page()
    {
        await using var server = await LiveServer.StartAsync();
        var device = new LiveDevice("device-dan");
        using var game = new LiveGame(server, device);
        ChooseName(game, "Dan");
        var auth = game.Scene.Auth;
        var api = game.Scene.Api;
        var credentials = game.Host.Engine.Device.Credentials;
        SignUp(game, "dan@example.com", Password);

        // A reset mail through the identity form, then a new password set on the server's page.
        game.Scene.SignInPanel.SetActive(true);
        game.Scene.ShowSignInForm(game.Scene.SignInPanel.FindDeep("ResetForm")!);
        game.Type(auth.forgotpasswordemail!, "dan@example.com");
        game.Click(game.Scene.SignInPanel.FindDeep("ResetButton")!);
        game.Settle();
        Assert.True(auth.Mail_sent_txt_sucess!.SceneObject.ActiveSelf);
        Assert.Single(server.Mails());
        Assert.Contains("Your password has been changed", await server.ResetThroughPage("second-secret"));

        // The web form: the old password is refused with the server's message, the new one logs in.
        game.Click(game.Scene.SignInPanel.FindDeep("TabWeb")!);
        game.Type(api.Login_Username!, "dan@example.com");
        game.Type(api.Login_Password!, Password);
        game.Click(game.Scene.SignInPanel.FindDeep("WebLoginButton")!);
        Assert.True(api.loadingpnl!.ActiveSelf);
        game.Settle();
        Assert.False(api.loadingpnl.ActiveSelf);
        Assert.Equal("Invalid email or password.", api.Lblmsglogin!.Text);
        api.Login_Password!.Text = "";
        game.Type(api.Login_Password, "second-secret");
        game.Click(game.Scene.SignInPanel.FindDeep("WebLoginButton")!);
        game.Settle();
        Assert.False(game.Scene.SignInPanel.ActiveSelf);
        Assert.NotEmpty(device.Preferences.GetString(PrefKeys.Userid));
        Assert.Equal("off", device.Preferences.GetString(PrefKeys.Loginscreen));
        var token = credentials.Read("token");
        Assert.False(string.IsNullOrEmpty(token));
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains(token!) || l.Contains("second-secret"));

        // The web form's forgotten password: a second mail.
        game.Scene.SignInPanel.SetActive(true);
        game.Scene.ShowSignInForm(api.ForgetPanel!);
        game.Type(api.Forget_Email!, "dan@example.com");
        game.Click(game.Scene.SignInPanel.FindDeep("ForgetButton")!);
        game.Settle();
        Assert.False(api.ForgetPanel!.ActiveSelf);
        Assert.Equal(2, server.Mails().Length);

        // Web sign-out ends the login at the server and forgets the token.
        api.Logout();
        game.Settle();
        Assert.Null(credentials.Read("token"));
        Assert.True(game.Scene.SignInPanel.ActiveSelf);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var again = new HttpRequestMessage(HttpMethod.Post, "v1/customer/logout/") { Content = new StringContent($"{{\"token\":\"{token}\"}}", System.Text.Encoding.UTF8, "application/json") };
        again.Headers.TryAddWithoutValidation("api_key", LiveServer.ApiKey);
        using var ended = await http.SendAsync(again);
        Assert.Equal(401, (int)ended.StatusCode);
    }

    internal static void ChooseName(LiveGame game, string name)
    {
        game.RunSeconds(2.75f);
        Assert.False(game.Scene.FirstSignUpPanel.ActiveSelf);
        game.RunSeconds(0.1f);
        game.Settle();
        Assert.True(game.Scene.FirstSignUpPanel.ActiveSelf);
        game.RunSeconds(0.3f);
        if (game.Scene.GiftPanel.ActiveSelf)
        {
            game.Scene.GiftPanel.SetActive(false);
        }

        var db = game.Scene.CloudRecord;
        game.Type(db.signup_Username!, name);
        game.Click(db.accept_terms_and_condition!.SceneObject);
        game.Click(game.Scene.FirstSignUpPanel.FindDeep("Confirm")!);
        game.Settle();
        Assert.False(game.Scene.FirstSignUpPanel.ActiveSelf);
        Assert.True(game.Scene.Menu.Home!.ActiveSelf);
    }

    private static void SignUp(LiveGame game, string email, string password)
    {
        var auth = game.Scene.Auth;
        game.Scene.SignInPanel.SetActive(true);
        game.Scene.ShowSignInForm(game.Scene.SignInPanel.FindDeep("SignUpForm")!);
        game.Type(auth.signup_username!, "Dan");
        game.Type(auth.signup_email!, email);
        game.Type(auth.signup_password!, password);
        game.Type(game.Scene.Api.ConformPass!, password);
        game.Click(auth.agree_termsandCondition!.SceneObject);
        game.Click(auth.SignUpButton!);
        game.Settle();
        Assert.False(game.Scene.SignInPanel.ActiveSelf);
    }
}
