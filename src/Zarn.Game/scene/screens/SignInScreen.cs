/*
 * Builds the account panel's widget tree once and hands its fields, buttons and message objects to
 * two clients, AuthManager and ApihandleEvil, which do the account work. Each form's local Submit
 * clears what the last attempt left on screen and then calls one client method, and both the
 * button and Enter in a field lead to it. Which form shows is decided in ShowForm alone, from two
 * lists and a map that fill up while the panel is built. So every form and tab has to be
 * registered before the panel's first ShowForm call, and a form that covers another has to be
 * built after it.
 */
using Zarn.Game.Accounts;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The sign-in panel's parts: the panel and ShowForm, which shows one of its forms (by the form's object) and marks
/// its tab.
public sealed record SignInScreenParts(SceneObject Panel, Action<SceneObject> ShowForm);

/// The sign-in panel: e-mail sign-in, the shared sign-up form, the reset form, and the web-API login and
/// forgotten-password forms, one at a time, chosen by the tabs on top. Its fields and messages are the identity
/// client's and the web API client's own, filled in here.
internal sealed class SignInScreen
{
    /// <summary>
    /// Both clients are held for the panel's whole life: the Submit handlers call them on each
    /// press, and the builders write widgets into their members.
    /// </summary>
    private readonly AuthManager _auth;
    private readonly ApihandleEvil _api;
    private readonly Action _showTerms;

    private SignInScreen(AuthManager auth, ApihandleEvil api, Action showTerms)
    {
        _auth = auth;
        _api = api;
        _showTerms = showTerms;
    }

    /// Builds the panel, hidden, under parent; close is what its Close button leads to once it has hidden the panel.
    public static SignInScreenParts Build(SceneObject parent, AuthManager auth, ApihandleEvil api, Action close, Action showTerms)
    {
        var screen = new SignInScreen(auth, api, showTerms);
        // The returned ShowForm is bound to this instance, so the lists and the map filled by
        // BuildPanel stay alive for as long as a caller keeps the delegate.
        return new SignInScreenParts(screen.BuildPanel(parent, close), screen.ShowForm);
    }

    /// <summary>
    /// Filled by Form as each form is made. A form missing from here would never be hidden by
    /// ShowForm and would stay on top of the others or under them.
    /// </summary>
    private readonly List<SceneObject> _signInForms = new();
    /// <summary>
    /// Holds the three forms that have a tab of their own. The two covering forms have none, and
    /// ShowForm marks the tab of the form beneath them instead.
    /// </summary>
    private readonly List<(Button Tab, SceneObject Form)> _signInTabs = new();

    // Reset forms lie over the form they belong to, so hiding one shows that form again.
    private readonly Dictionary<SceneObject, SceneObject> _overForm = new();

    /// Shows one form of the sign-in panel and marks its tab.
    private void ShowForm(SceneObject form)
    {
        // For a covering form this is the form beneath, otherwise the form itself. With ResetForm,
        // under is SignInForm: both become active and the "Sign in" tab is marked. With
        // SignUpForm, under is SignUpForm, so it alone is active.
        var under = _overForm.GetValueOrDefault(form, form);
        foreach (var f in _signInForms)
        {
            // Compares by object, so a form that was not made through Form matches nothing, and
            // the call leaves the registered forms hidden and the tabs plain.
            f.SetActive(f == form || f == under);
        }

        foreach (var (tab, tabForm) in _signInTabs)
        {
            tab.GetComponent<Image>()!.Color = tabForm == under ? Ui.Primary : Ui.Secondary;
        }
    }

