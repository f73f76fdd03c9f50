using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// The sign-in panel: e-mail sign-in, the shared sign-up form, the reset form, and the web-API login and
// forgotten-password forms, one at a time, chosen by the tabs on top.
public sealed partial class ZarnScene
{
    private readonly List<SceneObject> _signInForms = new();
    private readonly List<(Button Tab, SceneObject Form)> _signInTabs = new();

    // Reset forms lie over the form they belong to, so hiding one shows that form again.
    private readonly Dictionary<SceneObject, SceneObject> _overForm = new();

    /// The sign-in panel (the identity client's login panel and the web API's sign-in panel).
    public SceneObject SignInPanel { get; private set; } = null!;

    /// Shows one form of the sign-in panel and marks its tab.
    public void ShowSignInForm(SceneObject form)
    {
        var under = _overForm.GetValueOrDefault(form, form);
        foreach (var f in _signInForms)
        {
            f.SetActive(f == form || f == under);
        }

        foreach (var (tab, tabForm) in _signInTabs)
        {
            tab.GetComponent<Image>()!.Color = tabForm == under ? Ui.Primary : Ui.Secondary;
        }
    }

    private void BuildSignInPanel()
    {
        var panel = Ui.Panel(Content, "SignInPanel", Color.White, Art.Gradient("#163a55", "#0b1c2b"));
        SignInPanel = panel;
        Auth.Login_panel = panel;
        Api.Signinpnl = panel;
        // Below the banner strip at the top of the screen: tabs on the left, the chosen form on the right.
        var card = Card(panel, "Card", Ui.V(1100, 520));
        card.AnchoredPosition = Ui.V(0, 90);
        var title = Ui.Text(card, "Title", "Your account", Ui.V(-375, -200), Ui.V(300, 50), 34f, Ui.Accent);
        title.Bold = true;
        var signIn = BuildEmailSignInForm(card);
        var signUp = BuildSignUpForm(card);
        var web = BuildWebLoginForm(card);
        BuildResetForm(card, signIn);
        BuildForgetForm(card, web);
        Tab(card, "TabSignIn", "Sign in", -105, signIn);
        Tab(card, "TabSignUp", "Sign up", -25, signUp);
        Tab(card, "TabWeb", "Web login", 55, web);
        Ui.Button(card, "Close", "Close", Ui.V(-375, 175), Ui.V(200, 54), () =>
        {
            panel.SetActive(false);
            Menu.Home?.SetActive(true);
        }, Color.FromBytes(90, 100, 120), 24f);
        ShowSignInForm(signIn);
        panel.SetActive(false);
    }

    private void Tab(SceneObject card, string name, string caption, float y, SceneObject form)
    {
        var tab = Ui.Button(card, name, caption, Ui.V(-375, y), Ui.V(260, 62), () => ShowSignInForm(form), Ui.Secondary, 26f);
        _signInTabs.Add((tab, form));
    }

    private SceneObject Form(SceneObject card, string name)
    {
        var form = Ui.Node(card, name, Ui.V(170, 0), Ui.V(700, 500));
        form.AddComponent(new Image { Color = Color.FromBytes(20, 34, 52), Picture = Art.Round(20) });
        _signInForms.Add(form);
        return form;
    }

    private SceneObject BuildEmailSignInForm(SceneObject card)
    {
        var form = Form(card, "SignInForm");
        var box = MessageBox(form, "LoginMessage", Ui.V(0, 175), Ui.V(620, 70));
        void Submit()
        {
            Dismiss(box);
            Auth.OnclickSignIn();
        }

        Auth.login_email = LabelledField(form, "LoginEmail", "E-mail", -150, onEnter: Submit, limit: 254);
        Auth.login_password = LabelledField(form, "LoginPassword", "Password", -60, password: true, onEnter: Submit, limit: 128);
        Auth.SignINButton = Ui.Button(form, "SignInButton", "Sign in", Ui.V(0, 25), Ui.V(300, 60), Submit);
        Link(form, "ForgotPassword", "Forgot your password?", Ui.V(-150, 95), Ui.V(300, 40), () => ShowSignInForm(Require(card, "ResetForm")));
        Link(form, "ClearLogin", "Clear", Ui.V(200, 95), Ui.V(140, 40), Auth.clear_login_panel);
        Auth.Display_panel_login_message = box;
        Auth.Empty_field_message_login = Message(box, "EmptyFields", "Please enter your e-mail and password.").SceneObject;
        Auth.Empty_emailfield_login = Message(box, "EmptyEmail", "Please enter your e-mail.").SceneObject;
        Auth.Empty_password_field_login = Message(box, "EmptyPassword", "Please enter your password.").SceneObject;
        Auth.Incorrect_email_pass_panel = Message(box, "IncorrectLogin", "Incorrect e-mail or password.").SceneObject;
        return form;
    }

