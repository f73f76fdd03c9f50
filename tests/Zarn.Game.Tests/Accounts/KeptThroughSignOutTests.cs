/*
 * Follows one player's belongings through two runs of the game on the same device, checking the
 * coin text, the stored preferences and the server's record along the way. The device object and
 * the server outlive both games, so whatever the second run shows must come from one of them. The
 * running coin total is carried from step to step, which makes the order of the steps matter.
 * Private helpers work the gift, name, sign-up and sign-in panels and check that each panel has
 * closed or home is showing.
 */
using Zarn.Game.Menu;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Accounts;

/// What the player owns (bought coins, the name, the avatar, today's gift) through an e-mail sign-up, a sign-out,
/// a sign-in, a web login and a restart, against the real server on loopback.
public sealed class KeptThroughSignOutTests
{
    private const string Email = "eve@example.com";
    private const string Password = "eve-secret";

    [Fact]
    public async Task Coins_name_avatar_and_gift_survive_sign_up_sign_out_sign_in_web_login_and_a_restart()
    {
        await using var server = await LiveServer.StartAsync();
        var device = new LiveDevice("device-eve");
        var prefs = device.Preferences;
        int coins;

        // The block disposes the first game before the second starts, as on a device where the
        // game was closed.
        using (var game = new LiveGame(server, device))
        {
            ChooseName(game, "Eve");
            // Today's gift (the fixed clock says Thursday), a pack of 10,000 and an avatar of the player's own.
            Assert.Equal(200 + 250, ClaimTodaysGift(game));
            game.Scene.Menu.purchase_complete(10_000);
            game.Scene.Menu.loading_panel!.SetActive(false);
            // The fourth avatar button, index 3, is the one stored as "avatar_3" and looked for
            // from here on.
            game.Scene.Menu.setavatar(game.Scene.AvatarButtons.GetChild(3));
            game.Settle();
            // 200 to start with, 250 from the gift and 10,000 from the pack make 10,450.
            coins = 10_450;
            Assert.Equal(coins.ToString(), game.CoinText);

            SignUpWithEmail(game);
            Assert.Equal(coins.ToString(), game.CoinText);
            // The stored coin count is read after another frame, which gives the game its chance
            // to write it.
            game.Host.Step();
            Assert.Equal(coins, prefs.GetInt(PrefKeys.Setcoins));

            game.Scene.Menu.Profile_Panel!.SetActive(true);
            game.Scene.SignOutPanel.SetActive(true);
            game.Click(game.Scene.SignOutButton);
            Assert.True(game.Scene.SignInPanel.ActiveSelf);
            // Sign-out must remove the three account keys together, while the name and avatar
            // checked next belong to the device and stay.
            Assert.False(prefs.HasKey(PrefKeys.UserId) || prefs.HasKey(PrefKeys.Login) || prefs.HasKey(PrefKeys.Email));
            Assert.Equal(("Eve", "avatar_3"), (prefs.GetString(PrefKeys.Username), prefs.GetString(PrefKeys.p_profile_name)));
            Assert.Equal("", game.Scene.Auth.profile_Email!.Text);

            // The next coin change rewrites the record with the name, not without one.
            game.Scene.Menu.cut_entry_fees();
            // The entry fee is 100, so 10,450 becomes 10,350, the total expected until the end.
            coins -= 100;
            game.Settle();
            // Compared as exact text, so the order and spelling of the fields count as well as
            // their values.
            Assert.Equal($"{{\"mobileID\":\"device-eve\",\"UserName\":\"Eve\",\"TOTAL_Coins\":{coins}}}", await server.RecordOf(device));

            SignInWithEmail(game);
            Assert.Equal(coins.ToString(), game.CoinText);
            game.Scene.Menu.Profile_Panel.SetActive(false);
            // The gift was already taken today, so clicking the tile again must leave the balance
            // at 10,350. The second run repeats this check to show that the claim outlasts a
            // restart.
            Assert.Equal(coins, ClaimTodaysGift(game));
        }

        using (var game = new LiveGame(server, device))
        {
            game.RunSeconds(2.85f);
            // Settle hands over the server's answers without moving game time, so the start
            // sequence gets them at 2.85 seconds and then runs on for 1.6 more until home shows.
            game.Settle();
            game.RunSeconds(1.6f);
            Assert.True(game.Scene.Menu.Home!.ActiveSelf);
            Assert.Equal(coins.ToString(), game.CoinText);
            Assert.Equal("Eve", prefs.GetString(PrefKeys.Username));
            Assert.Equal("avatar_3", game.Scene.ProfileAvatar.Picture!.Name);
            Assert.Equal(Email, game.Scene.Auth.profile_Email!.Text);
            Assert.Equal(coins, ClaimTodaysGift(game));

            // The account keeps no avatar of its own, so the web login's reply names none and the choice stays.
            var api = game.Scene.Api;
            // The player is still signed in by e-mail here; the web login is a separate one made
            // through Api, with a token of its own.
            game.Scene.SignInPanel.SetActive(true);
            game.Click(game.Scene.SignInPanel.FindDeep("TabWeb")!);
            game.Type(api.Login_Username!, Email);
            game.Type(api.Login_Password!, Password);
            game.Click(game.Scene.SignInPanel.FindDeep("WebLoginButton")!);
            game.Settle();
            Assert.False(game.Scene.SignInPanel.ActiveSelf);
            Assert.Equal("avatar_3", prefs.GetString(PrefKeys.p_profile_name));
            Assert.Equal("avatar_3", game.Scene.ProfileAvatar.Picture!.Name);
            Assert.Equal("avatar_3", game.Scene.MenuAvatar.Picture!.Name);

            // Signing out from the profile ends that web login at the server as well, and empties its form.
            var token = device.Credentials.Read("token");
            Assert.False(string.IsNullOrEmpty(token));
            game.Scene.Menu.Profile_Panel!.SetActive(true);
            game.Scene.SignOutPanel.SetActive(true);
            game.Click(game.Scene.SignOutButton);
            game.Settle();
            Assert.Null(device.Credentials.Read("token"));
            Assert.Equal(("", ""), (api.Login_Username!.Text, api.Login_Password!.Text));
            Assert.True(game.Scene.SignInPanel.FindDeep("SignInForm")!.ActiveSelf);
            // A plain client sends the old token straight to the server, past the game. The 401
            // shows that the server itself has ended the login, which the emptied store alone
            // would not prove.
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var again = new HttpRequestMessage(HttpMethod.Post, "v1/customer/logout/")
            {
                Content = new StringContent($"{{\"token\":\"{token}\"}}", System.Text.Encoding.UTF8, "application/json"),
            };
            again.Headers.TryAddWithoutValidation("api_key", LiveServer.ApiKey);
            using var ended = await http.SendAsync(again);
            Assert.Equal(401, (int)ended.StatusCode);
        }
    }