    private SceneObject BuildPanel(SceneObject parent, Action close)
    {
        var panel = Ui.Panel(parent, "SignInPanel", Color.White, Art.Gradient("#163a55", "#0b1c2b"));
        // Both clients get the same panel object, so if either one hides or shows it, the whole
        // panel changes, whichever form is open.
        _auth.Login_panel = panel;
        _api.Signinpnl = panel;
        // Below the banner strip at the top of the screen: tabs on the left, the chosen form on the right.
        var card = FormKit.Card(panel, "Card", Ui.V(1100, 520));
        card.AnchoredPosition = Ui.V(0, 90);
        var title = Ui.Text(card, "Title", "Your account", Ui.V(-375, -200), Ui.V(300, 50), 34f, Ui.Accent);
        title.Bold = true;
        var signIn = BuildEmailSignInForm(card);
        var signUp = BuildSignUpForm(card);
        var web = BuildWebLoginForm(card);
        // The covering forms come after the ones they cover because they need them as arguments:
        // for the entry in _overForm and for their "Back" link.
        BuildResetForm(card, signIn);
        BuildForgetForm(card, web);
        Tab(card, "TabSignIn", "Sign in", -105, signIn);
        Tab(card, "TabSignUp", "Sign up", -25, signUp);
        Tab(card, "TabWeb", "Web login", 55, web);
        Ui.Button(card, "Close", "Close", Ui.V(-375, 175), Ui.V(200, 54), () =>
        {
            panel.SetActive(false);
            close();
        }, Color.FromBytes(90, 100, 120), 24f);
        // Sets the starting state, with sign-in active, the other four forms hidden and the first
        // tab marked. It has to follow the last Tab call, or later forms and tabs would miss it.
        ShowForm(signIn);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Adds a tab in the left column and pairs it with its form for ShowForm. Tabs are 62 high and
    /// the callers place them 80 apart (-105, -25, 55), which leaves a gap of 18.
    /// </summary>
    private void Tab(SceneObject card, string name, string caption, float y, SceneObject form)
    {
        var tab = Ui.Button(card, name, caption, Ui.V(-375, y), Ui.V(260, 62), () => ShowForm(form), Ui.Secondary, 26f);
        _signInTabs.Add((tab, form));
    }

    /// <summary>
    /// Makes an empty form and registers it for ShowForm. All forms share this place and size, so a
    /// covering form lies exactly over the one beneath. At 700 wide around x 170 a form spans -180
    /// to 520, clear of the tabs, which end at -245.
    /// </summary>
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
        var box = FormKit.MessageBox(form, "LoginMessage", Ui.V(0, 175), Ui.V(620, 70));
        // Puts the previous message away before the new attempt, so what shows afterwards belongs
        // to this attempt.
        void Submit()
        {
            FormKit.Dismiss(box);
            _auth.OnclickSignIn();
        }

        _auth.login_email = FormKit.LabelledField(form, "LoginEmail", "E-mail", -150, onEnter: Submit, limit: 254);
        _auth.login_password = FormKit.LabelledField(form, "LoginPassword", "Password", -60, password: true, onEnter: Submit, limit: 128);
        _auth.SignINButton = Ui.Button(form, "SignInButton", "Sign in", Ui.V(0, 25), Ui.V(300, 60), Submit);
        // The reset form does not exist yet when this link is made, so it is looked up by name on
        // the click. Renaming "ResetForm" in one place only would make the click throw.
        FormKit.Link(form, "ForgotPassword", "Forgot your password?", Ui.V(-150, 95), Ui.V(300, 40), () => ShowForm(Require(card, "ResetForm")));
        FormKit.Link(form, "ClearLogin", "Clear", Ui.V(200, 95), Ui.V(140, 40), _auth.clear_login_panel);
        _auth.Display_panel_login_message = box;
        _auth.Empty_field_message_login = FormKit.Message(box, "EmptyFields", "Please enter your e-mail and password.").SceneObject;
        _auth.Empty_emailfield_login = FormKit.Message(box, "EmptyEmail", "Please enter your e-mail.").SceneObject;
        _auth.Empty_password_field_login = FormKit.Message(box, "EmptyPassword", "Please enter your password.").SceneObject;
        _auth.Incorrect_email_pass_panel = FormKit.Message(box, "IncorrectLogin", "Incorrect e-mail or password.").SceneObject;
        return form;
    }