    private SceneObject BuildSignUpForm(SceneObject card)
    {
        var form = Form(card, "SignUpForm");
        Api.Singuppnl = form;
        var authBox = MessageBox(form, "SignUpMessage", Ui.V(0, 192), Ui.V(620, 56));
        var apiBox = MessageBox(form, "SignUpFormMessage", Ui.V(0, 192), Ui.V(620, 56));
        void Submit()
        {
            Dismiss(authBox);
            Dismiss(apiBox);
            if (Auth.agree_termsandCondition is { IsOn: false } && WouldSignUp())
            {
                // The identity service would create the account before anyone looks at the terms; ask first.
                // Only once the form has passed its own checks, so a half-filled form still hears about its fields.
                authBox.SetActive(true);
                Auth.Accept_terms_and_condition?.SetActive(true);
                return;
            }

            Api.Signup();
        }

        bool WouldSignUp() =>
            Api.Email_Mob!.Text.Length > 0 && Api.Username!.Text.Length > 0 && Api.Password!.Text.Length > 0
            && Api.ConformPass!.Text.Length > 0 && Accounts.ApihandleEvil.validateEmail(Api.Email_Mob.Text)
            && string.Equals(Api.Password.Text, Api.ConformPass.Text, StringComparison.Ordinal);

        var name = LabelledField(form, "SignUpUsername", "User name", -210, onEnter: Submit, limit: 64);
        var email = LabelledField(form, "SignUpEmail", "E-mail", -138, onEnter: Submit, limit: 254);
        var password = LabelledField(form, "SignUpPassword", "Password (at least 6 characters)", -66, password: true, onEnter: Submit, limit: 128);
        var confirm = LabelledField(form, "SignUpConfirm", "Repeat the password", 6, password: true, onEnter: Submit, limit: 128);
        Auth.signup_username = name;
        Auth.signup_email = email;
        Auth.signup_password = password;
        Api.Username = name;
        Api.Email_Mob = email;
        Api.Password = password;
        Api.ConformPass = confirm;
        Auth.agree_termsandCondition = Ui.Switch(form, "AcceptTerms", Ui.V(-245, 66), false, _ => { });
        TermsLine(form, Auth.agree_termsandCondition, Ui.V(-25, 66), 300f, 21f);
        Auth.SignUpButton = Ui.Button(form, "SignUpButton", "Sign up", Ui.V(-80, 128), Ui.V(300, 60), Submit);
        Link(form, "ClearSignUp", "Clear", Ui.V(200, 128), Ui.V(140, 40), () =>
        {
            Auth.clear_sign_out_panel();
            confirm.Text = "";
        });
        Auth.logtext = Ui.Text(form, "SignUpLog", "", Ui.V(0, 236), Ui.V(620, 22), 16f, Ui.Muted);

        Auth.Display_signuppanel = authBox;
        Auth.Enter_username_signup = Message(authBox, "EnterUsername", "Please enter a user name.").SceneObject;
        Auth.Enter_email__signup = Message(authBox, "EnterEmail", "Please enter your e-mail.").SceneObject;
        Auth.Enter_password_signup = Message(authBox, "EnterPassword", "Please enter a password.").SceneObject;
        Auth.Accept_terms_and_condition = Message(authBox, "AcceptTermsMessage", "Please accept the terms and conditions.").SceneObject;
        Auth.Please_enter_correct_email = Message(authBox, "CorrectEmail", "Please enter a correct e-mail; this one may already have an account.").SceneObject;
        Auth.password_length_is_small = Message(authBox, "PasswordShort", "The password must have at least 6 characters.").SceneObject;
        Api.Sign_Up_Parents = apiBox;
        var apiMessage = Message(apiBox, "Text", "");
        apiMessage.SceneObject.SetActive(true);
        Api.Msg_Sign_up = apiMessage;
        return form;
    }

