using Zarn.Game.Menu;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;

namespace Zarn.Game.Tests.Accounts;

/// A player who already has an account, on a device the game has never seen: the first screen's way into the
/// sign-in panel, by either account path, ends at home with the device's record made under the account's name.
public sealed class ReturningPlayerTests
{
    private static SceneObject Part(AccountsFixture f, string name) => f.Scene.SignInPanel.FindDeep(name)!;

    private static AccountsFixture OpenSignInFromFirstScreen()
    {
        var f = AccountsFixture.OnNewDevice();
        f.Host.Click(f.Scene.FirstSignUpPanel.FindDeep("HaveAccount")!);
        Assert.False(f.Scene.FirstSignUpPanel.ActiveSelf);
        Assert.True(f.Scene.SignInPanel.ActiveInHierarchy);
        Assert.True(Part(f, "SignInForm").ActiveSelf);
        return f;
    }

    [Theory]
    [InlineData("e-mail", "Ann", "Ann")]
    [InlineData("e-mail", "", "ann")]
    [InlineData("web", "Bo", "Bo")]
    [InlineData("sign-up", "", "Cleo")]
    public void Signing_in_from_the_first_screen_goes_home_with_the_accounts_name(string path, string accountName, string shownName)
    {
        var f = OpenSignInFromFirstScreen();
        if (path == "web")
        {
            f.Host.Click(Part(f, "TabWeb"));
            f.TypeInto(f.Scene.Api.Login_Username!, "ann@example.com");
            f.TypeInto(f.Scene.Api.Login_Password!, "secret1");
            f.Host.Click(Part(f, "WebLoginButton"));
            f.Services.Posts.Single().Request.Complete(ServiceOutcome<HttpReply>.Completed(new HttpReply(200,
                "{\"code\":1,\"data\":{\"id\":\"7\",\"username\":\"" + accountName + "\",\"token\":\"t-7\",\"profile_image\":\"\"}}")));
        }
        else if (path == "sign-up")
        {
            // A player without an account can also make one here: the record takes the name on the form.
            var auth = f.Scene.Auth;
            f.Host.Click(Part(f, "TabSignUp"));
            f.TypeInto(auth.signup_username!, "Cleo");
            f.TypeInto(auth.signup_email!, "cleo@example.com");
            f.TypeInto(auth.signup_password!, "secret1");
            f.TypeInto(f.Scene.Api.ConformPass!, "secret1");
            f.Host.Click(auth.agree_termsandCondition!.SceneObject);
            f.Host.Click(auth.SignUpButton!.SceneObject);
            ScriptedServices.End(f.Services.Last<IdentityUser>("create"), "completed", new IdentityUser("u-2", "cleo@example.com", accountName));
        }
        else
        {
            f.TypeInto(f.Scene.Auth.login_email!, "ann@example.com");
            f.TypeInto(f.Scene.Auth.login_password!, "secret1");
            f.Host.Click(f.Scene.Auth.SignINButton!.SceneObject);
            ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), "completed", new IdentityUser("u-1", "ann@example.com", accountName));
        }

        f.Step(2);
        Assert.True(f.Scene.Menu.Home!.ActiveSelf);
        if (f.Scene.GiftPanel.ActiveInHierarchy)
        {
            // The new device's first day: its gift lies over home.
            f.Host.Click(f.Scene.GiftPanel.FindDeep("Close")!);
        }

        Assert.True(f.Scene.Menu.Home.ActiveInHierarchy);
        Assert.False(f.Scene.SignInPanel.ActiveSelf);
        Assert.False(f.Scene.FirstSignUpPanel.ActiveSelf);
        Assert.False(f.Scene.CloudRecord.AwaitingName);
        Assert.Equal(shownName, f.Preferences.GetString(PrefKeys.Username));
        Assert.Equal(shownName, AccountsFixture.Shown(f.Scene.Menu.profile_username!));
        // The next start finds the device known and goes home instead of asking for a name again.
        Assert.Equal("True", f.Preferences.GetString(PrefKeys.UserCreated));
        var write = Assert.Single(f.Services.Writes);
        Assert.Equal("User/device-1", write.Path);
        Assert.Equal("{\"mobileID\":\"device-1\",\"UserName\":\"" + shownName + "\",\"TOTAL_Coins\":200}", write.Json);
        Assert.Equal("200", f.CoinLabel.Text);
        // Back on the game, not new to it: no scripted first match.
        Assert.NotEqual(1, f.Preferences.GetInt(PrefKeys.FirsttimeUser));

        // The start-up routing that follows does not send the player back to the form just left.
        f.RunSeconds(6f);
        Assert.False(f.Scene.SignInPanel.ActiveSelf);
        Assert.True(f.Scene.Menu.Home.ActiveInHierarchy);
    }

    [Fact]
    public void The_name_that_came_with_the_account_can_be_changed_on_the_profile()
    {
        var f = OpenSignInFromFirstScreen();
        f.TypeInto(f.Scene.Auth.login_email!, "ann@example.com");
        f.TypeInto(f.Scene.Auth.login_password!, "secret1");
        f.Host.Click(f.Scene.Auth.SignINButton!.SceneObject);
        ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), "completed", new IdentityUser("u-1", "ann@example.com", ""));
        f.Step();
        Assert.Equal("ann", f.Preferences.GetString(PrefKeys.Username));
        f.Host.Click(f.Scene.GiftPanel.FindDeep("Close")!);

        var edit = f.Scene.ProfileEditPanel;
        f.Scene.ProfilePanel.SetActive(true);
        edit.SetActive(true);
        var field = edit.FindDeep("NewName")!.GetComponent<Zarn.Platform.Widgets.InputField>()!;
        var note = edit.FindDeep("RenameNote")!.GetComponent<Zarn.Platform.Widgets.Label>()!;
        f.TypeInto(field, "An");
        f.Host.Click(edit.FindDeep("Rename")!);
        Assert.Equal("The user name must have at least 3 characters.", note.Text);
        Assert.Equal("ann", f.Preferences.GetString(PrefKeys.Username));
        Assert.Single(f.Services.Writes);

        f.TypeInto(field, "nie");
        f.Host.Click(edit.FindDeep("Rename")!);
        f.Step();
        Assert.Equal("Annie", f.Preferences.GetString(PrefKeys.Username));
        Assert.Equal("Annie", AccountsFixture.Shown(f.Scene.Menu.profile_username!));
        Assert.Equal("Annie", f.Scene.Menu.Edit_pnl_username!.Text);
        Assert.Equal("{\"mobileID\":\"device-1\",\"UserName\":\"Annie\",\"TOTAL_Coins\":200}", f.Services.Writes.Last().Json);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Closing_the_sign_in_panel_or_failing_to_sign_in_leaves_the_first_screen_as_the_way_on()
    {
        var f = OpenSignInFromFirstScreen();
        f.TypeInto(f.Scene.Auth.login_email!, "ann@example.com");
        f.TypeInto(f.Scene.Auth.login_password!, "wrong");
        f.Host.Click(f.Scene.Auth.SignINButton!.SceneObject);
        ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), "faulted", null!);
        f.Step();
        Assert.True(f.Scene.Auth.Incorrect_email_pass_panel!.ActiveInHierarchy);

        f.Host.Click(Part(f, "Close"));
        Assert.False(f.Scene.SignInPanel.ActiveSelf);
        Assert.True(f.Scene.FirstSignUpPanel.ActiveSelf);
        Assert.False(f.Scene.Menu.Home!.ActiveSelf);
        Assert.True(f.Scene.CloudRecord.AwaitingName);
        Assert.Empty(f.Services.Writes);

        // The name form still works from there.
        f.TypeInto(f.Scene.CloudRecord.signup_Username!, "Cleo");
        f.Host.Click(f.Scene.CloudRecord.accept_terms_and_condition!.SceneObject);
        f.Host.Click(f.Scene.FirstSignUpPanel.FindDeep("Confirm")!);
        Assert.True(f.Scene.Menu.Home.ActiveSelf);
        Assert.Contains("\"UserName\":\"Cleo\"", Assert.Single(f.Services.Writes).Json);
    }

    [Fact]
    public void Signing_in_on_a_device_that_has_its_record_writes_no_new_one()
    {
        // A known device (after a sign-out, say): the sign-in keeps the record the device has.
        var f = new AccountsFixture(seed: p =>
        {
            p.SetString(PrefKeys.UserCreated, "True");
            p.SetInt(PrefKeys.Setcoins, 4321);
        });
        f.RunSeconds(3.2f);
        f.Scene.SignInPanel.SetActive(true);
        f.TypeInto(f.Scene.Auth.login_email!, "ann@example.com");
        f.TypeInto(f.Scene.Auth.login_password!, "secret1");
        f.Host.Click(f.Scene.Auth.SignINButton!.SceneObject);
        ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), "completed", new IdentityUser("u-1", "ann@example.com", "Ann"));
        f.Step(2);
        Assert.Empty(f.Services.Writes);
        Assert.Equal("4321", f.CoinLabel.Text);
        f.Host.Click(Part(f, "Close"));
        Assert.True(f.Scene.Menu.Home!.ActiveSelf);
    }
}
