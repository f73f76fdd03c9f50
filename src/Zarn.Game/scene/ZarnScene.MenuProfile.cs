using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The profile panel as the scene holds it (built by ProfileScreen), with the statistics and the player code the
/// scene adds to it.
public sealed partial class ZarnScene
{
    /// Background colour of each avatar, in avatar order.
    private static Color[] AvatarColours => ProfileScreen.AvatarColours;

    public ProfileScreenParts ProfileParts { get; private set; } = null!;

    public SceneObject ProfilePanel => ProfileParts.Panel;

    public SceneObject ProfileEditPanel => ProfileParts.EditPanel;

    public SceneObject SignOutPanel => ProfileParts.SignOutPanel;

    /// The sign-out panel's confirm button; the identity client adds the sign-out to it.
    public Button SignOutButton => ProfileParts.SignOutButton;

    public Image ProfileAvatar => ProfileParts.Avatar;

    public SceneObject AvatarButtons => ProfileParts.AvatarButtons;

    private void BuildProfile() => ProfileParts = ProfileScreen.Build(MenuPanels, Engine.Preferences, Menu,
        () => Back(ProfilePanel, Menu.storebackbtn), (panel, at) => ProfileScreen.BuildStatistics(panel, at, Table), BuildProfileCode);

    private void WireProfile()
    {
        var m = Menu;
        m.Profile_Panel = ProfilePanel;
        m.profile_pnl_img = ProfileAvatar;
        m.profile_pnl_Background = ProfileParts.AvatarBackground;
        m.profile_username = ProfileParts.Name;
        m.profile_score = ProfileParts.Score;
        m.Edit_pnl_username = ProfileParts.EditName;
        m.avatar_parents = AvatarButtons;
        m.avtarborder = ProfileParts.AvatarBorder;
        m.Profile_name.Clear();
        m.imageBackground.Clear();
        for (var i = 0; i < Art.AvatarCount; i++)
        {
            m.Profile_name.Add(Art.Avatar(i));
            m.imageBackground.Add(ProfileParts.AvatarBackgrounds[i]);
        }
    }

    private void OpenProfile()
    {
        ProfilePanel.SetActive(true);
        Menu.Set_profile_score();
    }
}
