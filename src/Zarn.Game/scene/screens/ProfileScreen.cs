using System.Numerics;
using Zarn.Game.Menu;
using Zarn.Platform.Mathx;
using Zarn.Platform.Prefs;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Scene;

/// The profile panel's parts: the panel, the player's avatar with its background, name field and score; the edit
/// panel with its name line, the avatar grid's buttons, the border round the chosen one and the backgrounds (in
/// avatar order); the sign-out question and its confirm button (the identity client adds the sign-out to it).
public sealed record ProfileScreenParts(
    SceneObject Panel,
    Image Avatar,
    Image AvatarBackground,
    InputField Name,
    Label Score,
    SceneObject EditPanel,
    Label EditName,
    SceneObject AvatarButtons,
    SceneObject AvatarBorder,
    IReadOnlyList<SceneObject> AvatarBackgrounds,
    SceneObject SignOutPanel,
    Button SignOutButton);

/// The profile panel: the player's avatar, name and score; the edit panel with the avatar grid; sign-out.
internal static partial class ProfileScreen
{
    /// Background colour of each avatar, in avatar order.
    internal static readonly Color[] AvatarColours =
    [
        Color.FromBytes(255, 183, 77), Color.FromBytes(129, 199, 132), Color.FromBytes(100, 181, 246), Color.FromBytes(240, 98, 146),
        Color.FromBytes(186, 104, 200), Color.FromBytes(77, 208, 225), Color.FromBytes(255, 138, 101), Color.FromBytes(174, 213, 129),
        Color.FromBytes(121, 134, 203), Color.FromBytes(255, 213, 79), Color.FromBytes(144, 164, 174), Color.FromBytes(229, 115, 115),
    ];

    /// Builds the panel with its edit panel and sign-out question, hidden, under parent. The menu controller sets
    /// the avatar a button of the grid stands for; addStatistics puts the record of matches right of the player's
    /// card at the point it is given, addCode puts the player code on the card.
    public static ProfileScreenParts Build(SceneObject parent, IPreferenceStore prefs, Evilcontroller menu, Action back,
        Action<SceneObject, Vector2> addStatistics, Action<SceneObject> addCode)
    {
        var panel = MenuKit.Page(parent, "Profile_Panel", "Profile", back);
        SceneObject edit = null!, signOut = null!;
        // The player on the left, their record of matches on the right.
        var card = MenuKit.CardBox(panel, "Card", Ui.V(-300, 80), Ui.V(560, 480)).SceneObject;
        addStatistics(panel, Ui.V(300, 80));
        var avatarBackground = Ui.Box(card, "profile_pnl_Background", Ui.V(0, -130), Ui.V(190, 190), AvatarColours[0], Art.Circle());
        var avatar = Ui.Box(card, "profile_pnl_img", Ui.V(0, -130), Ui.V(170, 170), Color.White, Art.Avatar(0));
        Ui.Box(card, "Ring", Ui.V(0, -130), Ui.V(196, 196), MenuKit.Gold, Art.Ring(6)).RaycastTarget = false;

        var nameBox = Ui.Field(card, "profile_username", "", Ui.V(0, 20), Ui.V(380, 60));
        nameBox.Interactable = false;
        var nameText = Ui.Text(nameBox.SceneObject, "Text", PlayerName(prefs), Ui.V(0, 0), Ui.V(360, 52), 30f, Ui.DarkInk);
        nameText.Bold = true;
        nameText.ShrinkToFit = true;

        Ui.Box(card, "ScoreIcon", Ui.V(-70, 90), Ui.V(36, 36), MenuKit.Gold, Art.Icon("star")).RaycastTarget = false;
        var score = Ui.Text(card, "profile_score", "0", Ui.V(30, 90), Ui.V(160, 44), 32f, MenuKit.Gold, TextAlign.Left);
        score.GroupDigits = true;
        score.Bold = true;
        addCode(card);

        MenuKit.IconCaption(card, "Edit", "user", "Edit", Ui.V(-130, 180), Ui.V(220, 66), () => edit.SetActive(true),
            Ui.Secondary, iconLeft: true);
        MenuKit.IconCaption(card, "SignOut", "arrow", "Sign out", Ui.V(130, 180), Ui.V(220, 66), () => signOut.SetActive(true),
            Ui.Danger, iconLeft: true);

        var editParts = BuildEdit(panel, prefs, menu);
        edit = editParts.Panel;
        (signOut, var confirm) = BuildSignOut(panel);
        return new ProfileScreenParts(panel, avatar, avatarBackground, nameBox, score, editParts.Panel, editParts.Name, editParts.Buttons,
            editParts.Border, editParts.Backgrounds, signOut, confirm);
    }

