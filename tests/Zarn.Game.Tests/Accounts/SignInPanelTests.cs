using Zarn.Platform.Input;
using Zarn.Platform.Scene;
using Zarn.Platform.Services;

namespace Zarn.Game.Tests.Accounts;

/// The sign-in panel as a player uses it: tabs, typing, Enter, masked passwords and dismissable messages.
public sealed class SignInPanelTests
{
    private static AccountsFixture OpenPanel()
    {
        var f = new AccountsFixture(seed: p => p.SetString("UserCreated", "True"));
        f.RunSeconds(3.2f);
        f.Host.Engine.Find("Content/StartupWait")?.SetActive(false);
        f.Scene.SignInPanel.SetActive(true);
        return f;
    }

    private static SceneObject Part(AccountsFixture f, string name) => f.Scene.SignInPanel.FindDeep(name)!;

    /// Opens the sign-up form and fills it soundly, terms left as they are.
    private static Zarn.Game.Accounts.AuthManager FillSignUp(AccountsFixture f)
    {
        f.Host.Click(Part(f, "TabSignUp"));
        var auth = f.Scene.Auth;
        auth.signup_username!.Text = "Ann";
        auth.signup_email!.Text = "ann@example.com";
        auth.signup_password!.Text = "secret1";
        f.Scene.Api.ConformPass!.Text = "secret1";
        return auth;
    }

    [Fact]
    public void Each_tab_shows_its_form_and_a_reset_form_lies_over_the_form_it_belongs_to()
    {
        var f = OpenPanel();
        string[] Shown() => new[] { "SignInForm", "SignUpForm", "WebLoginForm", "ResetForm", "ForgetPanel" }.Where(n => Part(f, n).ActiveSelf).ToArray();
        Assert.Equal(["SignInForm"], Shown());
        f.Host.Click(Part(f, "TabSignUp"));
        Assert.Equal(["SignUpForm"], Shown());
        f.Host.Click(Part(f, "TabWeb"));
        f.Host.Click(Part(f, "WebForgot"));
        Assert.Equal(["WebLoginForm", "ForgetPanel"], Shown());

        f.TypeInto(f.Scene.Api.Forget_Email!, "ann@example.com");
        f.Host.Click(Part(f, "ForgetButton"));
        f.Services.Posts[0].Request.Complete(ServiceOutcome<HttpReply>.Completed(new HttpReply(200, "{\"code\":\"1\"}")));
        f.Step();
        Assert.Equal(["WebLoginForm"], Shown());
    }

    [Fact]
    public void A_forgotten_password_request_the_service_took_says_so_on_the_login_form_and_a_refused_one_does_not()
    {
        var f = OpenPanel();
        var sent = Part(f, "WebForgetSent");
        f.Host.Click(Part(f, "TabWeb"));
        f.Host.Click(Part(f, "WebForgot"));
        f.TypeInto(f.Scene.Api.Forget_Email!, "nobody");
        f.Host.Click(Part(f, "ForgetButton"));
        f.Services.Posts[0].Request.Complete(ServiceOutcome<HttpReply>.Completed(new HttpReply(200, "{\"code\":\"0\"}")));
        f.Step();
        Assert.False(sent.ActiveInHierarchy);
        Assert.Equal("Enter Valid Email !", f.Scene.Api.ForgetLblmsg!.Text);

        f.TypeInto(f.Scene.Api.Forget_Email!, "ann@example.com");
        f.Host.Click(Part(f, "ForgetButton"));
        f.Services.Posts[1].Request.Complete(ServiceOutcome<HttpReply>.Completed(new HttpReply(200, "{\"code\":\"1\"}")));
        f.Step();
        Assert.True(sent.ActiveInHierarchy);
        Assert.True(sent.FindDeep("Text")!.ActiveInHierarchy);
        Assert.Equal("The mail is on its way. Please check your inbox.", sent.FindDeep("Text")!.GetComponent<Zarn.Platform.Widgets.Label>()!.Text);

        // The next login attempt starts without the old news.
        f.Host.Click(Part(f, "WebLoginButton"));
        Assert.False(sent.ActiveSelf);
    }

