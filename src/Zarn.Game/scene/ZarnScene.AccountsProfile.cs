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
        SignOutButton.OnClick.AddListener(Auth.signout);

        var card = ProfilePanel.Find("Card");
        if (card is null)
        {
            return;
        }

        var email = Ui.Field(card, "profile_Email", "no e-mail account", Ui.V(0, -270), Ui.V(380, 40), anchor: Ui.Bottom);
        email.Interactable = false;
        email.FontSize = 20f;
        Auth.profile_Email = email;
        Ui.Button(card, "Account", "Sign in / Sign up", Ui.V(-100, -215), Ui.V(260, 50), () => SignInPanel.SetActive(true),
            Ui.Secondary, 22f, Ui.Bottom);
        Ui.Button(card, "WebSignOut", "Web sign-out", Ui.V(130, -215), Ui.V(180, 50), Api.Logout, Color.FromBytes(90, 100, 120), 20f, Ui.Bottom);
    }
}
