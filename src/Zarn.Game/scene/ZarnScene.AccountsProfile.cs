using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// The accounts' part of the profile: its edit and sign-out panels, the shown name and e-mail, and the way to the
// sign-in panel.
public sealed partial class ZarnScene
{
    private void WireProfileAccounts()
    {
        Auth.edit_panel = ProfileEditPanel;
        Auth.logout_panel = SignOutPanel;
        Auth.profile_Username = Menu.profile_username;
        SignOutButton.OnClick.AddListener(() =>
        {
            Auth.signout();
            ShowSignInForm(SignInPanel.FindDeep("SignInForm")!);
        });

        // The account column stands beside the profile card, on the right of the page.
        var column = Ui.Node(ProfilePanel, "Account", Ui.V(-185, 40), Ui.V(300, 300), Ui.Right);
        // Under the profile's own dialogs (edit, sign-out), which lie over the page.
        if (ProfilePanel.Find("Card") is { } card)
        {
            column.SiblingIndex = card.SiblingIndex + 1;
        }

        Ui.Box(column, "Back", Ui.V(0, 0), Ui.V(300, 300), Color.FromBytes(16, 28, 50, 220), Art.Round(24)).RaycastTarget = false;
        Ui.Text(column, "Title", "Account", Ui.V(0, -110), Ui.V(260, 40), 28f, Ui.Accent).Bold = true;
        var email = Ui.Field(column, "profile_Email", "no e-mail account", Ui.V(0, -50), Ui.V(260, 44));
        email.Interactable = false;
        email.FontSize = 19f;
        // The e-mail account this device is signed in with, also after a restart; a sign-out empties it.
        email.Text = Engine.Preferences.GetString(PrefKeys.Email);
        Auth.profile_Email = email;
        CloudRecord.email_profile = email;
        Ui.Button(column, "OpenSignIn", "Sign in / Sign up", Ui.V(0, 25), Ui.V(260, 56), () => SignInPanel.SetActive(true), Ui.Secondary, 22f);
        Ui.Button(column, "WebSignOut", "Web sign-out", Ui.V(0, 100), Ui.V(260, 56), () =>
        {
            ShowSignInForm(SignInPanel.FindDeep("WebLoginForm")!);
            Api.Logout();
        }, Color.FromBytes(90, 100, 120), 22f);
    }
}