    [Fact]
    public void Typing_and_Enter_sign_in_with_a_masked_password()
    {
        var f = OpenPanel();
        var auth = f.Scene.Auth;
        f.TypeInto(auth.login_email!, "ann@example.com");
        f.TypeInto(auth.login_password!, "pa55word");
        Assert.Equal("********", auth.login_password!.DisplayText);
        Assert.True(f.Scene.Api.Login_Password!.IsPassword && f.Scene.Api.ConformPass!.IsPassword && auth.signup_password!.IsPassword);
        Assert.DoesNotContain(f.Services.IdentityCalls, c => c.Kind == "signin");
        f.Host.Key(Key.Enter);

        var call = Assert.Single(f.Services.IdentityCalls, c => c.Kind == "signin");
        Assert.Equal(("ann@example.com", "pa55word"), (call.First, call.Second));
    }

    [Fact]
    public void A_message_is_dismissed_by_a_click_and_the_next_attempt_clears_the_last_one()
    {
        var f = OpenPanel();
        var auth = f.Scene.Auth;
        f.Host.Click(auth.SignINButton!.SceneObject);
        ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), "faulted", null!);
        Assert.True(auth.Empty_field_message_login!.ActiveSelf);

        f.Host.Click(auth.Display_panel_login_message!);
        Assert.False(auth.Display_panel_login_message!.ActiveSelf);
        Assert.False(auth.Empty_field_message_login.ActiveSelf);

        f.TypeInto(auth.login_email!, "ann@example.com");
        f.Host.Click(auth.SignINButton.SceneObject);
        ScriptedServices.End(f.Services.Last<IdentityUser>("signin"), "faulted", null!);
        Assert.Equal(["EmptyPassword"], new[] { auth.Empty_field_message_login, auth.Empty_emailfield_login, auth.Empty_password_field_login, auth.Incorrect_email_pass_panel }
            .Where(o => o!.ActiveSelf).Select(o => o!.Name));
    }

    [Fact]
    public void The_sign_up_button_asks_for_the_terms_before_anything_is_sent()
    {
        var f = OpenPanel();
        var auth = FillSignUp(f);
        f.Host.Click(auth.SignUpButton!.SceneObject);

        Assert.True(auth.Accept_terms_and_condition!.ActiveSelf);
        Assert.DoesNotContain(f.Services.IdentityCalls, c => c.Kind == "create");

        f.Host.Click(auth.agree_termsandCondition!.SceneObject);
        f.Host.Click(auth.SignUpButton.SceneObject);
        Assert.False(auth.Accept_terms_and_condition.ActiveSelf);
        Assert.Single(f.Services.IdentityCalls, c => c.Kind == "create");
    }

    [Fact]
    public void A_refused_sign_up_leaves_no_words_of_its_own_under_the_next_attempt()
    {
        var f = OpenPanel();
        var auth = FillSignUp(f);
        f.Host.Click(auth.agree_termsandCondition!.SceneObject);
        f.Host.Click(auth.SignUpButton!.SceneObject);
        ScriptedServices.End(f.Services.Last<IdentityUser>("create"), "faulted", null!);
        Assert.Equal("Scripted failure.", auth.logtext!.Text);

        f.Scene.Api.ConformPass!.Text = "secret2";
        f.Host.Click(auth.SignUpButton.SceneObject);
        Assert.Equal("Password is not Match !", f.Scene.Api.Msg_Sign_up!.Text);
        Assert.Equal("", auth.logtext.Text);
    }

    [Fact]
    public void The_web_form_messages_read_and_dismiss_in_their_box()
    {
        var f = OpenPanel();
        var api = f.Scene.Api;
        f.Host.Click(Part(f, "TabWeb"));
        f.Host.Click(Part(f, "WebLoginButton"));
        Assert.Equal("Please Enter Username & Password !", api.Lblmsglogin!.Text);
        Assert.True(api.parent_msg_login!.ActiveSelf && api.Lblmsglogin.SceneObject.ActiveInHierarchy);
        f.Host.Click(api.parent_msg_login);
        Assert.False(api.parent_msg_login.ActiveSelf);

        f.Host.Click(Part(f, "TabSignUp"));
        f.Host.Click(f.Scene.Auth.agree_termsandCondition!.SceneObject);
        f.Host.Click(f.Scene.Auth.SignUpButton!.SceneObject);
        Assert.Equal("Please Enter All Field !", api.Msg_Sign_up!.Text);
        Assert.True(api.Msg_Sign_up.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_half_filled_sign_up_form_hears_about_its_fields_before_the_terms()
    {
        var f = OpenPanel();
        f.Host.Click(Part(f, "TabSignUp"));
        var auth = f.Scene.Auth;
        f.Host.Click(auth.SignUpButton!.SceneObject);

        Assert.Equal("Please Enter All Field !", f.Scene.Api.Msg_Sign_up!.Text);
        Assert.True(f.Scene.Api.Sign_Up_Parents!.ActiveSelf);
        Assert.False(auth.Display_signuppanel!.ActiveSelf);
        Assert.DoesNotContain(f.Services.IdentityCalls, c => c.Kind == "create");
    }

    [Fact]
    public void The_forgotten_password_message_shows_in_a_box_that_a_click_puts_away()
    {
        var f = OpenPanel();
        var api = f.Scene.Api;
        f.Host.Click(Part(f, "TabWeb"));
        f.Host.Click(Part(f, "WebForgot"));
        f.Host.Click(Part(f, "ForgetButton"));
        f.Step();
        var box = Part(f, "ForgetMessageBox");
        Assert.Equal("Please Enter Field !", api.ForgetLblmsg!.Text);
        Assert.True(box.ActiveSelf && api.ForgetLblmsg.SceneObject.ActiveInHierarchy);

        f.Host.Click(box);
        f.Step();
        Assert.False(box.ActiveSelf);
        Assert.False(api.ForgetLblmsg.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Nothing_of_the_account_screens_lies_under_the_banner_strip()
    {
        var f = OpenPanel();
        var strip = f.Scene.AdvertBoard.BannerStrip!;
        var (top, bottom) = (strip.Position.Y - strip.Height / 2, strip.Position.Y + strip.Height / 2);
        f.Scene.InternetNotice.SetActive(true);
        f.Scene.FirstSignUpPanel.SetActive(true);
        foreach (var o in new[] { f.Scene.InternetNotice, f.Scene.SignInPanel.Find("Card")!, f.Scene.FirstSignUpPanel.Find("Card")!, f.Scene.StartupRetryLine })
        {
            var (y0, y1) = (o.Position.Y - o.Height / 2, o.Position.Y + o.Height / 2);
            Assert.True(y1 <= top || y0 >= bottom, $"{o.Name} spans y {y0}..{y1}, the banner {top}..{bottom}");
        }
    }
}

public sealed class TermsTests
{
    [Fact]
    public void A_click_on_the_terms_words_flips_the_switch_and_the_terms_can_be_read_and_closed()
    {
        var f = new AccountsFixture();
        var scene = f.Scene;
        f.RunSeconds(2.9f);
        Assert.Single(f.Services.Reads).Request.Complete(ServiceOutcome<DataSnapshot>.Completed(ScriptedServices.Snapshot("User", "{}")));
        f.RunSeconds(0.2f);
        Assert.True(scene.FirstSignUpPanel.ActiveInHierarchy, "no sign-up panel");
        var toggle = scene.FirstSignUpPanel.FindDeep("AcceptTerms")!.RequireComponent<Zarn.Platform.Widgets.Toggle>();
        f.Host.Click(scene.FirstSignUpPanel.FindDeep("AcceptTermsCaption")!);
        Assert.True(toggle.IsOn);
        f.Host.Click(scene.FirstSignUpPanel.FindDeep("AcceptTermsCaption")!);
        Assert.False(toggle.IsOn);
        f.Host.Click(scene.FirstSignUpPanel.FindDeep("ReadTerms")!);
        Assert.True(scene.TermsPage.ActiveInHierarchy);
        Assert.Contains("Coins have no value outside the game", scene.TermsPage.FindDeep("Text")!.RequireComponent<Zarn.Platform.Widgets.Label>().Text);
        f.Host.Key(Key.Escape);
        Assert.False(scene.TermsPage.ActiveInHierarchy);
        Assert.True(scene.FirstSignUpPanel.ActiveInHierarchy);
        Assert.False(toggle.IsOn);
    }
}
