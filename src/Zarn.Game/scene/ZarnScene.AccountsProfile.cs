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
            // The web login ends at the server too, not only on this device; the request takes the token with it
            // before the sign-out below forgets it.
            Api.Logout();
            Auth.signout();
            ShowSignInForm(SignInPanel.FindDeep("SignInForm")!);
        });

        // The account strip sits in the page's title bar, right of the title: the profile card and the statistics
        // card fill the page below it.
        var column = Ui.Node(ProfilePanel, "Account", Ui.V(-262, 48), Ui.V(500, 80), Ui.TopRight);
        // Under the profile's own dialogs (edit, sign-out), which lie over the page.
        if (ProfilePanel.Find("Card") is { } card)
        {
            column.SiblingIndex = card.SiblingIndex + 1;
        }

        var email = Ui.Field(column, "profile_Email", "no e-mail account", Ui.V(-150, 0), Ui.V(200, 44));
        email.Interactable = false;
        email.FontSize = 16f;
        // The e-mail account this device is signed in with, also after a restart; a sign-out empties it.
        email.Text = Engine.Preferences.GetString(PrefKeys.Email);
        Auth.profile_Email = email;
        CloudRecord.email_profile = email;
        // What the player reads is who is signed in and how, by either path; the field keeps the e-mail account
        // for the identity client underneath.
        email.SceneObject.SetActive(false);
        var account = Ui.Box(column, "Account", Ui.V(-150, 0), Ui.V(210, 60), Color.FromBytes(0, 0, 0, 110), Art.Round(14));
        account.RaycastTarget = false;
        var line = Ui.Text(account.SceneObject, "AccountLine", "", Ui.V(0, 0), Ui.V(196, 54), 16f);
        line.Wrap = true;
        line.ShrinkToFit = true;
        var accountLine = account.SceneObject.AddComponent(new AccountLine { Target = line });
        Ui.Button(column, "OpenSignIn", "Sign in / up", Ui.V(35, 0), Ui.V(150, 52), () => SignInPanel.SetActive(true), Ui.Secondary, 20f);
        accountLine.WebSignOut = Ui.Button(column, "WebSignOut", "Web sign-out", Ui.V(185, 0), Ui.V(130, 52), () =>
        {
            ShowSignInForm(SignInPanel.FindDeep("WebLoginForm")!);
            Api.Logout();
        }, Color.FromBytes(90, 100, 120), 17f).SceneObject;
    }
}
