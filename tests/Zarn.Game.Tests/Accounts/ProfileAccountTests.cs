using Zarn.Game.Menu;
using Zarn.Platform.Services;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Tests.Accounts;

/// The profile says who is signed in on the device and by which path, after either login and after either
/// sign-out.
public sealed class ProfileAccountTests
{
    private static AccountsFixture AtHome()
    {
        var f = new AccountsFixture(seed: p => p.SetString(PrefKeys.UserCreated, "True"));
        f.RunSeconds(3.2f);
        return f;
    }

    private static string ProfileLine(AccountsFixture f)
    {
        f.Scene.ProfilePanel.SetActive(true);
        f.Step();
        var line = f.Scene.ProfilePanel.FindDeep("AccountLine")!;
        Assert.True(line.ActiveInHierarchy);
        return line.GetComponent<Label>()!.Text;
    }

    private static void WebLogin(AccountsFixture f, string username)
    {
        var api = f.Scene.Api;
        api.Login_Username!.Text = "bo@example.com";
        api.Login_Password!.Text = "secret1";
        api.Login();
        f.Services.Posts.Last().Request.Complete(ServiceOutcome<HttpReply>.Completed(new HttpReply(200,
            "{\"code\":\"1\",\"data\":{\"id\":\"7\",\"username\":\"" + username + "\",\"token\":\"t-7\"}}")));
        f.Step();
    }

    private static void EmailSignIn(AccountsFixture f)
    {
        f.Scene.Auth.login_email!.Text = "ann@example.com";
        f.Scene.Auth.login_password!.Text = "secret1";
        f.Scene.Auth.OnclickSignIn();
        ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), "completed", new IdentityUser("u-1", "ann@example.com", "Ann"));
        f.Step();
    }

    [Theory]
    [InlineData("none", "Not signed in")]
    [InlineData("web", "Signed in on the web\nBo (bo@example.com)")]
    [InlineData("web-unnamed", "Signed in on the web\nbo@example.com")]
    [InlineData("e-mail", "Signed in by e-mail\nann@example.com")]
    [InlineData("both", "Signed in by e-mail and on the web\nann@example.com · Bo (bo@example.com)")]
    public void The_profile_names_the_account_and_its_path(string how, string expected)
    {
        var f = AtHome();
        if (how.StartsWith("web", StringComparison.Ordinal) || how == "both")
        {
            WebLogin(f, how == "web-unnamed" ? "" : "Bo");
        }

        if (how is "e-mail" or "both")
        {
            EmailSignIn(f);
        }

        Assert.StartsWith(expected, ProfileLine(f));
        // The web sign-out is offered only while there is a web login to end.
        Assert.Equal(how.StartsWith("web", StringComparison.Ordinal) || how == "both", f.Scene.ProfilePanel.FindDeep("WebSignOut")!.ActiveSelf);
    }

    [Fact]
    public void Either_sign_out_takes_its_path_off_the_profile()
    {
        var f = AtHome();
        WebLogin(f, "Bo");
        EmailSignIn(f);

        f.Scene.Api.Logout();
        f.Services.Posts.Last().Request.Complete(ServiceOutcome<HttpReply>.Completed(new HttpReply(200, "{\"code\":\"1\"}")));
        f.Step();
        Assert.False(f.Preferences.HasKey(PrefKeys.Userid));
        Assert.Equal("Signed in by e-mail\nann@example.com", ProfileLine(f));

        WebLogin(f, "Bo");
        f.Scene.Auth.signout();
        f.Step();
        Assert.StartsWith("Not signed in", ProfileLine(f));
    }
}