    private void BuildResetForm(SceneObject card, SceneObject signIn)
    {
        var form = Form(card, "ResetForm");
        _overForm[form] = signIn;
        var box = MessageBox(form, "ResetMessage", Ui.V(0, 120), Ui.V(620, 64));
        void Submit()
        {
            Dismiss(box);
            Auth.Mail_sent_txt_unsucess?.SceneObject.SetActive(false);
            Auth.forgotpassword();
        }

        Ui.Text(form, "Explain", "We will send a link to set a new password.", Ui.V(0, -200), Ui.V(620, 40), 22f, Ui.Ink);
        Auth.forgotpasswordemail = LabelledField(form, "ResetEmail", "E-mail", -110, onEnter: Submit, limit: 254);
        Ui.Button(form, "ResetButton", "Send reset mail", Ui.V(0, -25), Ui.V(320, 60), Submit);
        Auth.Display_panel_forgotpassword = box;
        Auth.Enter_email_forogtpassword = Message(box, "EnterEmail", "Please enter your e-mail.").SceneObject;
        var sent = Ui.Text(form, "MailSent", "The mail is on its way. Please check your inbox.", Ui.V(0, 50), Ui.V(620, 40), 22f, Ui.Accent);
        sent.SceneObject.SetActive(false);
        Auth.Mail_sent_txt_sucess = sent;
        var unsent = Ui.Text(form, "MailNotSent", "The mail could not be sent. Please try again.", Ui.V(0, 50), Ui.V(620, 40), 22f, Ui.Danger);
        unsent.SceneObject.SetActive(false);
        Auth.Mail_sent_txt_unsucess = unsent;
        Link(form, "Back", "Back to sign-in", Ui.V(0, 200), Ui.V(300, 40), () => ShowSignInForm(signIn));
    }

    private SceneObject BuildWebLoginForm(SceneObject card)
    {
        var form = Form(card, "WebLoginForm");
        var box = MessageBox(form, "WebLoginMessage", Ui.V(0, 175), Ui.V(620, 70));
        void Submit()
        {
            Dismiss(box);
            Api.Login();
        }

        Ui.Text(form, "Explain", "Log in with your web account.", Ui.V(0, -215), Ui.V(620, 36), 22f, Ui.Ink);
        Api.Login_Username = LabelledField(form, "WebLoginEmail", "E-mail", -130, onEnter: Submit, limit: 254);
        Api.Login_Password = LabelledField(form, "WebLoginPassword", "Password", -45, password: true, onEnter: Submit, limit: 128);
        Ui.Button(form, "WebLoginButton", "Log in", Ui.V(0, 35), Ui.V(300, 60), Submit);
        Link(form, "WebForgot", "Forgot your password?", Ui.V(0, 100), Ui.V(300, 40), () => ShowSignInForm(Require(card, "ForgetPanel")));
        Api.parent_msg_login = box;
        var label = Message(box, "Text", "");
        Api.Lblmsglogin = label;
        return form;
    }

    private void BuildForgetForm(SceneObject card, SceneObject web)
    {
        var form = Form(card, "ForgetPanel");
        _overForm[form] = web;
        Api.ForgetPanel = form;
        Ui.Text(form, "Explain", "Forgotten your web account's password?", Ui.V(0, -200), Ui.V(620, 40), 22f, Ui.Ink);
        // The controller shows and hides the label alone; its box follows it, and a click on the box puts both away.
        var box = MessageBox(form, "ForgetMessageBox", Ui.V(0, 60), Ui.V(620, 64));
        var message = Message(box, "ForgetMessage", "");
        Api.ForgetLblmsg = message;
        form.AddComponent(new VisibleWhileAnyShown { Target = box, Watched = () => [message.SceneObject], ByOwnFlag = true });
        void Submit()
        {
            message.SceneObject.SetActive(false);
            Api.Forget();
        }

        Api.Forget_Email = LabelledField(form, "ForgetEmail", "E-mail", -110, onEnter: Submit, limit: 254);
        Ui.Button(form, "ForgetButton", "Send", Ui.V(0, -25), Ui.V(300, 60), Submit);
        Link(form, "Back", "Back to web login", Ui.V(0, 200), Ui.V(300, 40), () => ShowSignInForm(web));
    }

    private static SceneObject Require(SceneObject under, string name) =>
        under.FindDeep(name) ?? throw new InvalidOperationException($"No '{name}' under {under.Name}.");
}
