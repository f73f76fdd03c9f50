using Zarn.Game.Accounts;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The first sign-up panel's parts.
public sealed record FirstSignUpScreenParts(SceneObject Panel);

/// The sign-up panel of a new device: a user name, the terms, confirm.
internal static class FirstSignUpScreen
{
    /// Builds the panel, hidden, under parent. Its field, switch and messages are the cloud record's own;
    /// haveAccount is the way in for a player who already has an account (the sign-in panel).
    public static FirstSignUpScreenParts Build(SceneObject parent, Database db, Action showTerms, Action haveAccount)
    {
        var panel = Ui.Panel(parent, "FirstSignUpPanel", Color.White, Art.Gradient("#1d4a3a", "#0c2119"));
        db.signup_panel = panel;
        // Clear of the banner strip at the top, which comes back as soon as a name is submitted.
        var card = FormKit.Card(panel, "Card", Ui.V(680, 500));
        card.AnchoredPosition = Ui.V(0, 90);
        var title = Ui.Text(card, "Title", "Welcome! Choose your name", Ui.V(0, -190), Ui.V(620, 56), 36f, Ui.Accent);
        title.Bold = true;
        var box = FormKit.MessageBox(card, "SignUpMessage", Ui.V(0, 205), Ui.V(600, 64));
        void Confirm()
        {
            FormKit.Dismiss(box);
            db.savedata();
            db.perfrom_task();
        }

        db.signup_Username = FormKit.LabelledField(card, "UserName", "User name (at least 3 characters)", -80, onEnter: Confirm, limit: 24);
        // A message about the name goes as soon as the name is fixed, and the one about the terms once they are
        // accepted: a message left up would say the form is still wrong.
        db.accept_terms_and_condition = Ui.Switch(card, "AcceptTerms", Ui.V(-230, 10), false, on =>
        {
            if (on && db.please_accept_terms_and_conitions is { ActiveSelf: true })
            {
                FormKit.Dismiss(box);
            }
        });
        FormKit.TermsLine(card, db.accept_terms_and_condition, Ui.V(-10, 10), 300f, 22f, showTerms);
        Ui.Button(card, "Confirm", "Let's play", Ui.V(0, 100), Ui.V(320, 64), Confirm);
        // A player back on a new device signs in (by e-mail or on the web) instead of making up a new name.
        FormKit.Link(card, "HaveAccount", "I already have an account: sign in", Ui.V(0, 160), Ui.V(520, 40), () =>
        {
            FormKit.Dismiss(box);
            haveAccount();
        });
        db.message_panel = box;
        db.Please_enter_username = FormKit.Message(box, "EnterUsername", "Please enter a user name.").SceneObject;
        db.username_is_to_short = FormKit.Message(box, "UsernameShort", "The user name must have at least 3 characters.").SceneObject;
        db.please_accept_terms_and_conitions = FormKit.Message(box, "AcceptTermsMessage", "Please accept the terms and conditions.").SceneObject;
        db.signup_Username.OnValueChanged.AddListener(name =>
        {
            if (name.Length >= 3 && (db.Please_enter_username.ActiveSelf || db.username_is_to_short.ActiveSelf))
            {
                FormKit.Dismiss(box);
            }
        });
        panel.SetActive(false);
        return new FirstSignUpScreenParts(panel);
    }
}