    /// Opens the gift panel from home (unless the day's first start opened it) and clicks today's tile; returns the balance afterwards.
    private static int ClaimTodaysGift(LiveGame game)
    {
        // A frame is run first, so that a panel that opens by itself has done so before the test
        // decides whether to click the gift button.
        game.Host.Step();
        if (!game.Scene.GiftPanel.ActiveInHierarchy)
        {
            game.Click(game.Scene.Menu.Home!.FindDeep("GiftButton")!);
            game.Host.Step();
        }

        Assert.True(game.Scene.GiftPanel.ActiveInHierarchy);
        // Thursday is 4 in DayOfWeek, so today's tile is index 3, counted from Monday as 0. It
        // must match the host's fixed clock.
        game.Click(game.Scene.GiftTiles[(int)DayOfWeek.Thursday - 1]);
        game.Click(game.Scene.GiftPanel.FindDeep("Close")!);
        game.Settle();
        return int.Parse(game.CoinText);
    }

    /// <summary>
    /// Works for a device that has no name yet; on any later start the name panel would not open
    /// and the check below would fail.
    /// </summary>
    private static void ChooseName(LiveGame game, string name)
    {
        game.RunSeconds(2.85f);
        game.Settle();
        Assert.True(game.Scene.FirstSignUpPanel.ActiveSelf);
        game.RunSeconds(0.3f);
        var db = game.Scene.CloudRecord;
        game.Type(db.signup_Username!, name);
        game.Click(db.accept_terms_and_condition!.SceneObject);
        game.Click(game.Scene.FirstSignUpPanel.FindDeep("Confirm")!);
        game.Settle();
        Assert.True(game.Scene.Menu.Home!.ActiveSelf);
    }

    private static void SignUpWithEmail(LiveGame game)
    {
        var auth = game.Scene.Auth;
        game.Scene.SignInPanel.SetActive(true);
        game.Click(game.Scene.SignInPanel.FindDeep("TabSignUp")!);
        game.Type(auth.signup_username!, "Eve");
        game.Type(auth.signup_email!, Email);
        game.Type(auth.signup_password!, Password);
        // The repeated password field belongs to Api while the rest of the form belongs to Auth,
        // so both must be filled before the button is clicked.
        game.Type(game.Scene.Api.ConformPass!, Password);
        game.Click(auth.agree_termsandCondition!.SceneObject);
        game.Click(auth.SignUpButton!);
        game.Settle();
        Assert.False(game.Scene.SignInPanel.ActiveSelf);
        Assert.Equal(Email, auth.profile_Email!.Text);
    }

    /// <summary>
    /// Expects the sign-in panel to be open already, as sign-out leaves it, and picks the tab
    /// itself.
    /// </summary>
    private static void SignInWithEmail(LiveGame game)
    {
        var auth = game.Scene.Auth;
        game.Click(game.Scene.SignInPanel.FindDeep("TabSignIn")!);
        game.Type(auth.login_email!, Email);
        game.Type(auth.login_password!, Password);
        game.Click(auth.SignINButton!);
        game.Settle();
        Assert.False(game.Scene.SignInPanel.ActiveSelf);
        Assert.True(game.Scene.Menu.Home!.ActiveSelf);
    }
}