    private SceneObject BuildSignUpForm(SceneObject card)
    {
        var form = Form(card, "SignUpForm");
        _api.Singuppnl = form;
        // Each client has its own message box, and the two lie on the same spot. Submit therefore
        // dismisses both, or one client's old message could cover the other's new one.
        var authBox = FormKit.MessageBox(form, "SignUpMessage", Ui.V(0, 192), Ui.V(620, 56));
        var apiBox = FormKit.MessageBox(form, "SignUpFormMessage", Ui.V(0, 192), Ui.V(620, 56));
        void Submit()
        {
            FormKit.Dismiss(authBox);
            FormKit.Dismiss(apiBox);
            // The service's words about the last attempt, so they never sit under another attempt's message.
            _auth.logtext?.Text = "";
            // Stops only a form that is complete but has the terms switch off. With all four
            // fields valid and the switch off, the terms message shows and Signup is not called;
            // with the user name empty, the call goes through and Signup deals with the gap.
            if (_auth.agree_termsandCondition is { IsOn: false } && WouldSignUp())
            {
                // The identity service would create the account before anyone looks at the terms; ask first.
                // Only once the form has passed its own checks, so a half-filled form still hears about its fields.
                authBox.SetActive(true);
                _auth.Accept_terms_and_condition?.SetActive(true);
                return;
            }

            _api.Signup();
        }

        // Tells whether the form is filled in well enough for the terms to be the next question.
        // The passwords must match exactly, so "Abcdef" and "abcdef" give false. The fields are
        // set further down, before any press can reach this.
        bool WouldSignUp() =>
            _api.Email_Mob!.Text.Length > 0 && _api.Username!.Text.Length > 0 && _api.Password!.Text.Length > 0
            && _api.ConformPass!.Text.Length > 0 && ApihandleEvil.validateEmail(_api.Email_Mob.Text)
            && string.Equals(_api.Password.Text, _api.ConformPass.Text, StringComparison.Ordinal);

        var name = FormKit.LabelledField(form, "SignUpUsername", "User name", -210, onEnter: Submit, limit: 64);
        var email = FormKit.LabelledField(form, "SignUpEmail", "E-mail", -138, onEnter: Submit, limit: 254);
        var password = FormKit.LabelledField(form, "SignUpPassword", "Password (at least 6 characters)", -66, password: true, onEnter: Submit, limit: 128);
        var confirm = FormKit.LabelledField(form, "SignUpConfirm", "Repeat the password", 6, password: true, onEnter: Submit, limit: 128);
        // The same three fields go to both clients, so what the player types is seen by either.
        // The repeated password goes to the web API client alone.
        _auth.signup_username = name;
        _auth.signup_email = email;
        _auth.signup_password = password;
        _api.Username = name;
        _api.Email_Mob = email;
        _api.Password = password;
        _api.ConformPass = confirm;
        // Starts off, and its change handler does nothing: Submit reads IsOn at the moment of the
        // press.
        _auth.agree_termsandCondition = Ui.Switch(form, "AcceptTerms", Ui.V(-245, 66), false, _ => { });
        FormKit.TermsLine(form, _auth.agree_termsandCondition, Ui.V(-25, 66), 300f, 21f, _showTerms);
        _auth.SignUpButton = Ui.Button(form, "SignUpButton", "Sign up", Ui.V(-80, 128), Ui.V(300, 60), Submit);
        FormKit.Link(form, "ClearSignUp", "Clear", Ui.V(200, 128), Ui.V(140, 40), () =>
        {
            _auth.clear_sign_out_panel();
            // AuthManager was not given the repeat field, so it is emptied here beside that
            // client's own clearing.
            confirm.Text = "";
        });
        _auth.logtext = Ui.Text(form, "SignUpLog", "", Ui.V(0, 236), Ui.V(620, 22), 16f, Ui.Muted);

        _auth.Display_signuppanel = authBox;
        _auth.Enter_username_signup = FormKit.Message(authBox, "EnterUsername", "Please enter a user name.").SceneObject;
        _auth.Enter_email__signup = FormKit.Message(authBox, "EnterEmail", "Please enter your e-mail.").SceneObject;
        _auth.Enter_password_signup = FormKit.Message(authBox, "EnterPassword", "Please enter a password.").SceneObject;
        _auth.Accept_terms_and_condition = FormKit.Message(authBox, "AcceptTermsMessage", "Please accept the terms and conditions.").SceneObject;
        _auth.Please_enter_correct_email = FormKit.Message(authBox, "CorrectEmail", "Please enter a correct e-mail; this one may already have an account.").SceneObject;
        _auth.password_length_is_small = FormKit.Message(authBox, "PasswordShort", "The password must have at least 6 characters.").SceneObject;
        _api.Sign_Up_Parents = apiBox;
        var apiMessage = FormKit.Message(apiBox, "Text", "");
        apiMessage.SceneObject.SetActive(true);
        _api.Msg_Sign_up = apiMessage;
        return form;
    }

    private void BuildResetForm(SceneObject card, SceneObject signIn)
    {
        var form = Form(card, "ResetForm");
        // Makes ShowForm keep the sign-in form active beneath this one and its tab marked.
        _overForm[form] = signIn;
        var box = FormKit.MessageBox(form, "ResetMessage", Ui.V(0, 120), Ui.V(620, 64));
        void Submit()
        {
            FormKit.Dismiss(box);
            // This label is a child of the form, not of the box, so it is hidden separately before
            // the next attempt.
            _auth.Mail_sent_txt_unsucess?.SceneObject.SetActive(false);
            _auth.forgotpassword();
        }

        Ui.Text(form, "Explain", "We will send a link to set a new password.", Ui.V(0, -200), Ui.V(620, 40), 22f, Ui.Ink);
        _auth.forgotpasswordemail = FormKit.LabelledField(form, "ResetEmail", "E-mail", -110, onEnter: Submit, limit: 254);
        Ui.Button(form, "ResetButton", "Send reset mail", Ui.V(0, -25), Ui.V(320, 60), Submit);
        _auth.Display_panel_forgotpassword = box;
        _auth.Enter_email_forogtpassword = FormKit.Message(box, "EnterEmail", "Please enter your e-mail.").SceneObject;
        var sent = Ui.Text(form, "MailSent", "The mail is on its way. Please check your inbox.", Ui.V(0, 50), Ui.V(620, 40), 22f, Ui.Accent);
        sent.SceneObject.SetActive(false);
        _auth.Mail_sent_txt_sucess = sent;
        var unsent = Ui.Text(form, "MailNotSent", "The mail could not be sent. Please try again.", Ui.V(0, 50), Ui.V(620, 40), 22f, Ui.Danger);
        unsent.SceneObject.SetActive(false);
        _auth.Mail_sent_txt_unsucess = unsent;
        FormKit.Link(form, "Back", "Back to sign-in", Ui.V(0, 200), Ui.V(300, 40), () => ShowForm(signIn));
    }

