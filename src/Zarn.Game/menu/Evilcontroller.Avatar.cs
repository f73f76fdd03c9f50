using System.Numerics;
using Zarn.Platform.Scene;
using Zarn.Platform.Widgets;

namespace Zarn.Game.Menu;

/// The player's avatar: chosen on the profile panel, remembered by name, shown on the profile and the menu.
public sealed partial class Evilcontroller
{
    /// Called by an avatar button with itself.
    public void setavatar(SceneObject gm)
    {
        Frame(gm);
        avatar_name = gm.Name;
        Engine.Preferences.SetString(PrefKeys.p_profile_name, gm.Name);
        for (var i = 0; i < Profile_name.Count; i++)
        {
            if (Profile_name[i].Name != gm.Name)
            {
                continue;
            }
            var colour = i < imageBackground.Count ? imageBackground[i].GetComponent<Image>()?.Color : null;
            if (colour is { } c && profile_pnl_Background != null)
            {
                profile_pnl_Background.Color = c;
            }
            ShowPicture(profile_pnl_img, Profile_name[i]);
            if (colour is { } m && profile_menu_Background != null)
            {
                profile_menu_Background.Color = m;
            }
            ShowPicture(profile_menu, Profile_name[i]);
        }
    }

    /// After a web login stored the reply's avatar: frame its button and show it; the colours stay.
    public void setavatar_signup()
    {
        var stored = Engine.Preferences.GetString(PrefKeys.p_profile_name);
        if (ButtonNamed(stored) is { } button)
        {
            Frame(button);
        }
        ShowStoredPictures(stored);
    }

    /// Whether a name is the name of one of the avatars.
    public bool IsAvatarName(string name)
    {
        foreach (var picture in Profile_name)
        {
            if (picture.Name == name)
            {
                return name.Length > 0;
            }
        }
        return false;
    }

    private void RestoreAvatar()
    {
        var stored = Engine.Preferences.GetString(PrefKeys.p_profile_name);
        if (stored.Length == 0)
        {
            if (Profile_name.Count > 0)
            {
                ShowPicture(profile_pnl_img, Profile_name[0]);
                ShowPicture(profile_menu, Profile_name[0]);
                Engine.Preferences.SetString(PrefKeys.p_profile_name, Profile_name[0].Name);
            }
            return;
        }
        if (ButtonNamed(stored) is { } button)
        {
            Frame(button);
            ShowPicture(profile_pnl_img, button.GetComponent<Image>()?.Picture);
        }
        ShowStoredPictures(stored);
    }

    private void ShowStoredPictures(string stored)
    {
        foreach (var picture in Profile_name)
        {
            if (picture.Name == stored)
            {
                ShowPicture(profile_pnl_img, picture);
                ShowPicture(profile_menu, picture);
            }
        }
    }

    private SceneObject? ButtonNamed(string name)
    {
        if (avatar_parents == null)
        {
            return null;
        }
        foreach (var child in avatar_parents.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    private void Frame(SceneObject button)
    {
        if (avtarborder == null)
        {
            return;
        }
        avtarborder.SetParent(button, worldPositionStays: false);
        avtarborder.LocalPosition = Vector3.Zero;
    }

    private static void ShowPicture(Image? image, Picture? picture)
    {
        if (image != null && picture != null)
        {
            image.Picture = picture;
        }
    }
}
