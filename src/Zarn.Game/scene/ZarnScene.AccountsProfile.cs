using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

// The account panels opened from the profile: the details (edit) panel and the sign-out panel.
public sealed partial class ZarnScene
{
    /// The account details panel (the identity client's edit panel).
    public SceneObject AccountEditPanel { get; private set; } = null!;

    /// The sign-out confirmation panel.
    public SceneObject AccountSignOutPanel { get; private set; } = null!;

    /// Opens the account details; the profile's edit button calls it.
    public void OpenEditPanel() => AccountEditPanel.SetActive(true);

    /// Asks before signing out; the profile's sign-out button calls it.
    public void OpenSignOutPanel() => AccountSignOutPanel.SetActive(true);

    private void BuildAccountPanels()
    {
        var edit = Ui.Panel(Content, "AccountEditPanel", Color.FromBytes(0, 0, 0, 170));
        AccountEditPanel = edit;
        Auth.edit_panel = edit;
        var card = Card(edit, "Card", Ui.V(640, 460));
        Ui.Text(card, "Title", "Account", Ui.V(0, -180), Ui.V(560, 50), 34f, Ui.Accent).Bold = true;
        Ui.Text(card, "NameCaption", "User name", Ui.V(-140, -120), Ui.V(300, 26), 20f, Ui.Muted, TextAlign.Left);
        var name = Ui.Field(card, "ProfileUsername", "", Ui.V(0, -82), Ui.V(560, 50));
        name.Interactable = false;
        Auth.profile_Username = name;
        Ui.Text(card, "EmailCaption", "E-mail", Ui.V(-140, -30), Ui.V(300, 26), 20f, Ui.Muted, TextAlign.Left);
        var email = Ui.Field(card, "ProfileEmail", "not signed up", Ui.V(0, 8), Ui.V(560, 50));
        email.Interactable = false;
        Auth.profile_Email = email;
        Ui.Button(card, "OpenSignIn", "Sign in / Sign up", Ui.V(-150, 100), Ui.V(260, 60), () =>
        {
            edit.SetActive(false);
            SignInPanel.SetActive(true);
        }, Ui.Secondary, 24f);
        Ui.Button(card, "OpenSignOut", "Sign out", Ui.V(150, 100), Ui.V(260, 60), OpenSignOutPanel, Ui.Danger, 24f);
        Ui.Button(card, "Close", "Close", Ui.V(0, 180), Ui.V(220, 54), () => edit.SetActive(false), Ui.Secondary, 24f);
        edit.SetActive(false);

        var signOut = Ui.Panel(Content, "AccountSignOutPanel", Color.FromBytes(0, 0, 0, 190));
        AccountSignOutPanel = signOut;
        Auth.logout_panel = signOut;
        var confirm = Card(signOut, "Card", Ui.V(640, 380));
        Ui.Text(confirm, "Title", "Sign out?", Ui.V(0, -130), Ui.V(560, 50), 34f, Ui.Accent).Bold = true;
        var why = Ui.Text(confirm, "Explain", "Signing out forgets the account and the settings kept on this device. "
            + "Your name and coins stay with this device and come back on the next start.", Ui.V(0, -40), Ui.V(560, 110), 22f);
        why.Wrap = true;
        Ui.Button(confirm, "SignOut", "Sign out", Ui.V(-150, 90), Ui.V(240, 60), Auth.signout, Ui.Danger, 24f);
        Ui.Button(confirm, "WebSignOut", "Web sign-out", Ui.V(150, 90), Ui.V(240, 60), () =>
        {
            signOut.SetActive(false);
            Api.Logout();
        }, Ui.Secondary, 24f);
        Ui.Button(confirm, "Cancel", "Cancel", Ui.V(0, 160), Ui.V(200, 50), () => signOut.SetActive(false), Ui.Secondary, 22f);
        signOut.SetActive(false);
    }
}