    private SceneObject BuildWebLoginForm(SceneObject card)
    {
        var form = Form(card, "WebLoginForm");
        var box = FormKit.MessageBox(form, "WebLoginMessage", Ui.V(0, 175), Ui.V(620, 70));
        var sent = FormKit.Notice(form, "WebForgetSent", Ui.V(0, 175), Ui.V(620, 70), "The mail is on its way. Please check your inbox.");
        // The notice for a sent reset mail lives on this form, not on the forget form: once
        // ForgetPanel is hidden, this form is what the player sees. It shares its place with the
        // login message box, so Submit hides it before a new login.
        _api.ForgetSentNotice = sent;
        void Submit()
        {
            FormKit.Dismiss(box);
            sent.SetActive(false);
            _api.Login();
        }

        Ui.Text(form, "Explain", "Log in with your web account.", Ui.V(0, -215), Ui.V(620, 36), 22f, Ui.Ink);
        _api.Login_Username = FormKit.LabelledField(form, "WebLoginEmail", "E-mail", -130, onEnter: Submit, limit: 254);
        _api.Login_Password = FormKit.LabelledField(form, "WebLoginPassword", "Password", -45, password: true, onEnter: Submit, limit: 128);
        Ui.Button(form, "WebLoginButton", "Log in", Ui.V(0, 35), Ui.V(300, 60), Submit);
        FormKit.Link(form, "WebForgot", "Forgot your password?", Ui.V(0, 100), Ui.V(300, 40), () => ShowForm(Require(card, "ForgetPanel")));
        _api.parent_msg_login = box;
        var label = FormKit.Message(box, "Text", "");
        _api.Lblmsglogin = label;
        return form;
    }

    private void BuildForgetForm(SceneObject card, SceneObject web)
    {
        var form = Form(card, "ForgetPanel");
        _overForm[form] = web;
        // Gives the client the form itself. Hiding it is enough to return to the web login, which
        // stays active beneath.
        _api.ForgetPanel = form;
        Ui.Text(form, "Explain", "Forgotten your web account's password?", Ui.V(0, -200), Ui.V(620, 40), 22f, Ui.Ink);
        // The controller shows and hides the label alone; its box follows it, and a click on the box puts both away.
        var box = FormKit.MessageBox(form, "ForgetMessageBox", Ui.V(0, 60), Ui.V(620, 64));
        var message = FormKit.Message(box, "ForgetMessage", "");
        _api.ForgetLblmsg = message;
        // The label is a child of the box, so while the box is hidden the label cannot be seen
        // even when switched on. Its own flag is watched for that reason, and the box can come
        // back when the client shows the label.
        form.AddComponent(new VisibleWhileAnyShown { Target = box, Watched = () => [message.SceneObject], ByOwnFlag = true });
        void Submit()
        {
            // Only the label is switched off here; the box follows through the component above.
            message.SceneObject.SetActive(false);
            _api.Forget();
        }

        _api.Forget_Email = FormKit.LabelledField(form, "ForgetEmail", "E-mail", -110, onEnter: Submit, limit: 254);
        Ui.Button(form, "ForgetButton", "Send", Ui.V(0, -25), Ui.V(300, 60), Submit);
        FormKit.Link(form, "Back", "Back to web login", Ui.V(0, 200), Ui.V(300, 40), () => ShowForm(web));
    }

    /// <summary>
    /// Finds a form by name at click time and throws with both names when there is none, so a
    /// mismatched name shows up at once and not as a link that does nothing.
    /// </summary>
    private static SceneObject Require(SceneObject under, string name) =>
        under.FindDeep(name) ?? throw new InvalidOperationException($"No '{name}' under {under.Name}.");
}
