using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The profile panel: the player's avatar, name and score; the edit panel with the avatar grid; sign-out.
public sealed partial class ZarnScene
{
    /// Background colour of each avatar, in avatar order.
    private static readonly Color[] AvatarColours =
    [
        Color.FromBytes(255, 183, 77), Color.FromBytes(129, 199, 132), Color.FromBytes(100, 181, 246), Color.FromBytes(240, 98, 146),
        Color.FromBytes(186, 104, 200), Color.FromBytes(77, 208, 225), Color.FromBytes(255, 138, 101), Color.FromBytes(174, 213, 129),
        Color.FromBytes(121, 134, 203), Color.FromBytes(255, 213, 79), Color.FromBytes(144, 164, 174), Color.FromBytes(229, 115, 115),
    ];

    public SceneObject ProfilePanel { get; private set; } = null!;

    public SceneObject ProfileEditPanel { get; private set; } = null!;

    public SceneObject SignOutPanel { get; private set; } = null!;

    /// The sign-out panel's confirm button; the identity client adds the sign-out to it.
    public Button SignOutButton { get; private set; } = null!;

    public Image ProfileAvatar { get; private set; } = null!;

    public SceneObject AvatarButtons { get; private set; } = null!;

    private readonly List<SceneObject> _avatarBackgrounds = new();
    private Image _profileAvatarBackground = null!;
    private SceneObject _avatarBorder = null!;
    private InputField _profileName = null!;
    private Label _profileScore = null!, _editName = null!;

    private void BuildProfile()
    {
        var panel = MenuKit.Page(MenuPanels, "Profile_Panel", "Profile", () => Back(ProfilePanel, Menu.storebackbtn));
        ProfilePanel = panel;
        // The player on the left, their record of matches on the right.
        var card = MenuKit.CardBox(panel, "Card", Ui.V(-300, 80), Ui.V(560, 480)).SceneObject;
        BuildProfileStatistics(panel, Ui.V(300, 80));
        _profileAvatarBackground = Ui.Box(card, "profile_pnl_Background", Ui.V(0, -130), Ui.V(190, 190), AvatarColours[0], Art.Circle());
        ProfileAvatar = Ui.Box(card, "profile_pnl_img", Ui.V(0, -130), Ui.V(170, 170), Color.White, Art.Avatar(0));
        Ui.Box(card, "Ring", Ui.V(0, -130), Ui.V(196, 196), MenuKit.Gold, Art.Ring(6)).RaycastTarget = false;

        var nameBox = Ui.Field(card, "profile_username", "", Ui.V(0, 20), Ui.V(380, 60));
        nameBox.Interactable = false;
        _profileName = nameBox;
        var nameText = Ui.Text(nameBox.SceneObject, "Text", PlayerName(), Ui.V(0, 0), Ui.V(360, 52), 30f, Ui.DarkInk);
        nameText.Bold = true;
        nameText.ShrinkToFit = true;

        Ui.Box(card, "ScoreIcon", Ui.V(-70, 90), Ui.V(36, 36), MenuKit.Gold, Art.Icon("star")).RaycastTarget = false;
        _profileScore = Ui.Text(card, "profile_score", "0", Ui.V(30, 90), Ui.V(160, 44), 32f, MenuKit.Gold, TextAlign.Left);
        _profileScore.GroupDigits = true;
        _profileScore.Bold = true;
        BuildProfileCode(card);

        MenuKit.IconCaption(card, "Edit", "user", "Edit", Ui.V(-130, 180), Ui.V(220, 66), () => ProfileEditPanel.SetActive(true),
            Ui.Secondary, iconLeft: true);
        MenuKit.IconCaption(card, "SignOut", "arrow", "Sign out", Ui.V(130, 180), Ui.V(220, 66), () => SignOutPanel.SetActive(true),
            Ui.Danger, iconLeft: true);

        BuildProfileEdit(panel);
        BuildSignOut(panel);
    }