    private static (SceneObject Panel, Label Name, SceneObject Buttons, SceneObject Border, IReadOnlyList<SceneObject> Backgrounds) BuildEdit(
        SceneObject profile, IPreferenceStore prefs, Evilcontroller menu)
    {
        var edit = Ui.Panel(profile, "Edit_pnl", Color.FromBytes(0, 0, 0, 150));
        var backgrounds = new List<SceneObject>();
        var card = MenuKit.DialogCard(edit, "Card", Ui.V(0, 90), Ui.V(880, 520));
        Ui.Text(card, "Title", "Edit profile", Ui.V(0, -222), Ui.V(600, 50), 36f).Bold = true;
        var editName = Ui.Text(card, "Edit_pnl_username", PlayerName(prefs), Ui.V(0, -180), Ui.V(600, 40), 28f, MenuKit.Gold);
        // A sign-up names the player without loading a record, which is what writes this label otherwise.
        editName.SceneObject.AddComponent(new PreferenceText { Key = PrefKeys.Username, Fallback = "Player", Target = editName });
        Ui.Text(card, "Hint", "Choose your avatar", Ui.V(0, -145), Ui.V(600, 32), 22f, Ui.Muted);

        var backs = Ui.Node(card, "AvatarBackgrounds", Ui.V(0, 25), Ui.V(760, 300));
        var buttons = Ui.Node(card, "avatar_parents", Ui.V(0, 25), Ui.V(760, 300));
        for (var i = 0; i < Art.AvatarCount; i++)
        {
            var x = (i % 6 - 2.5f) * 124f;
            var y = (i / 6) * 135f - 67f;
            var bg = Ui.Box(backs, "imageBackground_" + i, Ui.V(x, y), Ui.V(112, 112), AvatarColours[i % AvatarColours.Length], Art.Circle());
            bg.RaycastTarget = false;
            backgrounds.Add(bg.SceneObject);
            var picture = Art.Avatar(i);
            var button = Ui.Node(buttons, picture.Name, Ui.V(x, y), Ui.V(100, 100));
            button.AddComponent(new Image { Picture = picture });
            button.AddComponent<Button>().OnClick.AddListener(() => menu.setavatar(button));
        }
        // White with a tick, so it cannot be taken for the gold or yellow backgrounds some avatars wear.
        var border = Ui.Node(buttons.GetChild(0), "avtarborder", Ui.V(0, 0), Ui.V(128, 128));
        border.AddComponent(new Image { Picture = Art.Ring(12), Color = Color.White, RaycastTarget = false });
        var tick = Ui.Box(border, "Tick", Ui.V(44, -44), Ui.V(40, 40), Ui.Primary, Art.Circle());
        tick.RaycastTarget = false;
        Ui.Box(tick.SceneObject, "Mark", Ui.V(0, 0), Ui.V(26, 26), Ui.Ink, Art.Icon("check")).RaycastTarget = false;

        BuildRename(card, menu);
        Ui.Button(card, "Done", "Done", Ui.V(300, 205), Ui.V(200, 60), () => edit.SetActive(false), Ui.Primary);
        edit.SetActive(false);
        return (edit, editName, buttons, border, backgrounds);
    }

    private static (SceneObject Dialog, Button Confirm) BuildSignOut(SceneObject profile)
    {
        var dialog = Ui.Panel(profile, "SignOut_pnl", Color.FromBytes(0, 0, 0, 150));
        var card = MenuKit.DialogCard(dialog, "Card", Ui.V(0, 60), Ui.V(620, 340));
        Ui.Text(card, "Title", "Sign out?", Ui.V(0, -110), Ui.V(500, 56), 40f).Bold = true;
        MenuKit.Paragraph(card, "Text",
            "Signing out forgets the accounts you signed in with here. Your name and coins stay saved for this device, and so do your avatar and settings.",
            Ui.V(0, -10), Ui.V(540, 100), 24f, TextAlign.Center);
        Ui.Button(card, "Cancel", "Cancel", Ui.V(-140, 110), Ui.V(220, 64), () => dialog.SetActive(false), Ui.Secondary);
        var confirm = Ui.Button(card, "SignOutConfirm", "Sign out", Ui.V(140, 110), Ui.V(220, 64), () => dialog.SetActive(false), Ui.Danger);
        dialog.SetActive(false);
        return (dialog, confirm);
    }

    private static string PlayerName(IPreferenceStore prefs)
    {
        var name = prefs.GetString(PrefKeys.Username);
        return name.Length > 0 ? name : "Player";
    }
}