    private void BuildProfileEdit(SceneObject profile)
    {
        var edit = Ui.Panel(profile, "Edit_pnl", Color.FromBytes(0, 0, 0, 150));
        ProfileEditPanel = edit;
        var card = MenuKit.CardBox(edit, "Card", Ui.V(0, 90), Ui.V(880, 520)).SceneObject;
        card.GetComponent<Image>()!.Color = Color.FromBytes(16, 28, 50, 245);
        Ui.Text(card, "Title", "Edit profile", Ui.V(0, -222), Ui.V(600, 50), 36f).Bold = true;
        _editName = Ui.Text(card, "Edit_pnl_username", PlayerName(), Ui.V(0, -180), Ui.V(600, 40), 28f, MenuKit.Gold);
        // A sign-up names the player without loading a record, which is what writes this label otherwise.
        _editName.SceneObject.AddComponent(new PreferenceText { Key = PrefKeys.Username, Fallback = "Player", Target = _editName });
        Ui.Text(card, "Hint", "Choose your avatar", Ui.V(0, -145), Ui.V(600, 32), 22f, Ui.Muted);

        var backs = Ui.Node(card, "AvatarBackgrounds", Ui.V(0, 25), Ui.V(760, 300));
        AvatarButtons = Ui.Node(card, "avatar_parents", Ui.V(0, 25), Ui.V(760, 300));
        for (var i = 0; i < Art.AvatarCount; i++)
        {
            var x = (i % 6 - 2.5f) * 124f;
            var y = (i / 6) * 135f - 67f;
            var bg = Ui.Box(backs, "imageBackground_" + i, Ui.V(x, y), Ui.V(112, 112), AvatarColours[i % AvatarColours.Length], Art.Circle());
            bg.RaycastTarget = false;
            _avatarBackgrounds.Add(bg.SceneObject);
            var picture = Art.Avatar(i);
            var button = Ui.Node(AvatarButtons, picture.Name, Ui.V(x, y), Ui.V(100, 100));
            button.AddComponent(new Image { Picture = picture });
            button.AddComponent<Button>().OnClick.AddListener(() => Menu.setavatar(button));
        }
        // White with a tick, so it cannot be taken for the gold or yellow backgrounds some avatars wear.
        _avatarBorder = Ui.Node(AvatarButtons.GetChild(0), "avtarborder", Ui.V(0, 0), Ui.V(128, 128));
        _avatarBorder.AddComponent(new Image { Picture = Art.Ring(12), Color = Color.White, RaycastTarget = false });
        var tick = Ui.Box(_avatarBorder, "Tick", Ui.V(44, -44), Ui.V(40, 40), Ui.Primary, Art.Circle());
        tick.RaycastTarget = false;
        Ui.Box(tick.SceneObject, "Mark", Ui.V(0, 0), Ui.V(26, 26), Ui.Ink, Art.Icon("check")).RaycastTarget = false;

        Ui.Button(card, "Done", "Done", Ui.V(0, 205), Ui.V(240, 60), () => ProfileEditPanel.SetActive(false), Ui.Primary);
        edit.SetActive(false);
    }

    private void BuildSignOut(SceneObject profile)
    {
        var dialog = Ui.Panel(profile, "SignOut_pnl", Color.FromBytes(0, 0, 0, 150));
        SignOutPanel = dialog;
        var card = MenuKit.CardBox(dialog, "Card", Ui.V(0, 60), Ui.V(620, 340)).SceneObject;
        card.GetComponent<Image>()!.Color = Color.FromBytes(16, 28, 50, 245);
        Ui.Text(card, "Title", "Sign out?", Ui.V(0, -110), Ui.V(500, 56), 40f).Bold = true;
        MenuKit.Paragraph(card, "Text",
            "Signing out forgets the accounts you signed in with here. Your name and coins stay saved for this device, and so do your avatar and settings.",
            Ui.V(0, -10), Ui.V(540, 100), 24f, TextAlign.Center);
        Ui.Button(card, "Cancel", "Cancel", Ui.V(-140, 110), Ui.V(220, 64), () => SignOutPanel.SetActive(false), Ui.Secondary);
        SignOutButton = Ui.Button(card, "SignOutConfirm", "Sign out", Ui.V(140, 110), Ui.V(220, 64), () => SignOutPanel.SetActive(false), Ui.Danger);
        dialog.SetActive(false);
    }

    private void WireProfile()
    {
        var m = Menu;
        m.Profile_Panel = ProfilePanel;
        m.profile_pnl_img = ProfileAvatar;
        m.profile_pnl_Background = _profileAvatarBackground;
        m.profile_username = _profileName;
        m.profile_score = _profileScore;
        m.Edit_pnl_username = _editName;
        m.avatar_parents = AvatarButtons;
        m.avtarborder = _avatarBorder;
        m.Profile_name.Clear();
        m.imageBackground.Clear();
        for (var i = 0; i < Art.AvatarCount; i++)
        {
            m.Profile_name.Add(Art.Avatar(i));
            m.imageBackground.Add(_avatarBackgrounds[i]);
        }
    }

    private void OpenProfile()
    {
        ProfilePanel.SetActive(true);
        Menu.Set_profile_score();
    }

    private string PlayerName()
    {
        var name = Engine.Preferences.GetString(PrefKeys.Username);
        return name.Length > 0 ? name : "Player";
    }
}
